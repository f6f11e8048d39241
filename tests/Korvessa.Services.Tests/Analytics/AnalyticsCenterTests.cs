/*
 * Checks how AnalyticsCenter takes events, user properties and transactions and hands them to the
 * right providers. An item goes first to the hub's queue and then to a queue per provider; nothing
 * moves until the test pumps the environment, so a test can change state between sending and
 * delivery. Items sent before Init wait in the hub. Consent is asked through the static
 * AnalyticsConsent.IsGranted. Many tests pump once after Init and clear what was received, to get
 * the startup properties out of the way.
 */
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

public sealed class AnalyticsCenterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this environment is not shared
    /// between tests and Dispose closes it after each one.
    /// </summary>
    private readonly AnalyticsTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void Items_sent_before_start_are_delivered_after_it_with_their_own_time_and_before_the_startup_properties()
    {
        var provider = new RecordingProvider("P");
        _env.UseTemplates("P");
        var hub = _env.CreateHub(_env.StartSessions(), provider);
        // Taken before the clock moves on 30 seconds, so the date check below tells the time of
        // sending from the time of delivery.
        var sentAt = _env.Clock.GetUtcNow();

        hub.SendEvent("Early", 3, new Dictionary<string, object?> { ["a"] = 1 }, ["P"]);
        _env.Clock.Advance(TimeSpan.FromSeconds(30));
        _env.Pump();
        Assert.Empty(provider.Received);

        Assert.Equal(ServiceStatus.SUCCESS, hub.Init());
        _env.Pump();

        // The waiting event comes out ahead of the two properties that Init itself sends, and its
        // key "Early" has become lower case.
        Assert.Equal(["early", AnalyticsCenter.IsVelgorerProperty, EventParametersKeys.DEVICE_ID], provider.Received.Select(r => r.Key));
        var early = provider.Received[0];
        Assert.Equal(sentAt, early.Date);
        Assert.Equal(3f, early.Value);
        Assert.Equal(false, provider.Received[1].PropertyValue);
    }

    [Fact]
    public void The_callers_table_is_copied_during_the_call()
    {
        var provider = new RecordingProvider("P");
        var hub = _env.CreateHub(null, provider);
        hub.Init();
        var table = new Dictionary<string, object?> { ["kept"] = "before" };

        hub.SendEvent("e", 1, table, ["P"]);
        // The table is changed and emptied before the pump, so the provider can see "before" only
        // if the entries were copied inside SendEvent.
        table["kept"] = "after";
        table["added"] = 2;
        table.Clear();
        _env.Pump();

        var parameters = provider.Events.Single().Parameters!;
        Assert.Equal("before", parameters["kept"]);
        Assert.False(parameters.ContainsKey("added"));
    }

    /// <summary>
    /// Each row holds the names passed to SendEvent and the providers expected to receive the
    /// event, in sorted order. A name that is unknown, accepts only transactions or belongs to
    /// another platform yields no delivery and no log entry.
    /// </summary>
    public static TheoryData<string[]?, string[]> ProviderLists => new()
    {
        { ["A"], ["A"] },
        { ["B", "A"], ["A", "B"] },
        { ["Unknown"], [] },
        { ["TxOnly"], [] },
        { ["Elsewhere"], [] },
        // No list: every template's provider that accepts events.
        { null, ["A", "B"] },
    };

    [Theory]
    [MemberData(nameof(ProviderLists))]
    public void An_event_reaches_exactly_the_named_providers_that_accept_events(string[]? named, string[] expected)
    {
        var a = new RecordingProvider("A");
        var b = new RecordingProvider("B");
        var txOnly = new TransactionsOnlyProvider("TxOnly");
        var elsewhere = new OtherPlatformProvider("Elsewhere");
        // "C" has a template but no provider, so the row without a list also covers a template
        // that leads nowhere.
        _env.UseTemplates("A", "B", "C", "Elsewhere", "TxOnly");
        var hub = _env.CreateHub(null, a, b, txOnly, elsewhere);
        hub.Init();
        _env.Pump();
        // The startup properties must go first, since the check below counts a provider as reached
        // when it has received anything at all.
        a.Received.Clear();
        b.Received.Clear();
        elsewhere.Received.Clear();
        txOnly.Received.Clear();
        using var log = Log.Capture();

        hub.SendEvent("Evt", 1, null, named);
        _env.Pump();

        var reached = new[] { a, b, elsewhere }.Where(p => p.Received.Count > 0).Select(p => p.Name)
            .Concat(txOnly.Received.Count > 0 ? ["TxOnly"] : Array.Empty<string>());
        // Sorted before comparing, because the order in which providers are reached is not part of
        // the rule: naming B, A still expects A, B.
        Assert.Equal(expected, reached.Order());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_event_without_parameters_carries_only_the_mandatory_fields()
    {
        var provider = new RecordingProvider("P");
        var hub = _env.CreateHub(_env.StartSessions(), provider);
        hub.Init();

        hub.SendEvent("bare", 1, null, ["P"]);
        _env.Pump();

        // The full key list is compared, so a new mandatory field must be added here too.
        // "occurence" is spelled as it is sent.
        Assert.Equal(
            ["client_ts", "date", "id", "occurence", "session_play_time", "total_play_time"],
            provider.Events.Single().Parameters!.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void User_properties_reach_every_provider_that_accepts_them_with_the_key_unchanged()
    {
        var a = new RecordingProvider("A");
        var txOnly = new TransactionsOnlyProvider("TxOnly");
        _env.UseTemplates("A", "TxOnly");
        var hub = _env.CreateHub(null, a, txOnly);
        hub.Init();

        hub.SetUserProperty("Favourite Unit", 7);
        _env.Pump();

        // The capital letters and the space survive, unlike in an event key, and the property
        // carries no parameter table.
        var property = a.Received.Single(r => r.Key == "Favourite Unit");
        Assert.Equal(7, property.PropertyValue);
        Assert.Null(property.Parameters);
        Assert.Empty(txOnly.Received);
    }

    [Fact]
    public void A_transaction_without_all_five_keys_becomes_a_custom_purchase_event_for_every_provider()
    {
        var a = new RecordingProvider("A");
        var b = new RecordingProvider("B");
        _env.UseTemplates("A", "B");
        var hub = _env.CreateHub(null, a, b);
        hub.Init();
        var complete = new Dictionary<string, object?>
        {
            ["product_id"] = "gems_100", ["currency_code"] = "EUR", ["quantity"] = 1, ["unit_price"] = 1.99,
            ["purchase_funnel_id"] = "f1", ["Store Page"] = "main",
        };

        // Has all five required keys plus "Store Page", so it stays a transaction and goes only to
        // the named provider A.
        hub.SendTransaction(complete, ["A"]);
        // Four of the five keys are missing, so it becomes a custom_purchase event. The list
        // naming A no longer applies then, and B receives it as well.
        hub.SendTransaction(new Dictionary<string, object?> { ["product_id"] = "gems_100" }, ["A"]);
        _env.Pump();

        var transaction = a.Received.Single(r => r.Type == AnalyticsItemType.TRANSACTION);
        // Transactions get the mandatory fields but no key normalisation and no counter.
        Assert.Equal("main", transaction.Parameters!["Store Page"]);
        Assert.True(transaction.Parameters.ContainsKey("client_ts"));
        Assert.False(transaction.Parameters.ContainsKey("occurence"));
        Assert.DoesNotContain(b.Received, r => r.Type == AnalyticsItemType.TRANSACTION);

        foreach (var provider in new[] { a, b })
        {
            var purchase = provider.Events.Single();
            Assert.Equal("custom_purchase", purchase.Key);
            Assert.Equal("gems_100", purchase.Parameters!["product_id"]);
        }
    }

    [Fact]
    public void After_a_reset_items_wait_for_the_next_start_which_creates_new_providers()
    {
        var created = new List<RecordingProvider>();
        // A factory that builds a provider on each call is needed here: it lets the test see that
        // the second Init asks for a new one instead of reusing the first.
        var hub = new AnalyticsCenter([() =>
        {
            var p = new RecordingProvider("P");
            created.Add(p);
            return p;
        }]) { Clock = _env.Clock };
        hub.Init();
        _env.Pump();

        hub.ResetService();
        hub.SendEvent("held", 1, null, ["P"]);
        _env.Pump();
        // The pump ran, yet the event is still in the hub, because a reset hub delivers nothing
        // until its next Init.
        Assert.Equal(1, hub.PendingCount);

        hub.Init();
        _env.Pump();

        Assert.Equal(2, created.Count);
        Assert.DoesNotContain(created[0].Received, r => r.Key == "held");
        Assert.Contains(created[1].Received, r => r.Key == "held");
    }

    [Fact]
    public void Two_providers_with_one_name_fail_the_start()
    {
        var hub = _env.CreateHub(null, new RecordingProvider("Same"), new RecordingProvider("Same"));

        // The clash comes to light in Init and not when the hub is created.
        Assert.Throws<ArgumentException>(() => hub.Init());
    }

    [Fact]
    public void A_provider_that_fails_to_start_is_logged_and_skipped_while_the_others_go_on()
    {
        var broken = new RecordingProvider("Broken") { ThrowOnInit = true };
        var healthy = new RecordingProvider("Healthy");
        var hub = _env.CreateHub(null, broken, healthy);
        using var log = Log.Capture();

        // One provider failing to start does not change the result of Init.
        Assert.Equal(ServiceStatus.SUCCESS, hub.Init());
        hub.SendEvent("after", 1, null, ["Broken", "Healthy"]);
        _env.Pump();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken") && e.Message.Contains("cannot start"));
        // Nothing is queued for the provider that did not start, so items cannot pile up there
        // even though the event names it.
        Assert.Equal(0, broken.PendingCount);
        Assert.Contains(healthy.Received, r => r.Key == "after");
    }

    [Fact]
    public void A_provider_that_throws_on_an_item_does_not_stop_later_items_or_other_providers()
    {
        // Throws for one key only, which lets the test see that "last" still arrives after the
        // failure and that the other provider gets all three.
        var picky = new RecordingProvider("Picky") { ThrowOn = item => item.Key == "bad" };
        var other = new RecordingProvider("Other");
        var hub = _env.CreateHub(null, picky, other);
        hub.Init();
        _env.Pump();
        using var log = Log.Capture();

        foreach (var key in new[] { "first", "bad", "last" }) hub.SendEvent(key, 1, null, ["Picky", "Other"]);
        _env.Pump();

        Assert.Equal(["first", "last"], picky.Events.Select(e => e.Key));
        Assert.Equal(["first", "bad", "last"], other.Events.Select(e => e.Key));
        Assert.Contains(log.Entries, e => e.Message.Contains("Picky rejects bad"));
    }

    [Fact]
    public void Undeliverable_events_are_logged_and_the_hub_goes_on()
    {
        var provider = new RecordingProvider("P");
        var hub = _env.CreateHub(null, provider);
        hub.Init();
        _env.Pump();
        // With a last opened menu set, the hub adds its own "menu" entry, which the transaction
        // below clashes with by bringing "menu" itself.
        AnalyticsCenter.lastOpenedMenuName = "Shop";
        using var log = Log.Capture();

        // 65 parameters are more than one event can carry, so this item is logged as an error and
        // dropped.
        hub.SendEvent("too many", 1, Enumerable.Range(0, 65).ToDictionary(i => "k" + i, object? (i) => i), ["P"]);
        hub.SendTransaction(new Dictionary<string, object?>
        {
            ["product_id"] = "p", ["currency_code"] = "EUR", ["quantity"] = 1, ["unit_price"] = 1.0,
            ["purchase_funnel_id"] = "f", ["menu"] = "Home",
        }, ["P"]);
        hub.SendEvent("fine", 1, null, ["P"]);
        _env.Pump();

        Assert.Equal(["fine"], provider.Received.Select(r => r.Key));
        // One error for the oversized event and one for the transaction; "fine" adds none.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Focus_changes_and_later_sessions_become_session_events_but_the_first_session_start_does_not()
    {
        var provider = new RecordingProvider("P");
        _env.UseTemplates("P");
        // The first session begins here, before the hub exists, and its start is not sent as an
        // event.
        var sessions = _env.StartSessions();
        var hub = _env.CreateHub(sessions, provider);
        hub.Init();

        sessions.OnAppFocusChanged(false);
        // 601 seconds without focus are long enough to open a new session on return, and its
        // session_start comes ahead of gain_focus.
        _env.Clock.Advance(TimeSpan.FromSeconds(601));
        sessions.OnAppFocusChanged(true);
        _env.Pump();

        Assert.Equal(["lose_focus", "session_start", "gain_focus"], provider.Events.Select(e => e.Key));
    }

    [Fact]
    public void With_analytics_consent_denied_nothing_reaches_any_provider()
    {
        var provider = new RecordingProvider("P");
        _env.UseTemplates("P");
        var hub = _env.CreateHub(null, provider);
        var allowed = false;
        // The gate reads a captured local, so changing allowed later changes the answer without a
        // new delegate.
        AnalyticsConsent.IsGranted = () => allowed;

        hub.Init();
        hub.SendEvent("while denied", 1, null, ["P"]);
        hub.SetUserProperty("prop", 1);
        // This table lacks the required keys and names no provider, so it would otherwise go to
        // every provider as custom_purchase.
        hub.SendTransaction(new Dictionary<string, object?> { ["x"] = 1 });
        _env.Pump();

        Assert.Equal([false], provider.ConsentsGiven);
        Assert.Empty(provider.Received);

        allowed = true;
        hub.SendEvent("once_allowed", 1, null, ["P"]);
        _env.Pump();
        // The earlier items do not turn up once consent is given: what was sent while denied is
        // dropped, not held back.
        Assert.Equal(["once_allowed"], provider.Received.Select(r => r.Key));
        // The provider's own switch followed the new answer before the item reached it.
        Assert.Equal([false, true], provider.ConsentsGiven);
    }

    [Fact]
    public void Items_already_queued_on_a_provider_are_dropped_when_consent_is_withdrawn()
    {
        var provider = new RecordingProvider("P");
        var hub = _env.CreateHub(null, provider);
        var allowed = true;
        AnalyticsConsent.IsGranted = () => allowed;
        hub.Init();
        _env.Pump();
        provider.Received.Clear();

        hub.SendEvent("queued", 1, null, ["P"]);
        // One step: the hub hands the item to the provider's queue, which has not run yet.
        _env.Context.RunOne();
        Assert.Equal(1, provider.PendingCount);
        // Consent was granted when the hub passed the item on, so only a second check at the
        // provider's queue can stop it now.
        allowed = false;
        _env.Pump();

        Assert.Empty(provider.Received);
    }

    [Fact]
    public void A_consent_gate_that_throws_counts_as_denied()
    {
        var provider = new RecordingProvider("P");
        var hub = _env.CreateHub(null, provider);
        // The exception must not escape from Init or the pump: it is logged, and the answer is
        // taken as no.
        AnalyticsConsent.IsGranted = () => throw new InvalidOperationException("no answer");
        using var log = Log.Capture();

        hub.Init();
        hub.SendEvent("e", 1, null, ["P"]);
        _env.Pump();

        Assert.Empty(provider.Received);
        Assert.Contains(log.Entries, e => e.Message.Contains("no answer"));
    }
}
