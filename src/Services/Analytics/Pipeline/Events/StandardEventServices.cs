/*
 * Gives the event helpers one place to reach the hub, the session utilities and the data cache.
 * Each property asks ServicesManager on first read and keeps what it finds, unless a value was set
 * before. Reset drops these references and the helpers' own static state together.
 */
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;

namespace Velgor.Analytics;

/// <summary>The services the standard event helpers send through, from the locator unless set.</summary>
public static class StandardEventServices
{
    private static AnalyticsCenter? _hub;
    private static SessionUtilities? _sessions;
    private static DataCacheLocal? _dataCache;

    public static AnalyticsCenter? Hub
    {
        // A null result is not remembered, so a service registered later is found by a later read.
        // Callers must handle null until then.
        get => _hub ??= ServicesManager.Instance?.GetService<AnalyticsCenter>();
        set => _hub = value;
    }

    public static SessionUtilities? Sessions
    {
        get => _sessions ??= ServicesManager.Instance?.GetService<SessionUtilities>();
        set => _sessions = value;
    }

    public static DataCacheLocal? DataCache
    {
        get => _dataCache ??= ServicesManager.Instance?.GetService<DataCacheLocal>();
        set => _dataCache = value;
    }

    /// <summary>
    /// Without session utilities the play time is 0.
    /// </summary>
    public static int TotalPlayTime => Sessions?.GetTotalPlayTime() ?? 0;

    /// <summary>Forgets the services and every helper's state (tests, a new run).</summary>
    public static void Reset()
    {
        _hub = null;
        _sessions = null;
        _dataCache = null;
        ArcadeGameEvents.ResetState();
        CommonEvents.ResetState();
        GamePerformanceTracker.ResetState();
    }
}
