/*
 * Tests the bridge from the analytics hub to the GameAnalytics SDK by reading back the calls the
 * SDK recorded in its file. Most tests start a hub with one provider, send items and pump so that
 * the queues are worked through; two drive the provider directly. The SDK is static, so it is
 * reset before and after each test, and it runs on the environment's clock.
 */
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.Analytics;

namespace Korvessa.Services.Tests;

public sealed class GameAnalyticsProviderTests : IDisposable
{
    private readonly AnalyticsTestEnvironment _env = new();

    public GameAnalyticsProviderTests()
    {
        GameAnalyticsSdk.Reset();
        GameAnalyticsSdk.Clock = _env.Clock;
        _env.UseTemplates("GameAnalytics");
    }

    public void Dispose()
    {
        GameAnalyticsSdk.Reset();
        _env.Dispose();
    }

    /// <summary>
    /// A null receipt or signature still has its key in the dictionary, which the provider accepts;
    /// a missing key is an error. The price is an object so that a test can pass a type other than
    /// double.
    /// </summary>
    private static Dictionary<string, object?> Purchase(object? unitPrice, string? receipt = "r-1", string? signature = "s-1") => new()
    {
        ["product_id"] = "gems_100", ["currency_code"] = "EUR", ["quantity"] = 1, ["unit_price"] = unitPrice,
        ["purchase_funnel_id"] = "f1", ["location"] = "shop", ["receipt"] = receipt, ["signature"] = signature,
    };

    /// <summary>
    /// Pumps once after Init so that start-up work is done before a test sends its own items.
    /// </summary>
    private (AnalyticsCenter Hub, GameAnalyticsProvider Provider) StartHub()
    {
        var provider = new GameAnalyticsProvider();
        var hub = _env.CreateHub(null, provider);
        hub.Init();
        _env.Pump();
        return (hub, provider);
    }

    private static List<JsonObject> Calls(string call) =>
        [.. GameAnalyticsSdk.ReadRecorded().Where(l => (string?)l["call"] == call)];

    [Fact]
    public void Events_become_design_events_under_their_normalised_name_in_the_data_folder()
    {
        var (hub, _) = StartHub();

        hub.SendEvent("LevelComplete:12", 340.5f, null, ["GameAnalytics"]);
        _env.Pump();

        var design = Calls("NewDesignEvent").Single();
        // The name is lower-cased, while the colon and the digits stay as they are.
        Assert.Equal("levelcomplete:12", (string?)design["eventId"]);
        Assert.Equal(340.5f, (float)design["value"]!);
        Assert.True((bool)design["submitted"]!);
        Assert.Equal(Path.Combine(_env.DataDirectory, "analytics", "gameanalytics.jsonl"), GameAnalyticsSdk.OutputFile);
        Assert.Equal(["SetEnabledEventSubmission", "Initialize", "NewDesignEvent"],
            GameAnalyticsSdk.ReadRecorded().Select(l => (string?)l["call"]));
    }

    [Fact]
    public void A_transaction_becomes_a_store_purchase_with_the_price_in_whole_cents()
    {
        var (hub, _) = StartHub();

        hub.SendTransaction(Purchase(1.999), ["GameAnalytics"]);
        hub.SendTransaction(Purchase(0.5, receipt: null, signature: null), ["GameAnalytics"]);
        // 19.99 × 100 is 1998.9999… in binary: the price must not lose a cent.
        hub.SendTransaction(Purchase(19.99), ["GameAnalytics"]);
        _env.Pump();

        var purchases = Calls("NewBusinessEventGooglePlay");
        Assert.Equal(3, purchases.Count);
        // Index 2 is the third purchase sent: the recorded order is the order of sending.
        Assert.Equal(1999, (int)purchases[2]["amount"]!);
        // A part of a cent is cut off, not rounded: 1.999 is 199.9 cents and becomes 199. Together
        // with 19.99 giving 1999, this rules out both plain rounding and a bare cast of the binary
        // product.
        Assert.Equal(199, (int)purchases[0]["amount"]!);
        Assert.Equal("EUR", (string?)purchases[0]["currency"]);
        Assert.Equal("IAP", (string?)purchases[0]["itemType"]);
        Assert.Equal("gems_100", (string?)purchases[0]["itemId"]);
        Assert.Equal("shop", (string?)purchases[0]["cartType"]);
        Assert.Equal("r-1", (string?)purchases[0]["receipt"]);
        Assert.Equal("s-1", (string?)purchases[0]["signature"]);
        Assert.Equal(50, (int)purchases[1]["amount"]!);
        // A null receipt or signature is left out of the recorded call, not written as null.
        Assert.False(purchases[1].ContainsKey("receipt"));
        Assert.False(purchases[1].ContainsKey("signature"));
    }

    [Fact]
    public void A_malformed_transaction_is_not_delivered_and_the_next_item_is()
    {
        var (hub, _) = StartHub();
        using var log = Log.Capture();
        var noReceipt = Purchase(1.0);
        // Removes the key altogether, so the look-up throws KeyNotFoundException.
        noReceipt.Remove("receipt");

        hub.SendTransaction(noReceipt, ["GameAnalytics"]);
        // The price 2 is boxed as an int, not a double, so the cast throws InvalidCastException.
        hub.SendTransaction(Purchase(2), ["GameAnalytics"]);
        hub.SendEvent("after", 1, null, ["GameAnalytics"]);
        _env.Pump();

        Assert.Empty(Calls("NewBusinessEventGooglePlay"));
        // The event was queued behind both failures, so its arrival shows that a throwing item
        // doesn't stop the queue.
        Assert.Single(Calls("NewDesignEvent"));
        Assert.Contains(log.Entries, e => e.Message.Contains(nameof(KeyNotFoundException)));
        Assert.Contains(log.Entries, e => e.Message.Contains(nameof(InvalidCastException)));
    }

    [Fact]
    public void Without_its_settings_the_bridge_never_starts_the_sdk_and_keeps_the_items()
    {
        // Replaces the template set by the constructor, and must run before StartHub so that the
        // provider finds no settings when it starts.
        _env.UseTemplates("SomethingElse");
        var (hub, provider) = StartHub();

        hub.SendEvent("held", 1, null, ["GameAnalytics"]);
        _env.Pump();

        Assert.False(GameAnalyticsSdk.IsInitialized);
        Assert.Empty(Calls("NewDesignEvent"));
        // The item has left the hub and waits in the provider's own queue.
        Assert.Equal(1, provider.PendingCount);
    }

    [Fact]
    public void Consent_switches_event_submission()
    {
        var provider = new GameAnalyticsProvider();
        // The provider is started without a hub, so consent and the event are handed to it
        // directly.
        provider.Init(new GameAnalyticsConfig());

        provider.SetUserConsent(false);
        provider.SendAnalyticsMessage(AnalyticsObject.GetOneAsEvent("e", 1, ["GameAnalytics"], null, _env.Clock.GetUtcNow()));
        _env.Pump();

        Assert.False(GameAnalyticsSdk.IsEventSubmissionEnabled);
        // Refused consent doesn't suppress the call: the event is still recorded, but marked as
        // not submitted.
        Assert.False((bool)Calls("NewDesignEvent").Single()["submitted"]!);
    }

    [Fact]
    public void A_user_property_handed_over_directly_is_only_returned_to_the_pool()
    {
        var provider = new GameAnalyticsProvider();
        var item = AnalyticsObject.GetOneAsUserProperty("p", 1, ["GameAnalytics"]);

        provider.BridgeProcessor(item);

        // An UNDEFINED type is the sign that the item was cleared for reuse, so its earlier
        // content can't be read after this call.
        Assert.Equal(AnalyticsItemType.UNDEFINED, item.Type);
        Assert.Empty(GameAnalyticsSdk.ReadRecorded());
    }
}
