/*
 * Checks the shipped service list and a real start of the analytics hub from it. One test compares
 * positions in the list, since the services rely on that order; the other runs the list through a
 * ServicesManager, changes the application focus and reads back the file the analytics SDK writes.
 * The SDK is static, so it is reset before and after each test.
 */
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;

namespace Korvessa.Services.Tests;

/// <summary>The hub and the session tracker started by the real locator, as the program starts them.</summary>
public sealed class AnalyticsServicesTests : IDisposable
{
    private const string Tracker = "Velgor.Session.Utilities.SessionUtilities, SessionUtilities";
    private const string Hub = "Velgor.Analytics.AnalyticsCenter, AnalyticsCenter";

    private readonly AnalyticsTestEnvironment _env = new();

    public AnalyticsServicesTests() => GameAnalyticsSdk.Reset();

    public void Dispose()
    {
        GameAnalyticsSdk.Reset();
        _env.Dispose();
    }

    private static string[] ShippedServiceList() =>
    [
        .. JsonNode.Parse(Resources.LoadText("ServicesManager/ServicesManagerSettings.json"))!["registeredServices"]!
            .AsArray().Select(n => (string)n!),
    ];

    /// <summary>
    /// Builds the locator on an inactive object so that Settings is in place before it wakes;
    /// SetActive(true) is what sets it going. Adding the component to an active object would start
    /// it before it had its list.
    /// </summary>
    private static ServicesManager StartLocator(IEnumerable<string> names)
    {
        var holder = new SceneObject("Services");
        holder.SetActive(false);
        var locator = holder.AddComponent<ServicesManager>();
        locator.Settings = new ServicesManagerSettings(false, [.. names]);
        holder.SetActive(true);
        return locator;
    }

    [Fact]
    public void The_shipped_list_starts_the_tracker_after_its_needs_and_the_hub_after_the_tracker_and_identity()
    {
        var list = ShippedServiceList().ToList();
        // The prefixes end in a comma so that the whole type name has to match, not just the start
        // of a longer one.
        int At(string prefix) => list.FindIndex(n => n.StartsWith(prefix, StringComparison.Ordinal));

        Assert.True(At("Velgor.MainThreadExecutor,") < At(Tracker));
        Assert.True(At("Velgor.DataCacheLocalNS.DataCacheLocal,") < At(Tracker));
        Assert.True(At("Velgor.Identifier.IdentityManager,") < At(Hub));
        Assert.True(At(Tracker) < At(Hub));
    }

    [Fact]
    public void Started_by_the_locator_the_hub_records_startup_and_focus_events_in_the_data_folder()
    {
        // The shipped list up to the hub: the network look-ups after it are not needed here.
        var list = ShippedServiceList();
        // Take needs a count, hence the + 1: a hub at index 6 means 7 names, with the hub itself
        // last.
        var locator = StartLocator(list.Take(Array.IndexOf(list, Hub) + 1));
        _env.Pump();

        Assert.True(locator.IsInitialized);
        var hub = locator.GetService<AnalyticsCenter>()!;
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<SessionUtilities>());
        Assert.Equal(1, locator.GetService<SessionUtilities>()!.SessionNumber);
        Assert.IsType<GameAnalyticsProvider>(hub.Providers!["GameAnalytics"]);

        // Both changes are queued before one pump, so the file also shows that they are delivered
        // in the order they happened.
        Application.SetFocus(false);
        Application.SetFocus(true);
        _env.Pump();

        var lines = File.ReadAllLines(Path.Combine(_env.DataDirectory, "analytics", GameAnalyticsSdk.FileName));
        var calls = lines.Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(["SetEnabledEventSubmission", "Initialize", "NewDesignEvent", "NewDesignEvent"], calls.Select(c => (string?)c["call"]));
        // The first two lines are the SDK's own start-up calls, so the focus events begin at the
        // third.
        Assert.Equal(["lose_focus", "gain_focus"], calls.Skip(2).Select(c => (string?)c["eventId"]));
    }
}
