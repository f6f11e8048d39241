/*
 * Checks that an event logged through the tracking facade ends up as a recorded design event,
 * whether it is logged before or after the services start. Each test logs through TrackingEvents
 * or TrackingManager, posts the locator's start to the main thread and steps frames, then reads
 * back what the SDK recorded. The engine loop, locator events, preferences and SDK are reached
 * through static members, so the constructor and Dispose both reset them, and each test gets a
 * data folder of its own.
 */
using Korvessa.Services;
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

/// <summary>The facade with the real locator and hub: what it logs before the services are up goes out after.</summary>
public sealed class TrackingStartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-tracking-").FullName;

    public TrackingStartupTests()
    {
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        DateUtilities.ResetForTests();
        DataFolder.Set(_folder);
        PreferenceStore.Unload();
        GameAnalyticsSdk.Reset();
        AnalyticsConsent.IsGranted = null!;
        AnalyticsProviderConfig.Instance = null!;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        DateUtilities.ResetForTests();
        GameAnalyticsSdk.Reset();
        PreferenceStore.Unload();
        try
        {
            // The folder goes after the store is unloaded. An IOException here is swallowed so a
            // leftover file cannot fail a passed test; other exceptions still surface.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the locator inside the next frame, on the main thread, as the boot scene does.</summary>
    private static void StartServicesUpToTheHub() => MainThread.Post(StartLocator);

    private static void StartLocator()
    {
        var names = JsonNode.Parse(Resources.LoadText("ServicesManager/ServicesManagerSettings.json"))!["registeredServices"]!
            .AsArray().Select(n => (string)n!).ToList();
        // Keeps the configured order and stops after the hub: at index 4, Take(5) includes it. A
        // missing name gives -1, so Take(0) would register nothing.
        var upToHub = names.Take(names.IndexOf("Velgor.Analytics.AnalyticsCenter, AnalyticsCenter") + 1).ToArray();
        var holder = new SceneObject("Services");
        // Kept inactive until Settings is assigned, so the locator is activated with its list in
        // place.
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, upToHub);
        holder.SetActive(true);
    }

    private static List<JsonNode> DesignEvents() =>
    [
        .. GameAnalyticsSdk.ReadRecorded().Where(l => (string?)l["call"] == "NewDesignEvent"),
    ];

    [Fact]
    public void An_event_logged_before_the_services_start_is_sent_once_they_are_up_with_its_value()
    {
        TrackingEvents.TutoStepReached("Intro", 2f);
        EngineLoop.StepFrames(30);
        Assert.False(TrackingManager.Instance.Initialized);

        StartServicesUpToTheHub();
        EngineLoop.StepFrames(30);

        Assert.True(TrackingManager.Instance.Initialized);
        // Single fails on no event and on two, so the early event must be sent exactly once.
        var sent = DesignEvents().Single();
        Assert.Equal("tutostepreached:intro", (string?)sent["eventId"]);
        Assert.Equal(2f, (float)sent["value"]!);
    }

    [Fact]
    public void Once_the_services_are_up_events_go_out_in_the_next_frames()
    {
        _ = TrackingManager.Instance;
        StartServicesUpToTheHub();
        EngineLoop.StepFrames(3);
        Assert.True(TrackingManager.Instance.Initialized);

        // The game logs from its frame, on the main thread.
        MainThread.Post(() =>
        {
            TrackingEvents.UnitMerge(3);
            TrackingManager.Instance.LogAppEvent("UnitBuy");
        });
        EngineLoop.StepFrames(5);

        // Compares order as well as content. LogAppEvent was given no value, and 1 is expected for
        // it.
        Assert.Equal([("unitmerge", 3f), ("unitbuy", 1f)], DesignEvents().Select(e => ((string?)e["eventId"], (float)e["value"]!)));
    }
}
