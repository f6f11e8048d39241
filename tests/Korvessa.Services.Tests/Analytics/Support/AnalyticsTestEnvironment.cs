using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor;
using Velgor.Analytics;
using Velgor.DataCacheLocalNS;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

/// <summary>
/// A fresh installation for one test: its own data folder and preference store, a manual main
/// thread, a fake clock, and the analytics statics back at their start values.
/// </summary>
public sealed class AnalyticsTestEnvironment : IDisposable
{
    private readonly List<AnalyticsCenter> _hubs = [];
    private readonly List<SessionUtilities> _trackers = [];

    public AnalyticsTestEnvironment()
    {
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        DateUtilities.ResetForTests();
        DeviceClock.Provider = Clock;
        DataDirectory = Directory.CreateTempSubdirectory("korvessa-analytics-").FullName;
        DataFolder.Set(DataDirectory);
        PreferenceStore.Unload();
        Context = new ManualSyncContext();
        Executor = new SceneObject("MainThreadExecutor").AddComponent<MainThreadExecutor>();
        ResetStatics();
    }

    public string DataDirectory { get; }
    public ManualSyncContext Context { get; }
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 9, 26, 53, 589, TimeSpan.Zero));
    public MainThreadExecutor Executor { get; }
    public DataCacheLocal DataCache { get; } = new();

    /// <summary>Makes the given names the provider settings asset's templates (the default provider list).</summary>
    public void UseTemplates(params string[] names)
    {
        var config = new AnalyticsProviderConfig { configurations = [.. names.Select(n => (AnalyticsConfigTemplate)new NamedTemplate(n))] };
        config.configurations.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        AnalyticsProviderConfig.Instance = config;
    }

    /// <summary>A session tracker on the fake clock, started.</summary>
    public SessionUtilities StartSessions()
    {
        var sessions = new SessionUtilities { Clock = Clock, DataCache = DataCache, Executor = Executor };
        sessions.Init();
        _trackers.Add(sessions);
        return sessions;
    }

    /// <summary>A hub over exactly these provider instances, not yet started.</summary>
    public AnalyticsCenter CreateHub(SessionUtilities? sessions, params AnalyticsProvider[] providers)
    {
        var factories = providers.Select(p => (Func<AnalyticsProvider>)(() => p)).ToList();
        var hub = new AnalyticsCenter(factories) { Clock = Clock, Sessions = sessions };
        _hubs.Add(hub);
        return hub;
    }

    /// <summary>Runs every pending queue step.</summary>
    public void Pump() => Context.Drain();

    /// <summary>Ends the run: the store is written and forgotten, as when the program quits.</summary>
    public void Restart()
    {
        PreferenceStore.Save();
        PreferenceStore.Unload();
    }

    public void Dispose()
    {
        foreach (var hub in _hubs) hub.ResetService();
        foreach (var tracker in _trackers) tracker.ResetService();
        ResetStatics();
        Context.Dispose();
        PreferenceStore.Unload();
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        DateUtilities.ResetForTests();
        DeviceClock.Provider = TimeProvider.System;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetStatics()
    {
        AnalyticsCenter.lastLevelStarted = -1;
        AnalyticsCenter.lastModeNameStarted = null;
        AnalyticsCenter.lastOpenedMenuName = null;
        AnalyticsConsent.IsGranted = null!;
        AnalyticsProviderConfig.Instance = null!;
    }
}
