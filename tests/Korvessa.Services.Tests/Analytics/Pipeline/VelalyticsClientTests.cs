/*
 * Runs VelalyticsClient behind an AnalyticsCenter against a fake publish and token server, and
 * checks what arrives there: attributes, batch sizes, retries, token use and user property
 * snapshots. Started builds client and hub and waits for the first token; tests that must change
 * the client before it starts, or that get no token, do these steps themselves and set _current
 * and _currentHub, which CloseWindow needs. Time is the fixture's manual clock, so a batch window
 * ends only when a test advances it. Network answers come on other threads, so tests wait on a
 * condition instead of counting frames.
 */
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests;

public sealed class VelalyticsClientTests : PipelineFixture
{
    private readonly FakePubSub _server = new(TestCertificate.Instance);


    public override void Dispose()
    {
        // The server goes first, while the fixture's own state still exists for requests that are
        // under way.
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Returns only once a token is there, so events sent afterwards are not held back for want of
    /// one. It also records the pair in the fields that CloseWindow reads.
    /// </summary>
    private (VelalyticsClient Client, AnalyticsCenter Hub) Started(GoogleVelalyticsConfig? config = null, List<int>? retryWaits = null)
    {
        var client = _current = Client(_server, retryWaits);
        var hub = _currentHub = Hub(client, config);
        StepUntil(() => client.Token.AccessToken is not null, what: "the first token");
        return (client, hub);
    }

    private int EventCount => _server.Read(s => s.Events.Count);

    private VelalyticsClient? _current;
    private AnalyticsCenter? _currentHub;

    /// <summary>Lets the queued items reach the batch, then ends its 5 s window.</summary>
    private void CloseWindow()
    {
        // The order matters: an item still queued when the clock moves would miss this window. The
        // frame before the advance lets the batch take the items in, and the one after it lets the
        // batch notice that its time is up.
        StepUntil(() => _currentHub!.PendingCount == 0 && _current!.PendingCount == 0, what: "the queues drained");
        StepFrames(1);
        Clock.Advance(TimeSpan.FromSeconds(5));
        StepFrames(1);
    }

    [Fact]
    public void An_event_reaches_the_topic_as_one_message_with_exactly_these_attributes()
    {
        var (_, hub) = Started();
        // Covers the key rules in one event: names are lowercased with underscores for spaces,
        // "name" is reserved and becomes custom_name, and a null value is left out altogether.
        hub.SendEvent("Coins Earned", 2, new Dictionary<string, object?> { ["Amount"] = 3, ["name"] = "x", ["gone"] = null });
        CloseWindow();
        StepUntil(() => EventCount == 1);

        var message = _server.Read(s => s.Events[0]);
        // The keys are sorted before the comparison, so this pins the exact set of attributes but
        // not their order on the wire.
        Assert.Equal(
        [
            "amount", "analytics_center_version", "app_build", "app_slug", "app_version", "batch_id", "batch_retries",
            "client_ts", "custom_name", "date", "entity_id", "id", "idfa", "name", "occurence", "platform", "queue_retries",
            "session_id", "session_number", "session_play_time", "total_play_time", "user_id", "value", "velalytics_version",
            "velgor_device_id",
        ], message.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("coins_earned", "2", "3", "x"), (message["name"], message["value"], message["amount"], message["custom_name"]));
        Assert.Equal(("android", "user-1", "idfa-1", "device-1"), (message["platform"], message["user_id"], message["idfa"], message["velgor_device_id"]));
        Assert.Equal(("4.2.2", "4.0.8", "0", "0"), (message["analytics_center_version"], message["velalytics_version"], message["batch_retries"], message["queue_retries"]));
        Assert.Equal(("korvessa", "velgor.korvessa", "1.0.0", "1"), (message["app_slug"], message["entity_id"], message["app_version"], message["app_build"]));
        Assert.Empty(_server.Read(s => s.Problems));
    }

    [Fact]
    public void Sixty_one_events_in_one_window_give_a_request_of_sixty_then_one_of_one()
    {
        var (_, hub) = Started();
        for (var i = 0; i < 61; i++) hub.SendEvent("tick", i);
        // The clock has not moved yet, so these sixty leave because the batch is full. Only the
        // sixty-first event needs the window to end.
        StepUntil(() => EventCount == 60, what: "the full batch");
        CloseWindow();
        StepUntil(() => EventCount == 61, what: "the window's batch");

        Assert.Equal([60, 1], _server.Read(s => s.EventRequestSizes.ToList()));
        var values = _server.Read(s => s.Events.Select(e => int.Parse(e["value"], System.Globalization.CultureInfo.InvariantCulture)).ToList());
        // The values 0 to 60 must come in sending order, across the border between the two
        // requests as well.
        Assert.Equal(Enumerable.Range(0, 61), values);
        // One batch id per request, shared by its messages.
        Assert.Equal(2, _server.Read(s => s.Events.Select(e => e["batch_id"]).Distinct().Count()));
    }

    [Fact]
    public void Messages_built_in_the_arrays_of_delivered_batches_arrive_intact()
    {
        var (_, hub) = Started();
        for (var round = 0; round < 3; round++)
        {
            // Each round's messages take the arrays the previous round's delivered batch gave back.
            for (var i = 0; i < 60; i++) hub.SendEvent("tick", round * 60 + i, new Dictionary<string, object?> { ["Round"] = round });
            CloseWindow();
            StepUntil(() => EventCount == (round + 1) * 60, what: "round " + round);
        }

        var events = _server.Read(s => s.Events.ToList());
        // Each event carries its number and its round, and the two must agree: number 125 belongs
        // to round 125 / 60 = 2. A message that kept text from an earlier use of its array would
        // break the pair, the order or the distinct ids below.
        Assert.Equal(Enumerable.Range(0, 180).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), events.Select(e => e["value"]));
        Assert.Equal(Enumerable.Range(0, 180).Select(i => (i / 60).ToString(System.Globalization.CultureInfo.InvariantCulture)), events.Select(e => e["round"]));
        Assert.Equal(180, events.Select(e => e["id"]).Distinct().Count());
        Assert.Empty(_server.Read(s => s.Problems));
    }

    [Fact]
    public void A_stored_batch_with_a_null_message_is_delivered_without_a_failure_and_the_next_batches_follow()
    {
        // The list is stored before Started builds the client, so the client meets it as something
        // left by an earlier run. Its first message is null and its second is valid, so delivery
        // of the second shows that the null did not stop the batch.
        DataCache.SetString("FailedBatchesGoogleVelalyticsEventsBatches",
            """{"value":[{"itemsToBatch":[null,"{\"attributes\":{\"a\":\"1\"}}"],"id":"stored-1","creationTsInSeconds":1,"ownRetriesCount":1,"queueRetriesCount":0}]}""");
        using var log = Log.Capture(global: true);
        var (client, hub) = Started();

        PlayOnUntil(hub, client, () => _server.Read(s => s.Events.Any(e => e.GetValueOrDefault("a") == "1")));
        hub.SendEvent("after", 1);
        CloseWindow();
        StepUntil(() => _server.Read(s => s.Events.Any(e => e.GetValueOrDefault("name") == "after")), what: "the next batch");

        Assert.DoesNotContain(log.At(LogLevel.Error).Concat(log.At(LogLevel.Exception)), m => m.Contains("NullReference", StringComparison.Ordinal));
        // Zero means that the stored batch left the failed list after delivery, although one of
        // its messages could not be sent.
        Assert.Equal(0, client.EventBatches!.FailedCount);
    }

    [Fact]
    public void The_user_property_snapshot_is_published_once_per_change()
    {
        var (_, hub) = Started();
        // The start-up snapshot waits for the first good batch or the first change.
        StepFrames(10);
        var before = _server.Read(s => s.UserProperties.Count);
        Assert.Equal(0, before);

        // Three calls make two changes: the repeated value is no change, so it must not publish.
        // That is where the "+ 2" below comes from.
        hub.SetUserProperty("Favourite Unit", "sniper");
        hub.SetUserProperty("Favourite Unit", "sniper");
        hub.SetUserProperty("user_id", 7);
        StepUntil(() => _server.Read(s => s.UserProperties.Count) == before + 2, what: "two snapshots");
        // These extra frames give a surplus third snapshot time to show up before the count is
        // checked again.
        StepFrames(20);

        Assert.Equal(before + 2, _server.Read(s => s.UserProperties.Count));
        // The two publishes may arrive in either order: the newer snapshot holds both properties.
        var last = _server.Read(s => s.UserProperties.Single(p => p.ContainsKey("custom_user_id")));
        // The property set as "user_id" is renamed to custom_user_id, so the real user id stays in
        // its own field. Unlike event keys, "Favourite Unit" keeps its capitals and its space.
        Assert.Equal(("sniper", "7", "user-1"), (last["Favourite Unit"], last["custom_user_id"], last["user_id"]));
        Assert.Equal(("android", "4.0.8", "1"), (last["platform"], last["velalytics_version"], last["nb_sessions"]));
        Assert.EndsWith("Z", last["install_date"]);
        Assert.Empty(_server.Read(s => s.Problems));
        // A new DataCacheLocal reads the snapshot back, which shows that it was stored under the
        // key and not merely held by the client.
        Assert.Equal("sniper", new Velgor.DataCacheLocalNS.DataCacheLocal().GetDictionary<string, string>("GoogleVelalyticsUserProps")!["Favourite Unit"]);
    }

    [Fact]
    public void A_purchase_is_sent_as_succeed_purchase_with_amounts_in_exact_hundredths()
    {
        var (_, hub) = Started();
        // 19.99 and 0.29 have no exact binary form; multiplied by 100 as doubles both land just
        // under the whole number, and truncating would then give 1998 and 28.
        hub.SendTransaction(new Dictionary<string, object?>
        {
            ["product_id"] = "gems_small", ["currency_code"] = "EUR", ["quantity"] = 1, ["unit_price"] = 19.99,
            ["purchase_funnel_id"] = "f1", ["iap_total"] = 0.29,
        });
        CloseWindow();
        StepUntil(() => EventCount == 1);

        var message = _server.Read(s => s.Events[0]);
        Assert.Equal(("succeed purchase", "0", "1999", "29"), (message["name"], message["value"], message["unit_price"], message["iap_total"]));
    }

    /// <summary>
    /// The first three rows fail if the product is taken in binary: 4.35 * 100 comes out just under
    /// 435. The last two show the cut toward zero: 99.9 gives 99 and -100.5 gives -100, with no
    /// rounding up or down.
    /// </summary>
    [Theory]
    [InlineData(19.99, 1999)]
    [InlineData(0.29, 29)]
    [InlineData(4.35, 435)]
    [InlineData(0.999, 99)]
    [InlineData(-1.005, -100)]
    public void Hundredths_truncate_toward_zero_without_binary_rounding(double amount, int expected) =>
        Assert.Equal(expected, VelalyticsClient.Hundredths(amount));

    [Fact]
    public void The_token_is_reused_and_refreshed_when_less_than_a_minute_is_left()
    {
        var (client, hub) = Started();
        var first = client.Token;
        // A fresh token counts as valid for 3300 s from the fixture's clock; the sums below start
        // from this number.
        Assert.Equal(Clock.GetUtcNow().ToUnixTimeSeconds() + 3300, first.TokenExpiration);
        hub.SendEvent("a", 1);
        CloseWindow();
        StepUntil(() => EventCount == 1);

        // 61 s left when the next batch goes: the token is still used.
        Clock.Advance(TimeSpan.FromSeconds(3300 - 61 - 10));
        // The window of "a" took 5 s, the jump 3229 s, and the window of "b" takes 5 s more: 3239
        // s in all, which leaves 61 s of the 3300, just above the limit of 60.
        hub.SendEvent("b", 1);
        CloseWindow();
        StepUntil(() => EventCount == 2);
        Assert.Equal(1, _server.Read(s => s.TokenRequests));

        // Now under 60 s: the batch is held back, a new token is fetched, the next batch carries it.
        CloseWindow();
        // The empty window before this line brought the time left down to 56 s, so the batch with
        // "c" meets a token that is too close to its end.
        hub.SendEvent("c", 1);
        CloseWindow();
        StepUntil(() => client.Token.AccessToken != first.AccessToken, what: "the refreshed token");
        hub.SendEvent("d", 1);
        CloseWindow();
        // On a busy machine "c" may reach the failed list only after "d" went through; it then
        // waits for the next success, so the player plays on until it arrives.
        PlayOnUntil(hub, client, () => _server.Read(s => s.Events.Any(e => e["name"] == "c")));

        Assert.Equal(2, _server.Read(s => s.TokenRequests));
        Assert.Equal(["token-1", "token-2"], _server.Read(s => s.TokensUsed.Distinct().ToList()));
        // "c" comes after "d" because its batch went to the failed list, and that list is tried
        // again only after another batch gets through. The play_on events come from PlayOnUntil
        // and are filtered out.
        Assert.Equal(["a", "b", "d", "c"], _server.Read(s => s.Events.Select(e => e["name"]).Where(n => n != "play_on").ToList()));
        // Retried at least once (more when a busy machine let a retry pass run before the new token).
        Assert.True(int.Parse(_server.Read(s => s.Events.Single(e => e["name"] == "c")["batch_retries"])!, System.Globalization.CultureInfo.InvariantCulture) >= 1);
        Assert.Empty(_server.Read(s => s.Problems));
    }

    [Fact]
    public void A_failing_token_server_is_retried_every_fifteen_seconds_until_it_answers()
    {
        // Three failures and one success explain the numbers below: four requests with three waits
        // between them.
        _server.TokenFailuresLeft = 3;
        var waits = new List<int>();
        var (client, _) = Started(retryWaits: waits);

        Assert.Equal([15000, 15000, 15000], waits);
        Assert.Equal(4, _server.Read(s => s.TokenRequests));
        Assert.False(client.IsFetchingToken);
        Assert.Empty(_server.Read(s => s.Problems));
    }

    [Fact]
    public void A_token_attempt_that_gets_no_answer_ends_at_its_limit_and_the_fetch_goes_on()
    {
        // The token server takes the request and says nothing; the attempt's own time limit ends it.
        _server.SilentTokens = true;
        var waits = new List<int>();
        var client = _current = Client(_server, waits);
        // This limit runs in real time, not on the fixture's clock, so it is kept short.
        client.TokenAttemptTimeout = TimeSpan.FromMilliseconds(150);
        // Replaces the real 15 s wait: it records the length asked for, makes the server answer
        // again and returns almost at once. The second attempt therefore succeeds, which gives one
        // wait and two requests.
        client.RetryDelay = ms =>
        {
            waits.Add(ms);
            _server.SilentTokens = false;
            return Task.Delay(1);
        };
        // The hub comes last, so the time limit and the delay are in place before the client
        // begins to fetch its token.
        _currentHub = Hub(client);

        StepUntil(() => client.Token.AccessToken is not null, what: "a token after the silent attempt");

        Assert.Equal([15000], waits);
        Assert.Equal(2, _server.Read(s => s.TokenRequests));
        Assert.False(client.IsFetchingToken);
    }

    [Fact]
    public void Without_credentials_the_pipeline_says_once_that_it_is_off_and_stores_none_of_its_batches()
    {
        using var log = Log.Capture();
        // Started cannot be used here, because it waits for a token and without credentials none
        // is requested.
        var client = _current = Client(null);
        var hub = _currentHub = Hub(client);
        // Several rounds are needed: the message must be logged once in total, not once per event,
        // property or closed window.
        for (var i = 0; i < 3; i++)
        {
            hub.SendEvent("unsendable", i);
            hub.SetUserProperty("unsendable_property", i);
            CloseWindow();
            StepFrames(3);
        }

        // The session ends: focus goes, the store reaches disk.
        Application.SetFocus(false);
        StepFrames(70);
        PreferenceStore.Save();

        // The file is searched as plain text, so a key is found whatever prefix stands in front of
        // it.
        var stored = File.ReadAllText(Path.Combine(Folder, PreferenceStore.FileName));
        // The hub's own records (event counts) stay; nothing of the pipeline's is written.
        Assert.DoesNotContain(client.Name + "EventsBatches", stored);
        Assert.DoesNotContain(client.UserPropsKey, stored);
        Assert.True(client.IsPipelineOff);
        Assert.False(client.IsReady);
        Assert.Single(log.Entries, e => e.Message.Contains("pipeline is off"));
        // The queues must drain even with the pipeline off; otherwise events would pile up in
        // memory for the whole session.
        Assert.Equal((0, 0), (hub.PendingCount, client.PendingCount));
        Assert.Equal(0, _server.Read(s => s.TokenRequests + s.PublishRequests));
    }

    [Fact]
    public void Batches_gathered_before_consent_is_withdrawn_are_kept_and_not_published_until_it_returns()
    {
        var (client, hub) = Started();
        for (var i = 0; i < 3; i++) hub.SendEvent("before", i);
        StepUntil(() => hub.PendingCount == 0 && client.PendingCount == 0, what: "the queues drained");
        StepFrames(1);
        // OpenBatchCount counts messages, not batches: the three events wait in one batch, which
        // is why FailedCount is 1 further down.
        Assert.Equal(3, client.EventBatches!.OpenBatchCount);
        var publishesBefore = _server.Read(s => s.PublishRequests);

        // The lambda captures this local, so setting it to true later gives consent back without
        // replacing the delegate.
        var allowed = false;
        AnalyticsConsent.IsGranted = () => allowed;
        // Tries both ways out while consent is missing: the window's end would publish the new
        // batch, and the explicit pass would publish it again from the failed list. Neither may
        // reach the server.
        CloseWindow();
        client.EventBatches.ProcessFailedBatchesQueue();
        StepFrames(70);

        Assert.Equal(publishesBefore, _server.Read(s => s.PublishRequests));
        Assert.Equal(1, client.EventBatches.FailedCount);

        allowed = true;
        // Asks for exactly three "before" events and an empty failed list, so the kept batch must
        // be delivered and also cleared from storage.
        PlayOnUntil(hub, client, () => _server.Read(s => s.Events.Count(e => e["name"] == "before")) == 3 && client.EventBatches.FailedCount == 0);
    }

    [Fact]
    public void With_the_publish_service_failing_for_a_while_every_event_arrives_exactly_once()
    {
        var (client, hub) = Started();
        // Up to four publishes are refused while the six rounds run, so failed batches and new
        // ones are in flight together. Every name is unique, which lets the end of the test spot a
        // loss or a double.
        _server.PublishFailuresLeft = 4;
        var sentNames = new List<string>();
        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < 7; i++)
            {
                var name = $"r{round}_{i}";
                sentNames.Add(name);
                hub.SendEvent(name, 1);
            }

            CloseWindow();
            StepFrames(2);
        }

        // PlayOnUntil sends its own play_on events to give the failed list the successes it waits
        // for, so they are left out of the count.
        PlayOnUntil(hub, client, () => _server.Read(s => s.Events.Count(e => e["name"] != "play_on")) == sentNames.Count
                                       && client.EventBatches!.FailedCount == 0);
        // The last answers reach the client on their own threads: wait for the lists to settle.
        StepUntil(() => client.EventBatches!.FailedCount + client.EventBatches.BeingSentCount == 0, what: "the sent batches settled");

        var delivered = _server.Read(s => s.Events.Select(e => e["name"]).Where(n => n != "play_on").ToList());
        Assert.Equal(42, delivered.Count);
        // Both lists are sorted because a retried batch arrives later than newer ones. Equal lists
        // of 6 * 7 = 42 names mean that nothing is missing and nothing came twice.
        Assert.Equal(sentNames.Order(), delivered.Order());
        Assert.Equal(0, client.EventBatches!.FailedCount + client.EventBatches.BeingSentCount);
    }
}
