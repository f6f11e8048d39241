/*
 * Tests the attribution side of analytics in three parts: the provider that turns purchases into
 * SDK revenue events, the behaviour that reports days and levels reached, and the manager that
 * keeps a conversion value. The first two read back what the static AttributionSdk recorded, so
 * they reset it before and after each test. The third sends through a hub to a recording provider.
 * Delivery is queued, so tests step frames until the queues are empty before they look at what
 * arrived.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.AdjustBridge;
using Velgor.Analytics;
using Velgor.Attribution;

namespace Korvessa.Services.Tests;

public sealed class AdjustProviderTests : PipelineFixture
{
    private readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;
    private AdjustProvider _provider = null!;
    private AnalyticsCenter _hub = null!;

    public AdjustProviderTests()
    {
        AttributionSdk.Reset();
        // Decimal commas must not leak into what the SDK is given.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
    }

    /// <summary>
    /// Culture and SDK are shared beyond this object, so both are put back before the fixture
    /// itself is torn down.
    /// </summary>
    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _previousCulture;
        AttributionSdk.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Gives the provider its settings directly, then puts a template for it in the shared config
    /// before the hub is built and started. Without an argument, the tokens are the ones the
    /// assertions look for.
    /// </summary>
    private void Start(AdjustAnalyticsConfig? settings = null)
    {
        _provider = new AdjustProvider
        {
            Settings = settings ?? new AdjustAnalyticsConfig { AdjustAppTokenAndroid = "app-token", AdjustIAPEventTokenAndroid = "iap-token" },
            Mediation = new MediationSdk(new MediationSdkSettings(), Clock),
        };
        AnalyticsProviderConfig.Instance = new AnalyticsProviderConfig { configurations = [new AdjustAnalyticsConfig()] };
        _hub = new AnalyticsCenter([() => _provider]) { Clock = Clock, Sessions = Sessions };
        _hub.Init();
    }

    /// <summary>
    /// Price and quantity are passed as object so that a test can choose the boxed type. The
    /// provider needs the exact types, so 3 and 3L behave differently.
    /// </summary>
    private static Dictionary<string, object?> Purchase(object unitPrice, object quantity, string transactionId = "t-1") => new()
    {
        ["product_id"] = "gems", ["currency_code"] = "EUR", ["quantity"] = quantity, ["unit_price"] = unitPrice,
        ["purchase_funnel_id"] = "f", ["iap_transaction_id"] = transactionId,
    };

    private List<JsonObject> Calls(string call)
    {
        // An item passes through the hub's queue and then the provider's, so both must be empty
        // before the recorded calls are complete.
        StepUntil(() => _hub.PendingCount == 0 && _provider.PendingCount == 0, what: "the queues drained");
        return [.. AttributionSdk.ReadRecorded().Where(l => (string?)l["call"] == call)];
    }

    [Fact]
    public void A_purchase_becomes_a_revenue_event_in_invariant_culture()
    {
        Start();
        _hub.SendTransaction(Purchase(0.99, 3));

        var tracked = Assert.Single(Calls("TrackEvent"));
        // Revenue is unit price times quantity: 0.99 × 3 = 2.97.
        Assert.Equal(("iap-token", 2.97, "EUR", "t-1"), ((string?)tracked["eventToken"], (double)tracked["revenue"]!, (string?)tracked["currency"], (string?)tracked["transactionId"]));
        var parameters = tracked["callbackParameters"]!.AsObject();
        // The callback parameters are strings, which is where the culture would show: under de-DE
        // a plain ToString gives "0,99".
        Assert.Equal(("t-1", "gems", "3", "0.99"), ((string?)parameters["iap_transaction_id"], (string?)parameters["product_id"], (string?)parameters["quantity"], (string?)parameters["unit_price"]));
        var start = Assert.Single(Calls("Start"));
        Assert.Equal(("Sandbox", "Verbose", true), ((string?)start["environment"], (string?)start["logLevel"], (bool)start["eventBuffering"]!));
        Assert.True(_provider.IsReady);
    }

    [Fact]
    public void An_empty_transaction_id_is_left_out_and_with_no_identity_the_user_parameter_is_a_bar()
    {
        Start();
        _hub.SendTransaction(Purchase(1.5, 1, transactionId: ""));

        var tracked = Assert.Single(Calls("TrackEvent"));
        // An empty id is left out of the event and of its callback parameters, not passed on as an
        // empty string.
        Assert.Null(tracked["transactionId"]);
        Assert.False(tracked["callbackParameters"]!.AsObject().ContainsKey("iap_transaction_id"));
        Assert.Equal("|", AttributionSdk.SessionCallbackParameters[AdjustProvider.UserIdParameter]);
    }

    [Fact]
    public void A_purchase_with_wrong_value_types_is_not_delivered_and_the_next_one_is()
    {
        Start();
        using var log = Log.Capture(global: true);
        // 3L is boxed as a long, and unboxing it as an int throws InvalidCastException. The
        // failure costs only this item: the next purchase still arrives, with revenue 2.0 × 2 =
        // 4.0.
        _hub.SendTransaction(Purchase(0.99, 3L));
        _hub.SendTransaction(Purchase(2.0, 2));

        var tracked = Assert.Single(Calls("TrackEvent"));
        Assert.Equal(4.0, (double)tracked["revenue"]!);
        Assert.Contains(log.Messages, m => m.Contains("InvalidCast"));
    }

    [Fact]
    public void Without_settings_the_sdk_is_not_started_and_purchases_wait()
    {
        var previousRoot = Resources.Root;
        // Points at the fixture's folder so that the provider finds no settings asset. The root is
        // static, so the finally block restores it even when an assertion fails.
        Resources.Root = Folder;
        try
        {
            using var log = Log.Capture(global: true);
            _provider = new AdjustProvider();
            AnalyticsProviderConfig.Instance = new AnalyticsProviderConfig { configurations = [new AdjustAnalyticsConfig()] };
            _hub = new AnalyticsCenter([() => _provider]) { Clock = Clock, Sessions = Sessions };
            _hub.Init();
            _hub.SendTransaction(Purchase(1.0, 1));
            // Steps a fixed number of frames because the purchase is meant to stay queued in the
            // provider; waiting for the queues to drain would not end well here.
            StepFrames(5);

            Assert.False(AttributionSdk.IsEnabled());
            Assert.Equal(1, _provider.PendingCount);
            Assert.Contains(log.Messages, m => m.Contains("Analytics/AdjustAnalyticsConfig"));
        }
        finally
        {
            Resources.Root = previousRoot;
        }
    }

    [Fact]
    public void Ad_revenue_is_recorded_in_dollars_with_its_network_and_unit()
    {
        // The call is static and needs neither hub nor provider, so Start is left out and this is
        // the only recorded line.
        AdjustProvider.TrackApplovinPrint("unit-7", new AdInfo("unit-7", "StandInNetwork", 0.0125));

        var line = Assert.Single(AttributionSdk.ReadRecorded());
        Assert.Equal(("TrackAdRevenue", "applovin_max_sdk", 0.0125, "USD", "StandInNetwork", "unit-7"),
            ((string?)line["call"], (string?)line["source"], (double)line["revenue"]!, (string?)line["currency"], (string?)line["network"], (string?)line["adUnit"]));
    }
}

public sealed class ConversionEventsTests : PipelineFixture
{
    /// <summary>
    /// Returns a new component each time, but they share DataCache. Calling Init on a second one
    /// therefore acts like a restart of the program, where only cached state carries over. The
    /// entry for day 2 has no key on purpose.
    /// </summary>
    private AdjustConversionEventsBehaviour Behaviour()
    {
        var behaviour = new SceneObject("Conversion").AddComponent<AdjustConversionEventsBehaviour>();
        behaviour.DataCache = DataCache;
        behaviour.DaysReached = [new AdjustConversionEntry { Threshold = 1, AndroidKey = "day1" }, new AdjustConversionEntry { Threshold = 2 }];
        behaviour.LevelsReached = [new AdjustConversionEntry { Threshold = 8, AndroidKey = "lvl8" }];
        return behaviour;
    }

    public ConversionEventsTests() => AttributionSdk.Reset();

    public override void Dispose()
    {
        AttributionSdk.Reset();
        base.Dispose();
    }

    private static List<string?> Tracked() => [.. AttributionSdk.ReadRecorded().Select(l => (string?)l["eventToken"])];

    [Fact]
    public void The_day_entry_fires_once_on_the_next_calendar_day()
    {
        Behaviour().Init();
        Assert.Empty(Tracked());
        // The first Init stores the local time in ticks as the install date, from which later days
        // are counted.
        Assert.Equal(Clock.GetLocalNow().DateTime.Ticks, DataCache.GetLong("Adjust_installDateKey"));

        // Thirteen hours is less than a full day, so a count of elapsed 24-hour periods would
        // still give 0. The entry fires because the calendar date has changed, which needs a start
        // time of 11:00 or later.
        Clock.Advance(TimeSpan.FromHours(13));
        using var log = Log.Capture();
        Behaviour().Init();
        // A second start on the same day must not send day1 again.
        Behaviour().Init();
        Assert.Equal(["day1"], Tracked());
        Assert.Contains("Send event $Install date with threshold 1 with key $day1", log.Messages);

        // Day two's entry has no key: nothing is sent or logged.
        Clock.Advance(TimeSpan.FromDays(1));
        Behaviour().Init();
        Assert.Equal(["day1"], Tracked());
    }

    [Fact]
    public void A_level_below_the_stored_one_sends_nothing_and_a_higher_one_is_stored()
    {
        // Stored before Init so that the behaviour starts from level 7. Level 5 is then below it
        // and ignored, while 8 is above it, meets the threshold of 8 and replaces the stored
        // value.
        DataCache.SetInt("Adjust_levelReachedKey", 7);
        var behaviour = Behaviour();
        behaviour.Init();

        behaviour.TriggerLevelReached(5);
        Assert.Empty(Tracked());
        behaviour.TriggerLevelReached(8);

        Assert.Equal(["lvl8"], Tracked());
        Assert.Equal(8, DataCache.GetInt("Adjust_levelReachedKey"));
    }
}

public sealed class AttributionManagerTests : PipelineFixture
{
    private readonly RecordingProvider _recorder = new("Recorder");
    private readonly AnalyticsCenter _hub;

    public AttributionManagerTests()
    {
        AnalyticsProviderConfig.Instance = new AnalyticsProviderConfig { configurations = [new NamedTemplate("Recorder")] };
        _hub = new AnalyticsCenter([() => _recorder]) { Clock = Clock, Sessions = Sessions };
        _hub.Init();
    }

    /// <summary>
    /// Stands for a platform that accepts a value only in part: it returns what it applied, capped
    /// at 5, so 7 gives 5 and 4 gives 4.
    /// </summary>
    private sealed class PartialBridge : INativeAttribution
    {
        public bool IsAffected => true;

        public void Init()
        {
        }

        public int SetConversionValue(int value) => Math.Min(value, 5);
    }

    /// <summary>
    /// The bridge factory has to be replaced before Init. With no argument the manager keeps its
    /// default factory, which gives the editor bridge.
    /// </summary>
    private AttributionManager Manager(INativeAttribution? bridge = null)
    {
        var manager = new AttributionManager { DataCache = DataCache, Analytics = _hub };
        if (bridge is not null) manager.BridgeFactory = () => bridge;
        manager.Init();
        return manager;
    }

    private List<ReceivedItem> Received()
    {
        StepUntil(() => _hub.PendingCount == 0 && _recorder.PendingCount == 0, what: "the queues drained");
        // The hub sends these two user properties on its own, so they are filtered out to leave
        // what the manager sent.
        return [.. _recorder.Received.Where(r => r.Key is not "is Velgorer" and not "velgor_device_id")];
    }

    [Fact]
    public void The_editor_bridge_takes_no_value_but_the_update_event_still_goes_out()
    {
        var manager = Manager();
        Assert.Equal(-1, manager.GetConversionValue());
        using var log = Log.Capture();

        // The value stays at -1, and nothing is cached or sent, because the bridge applied
        // nothing.
        manager.DirectSetConversionValue(3);
        Assert.Equal(-1, manager.GetConversionValue());
        Assert.False(DataCache.HasDataKey(AttributionManager.conversionValueCacheKey));
        Assert.Empty(Received());

        // Unlike the direct call, this one reports an update even when the value has not moved, so
        // the event carries -1 and not the 3 that was asked for.
        manager.SetConversionValue(3);
        var update = Assert.Single(Received());
        Assert.Equal("conversion_value_update", update.Key);
        Assert.Equal((-1, "decision tree", "N/D"), (update.Parameters!["conversion_value"], update.Parameters["formula"], update.Parameters["version"]));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_bridge_that_applies_less_keeps_what_it_applied_and_the_value_only_grows()
    {
        var manager = Manager(new PartialBridge());
        using var log = Log.Capture();

        // The bridge turns 7 into 5, which is kept and logged as a warning. The 4 is below 5 and
        // is ignored, so there is one warning and one pair of properties.
        manager.DirectSetConversionValue(7);
        manager.DirectSetConversionValue(4);

        Assert.Equal(5, manager.GetConversionValue());
        Assert.Equal(5, DataCache.GetInt(AttributionManager.conversionValueCacheKey));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "ConversionValue: \"7\" was trying to be sent to Apple.");
        Assert.Equal([("conversion value", (object?)5), ("conv value version", "decision tree")],
            Received().Select(r => (r.Key!, r.PropertyValue)));
        // This manager is never given a value, so its 5 comes from the shared cache.
        Assert.Equal(5, Manager(new PartialBridge()).GetConversionValue());
    }
}
