using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;

namespace Velgor.Analytics;

/// <summary>The services the standard event helpers send through, from the locator unless set.</summary>
public static class StandardEventServices
{
    private static AnalyticsCenter? hub;
    private static SessionUtilities? sessions;
    private static DataCacheLocal? dataCache;

    public static AnalyticsCenter? Hub
    {
        get => hub ??= ServicesManager.Instance?.GetService<AnalyticsCenter>();
        set => hub = value;
    }

    public static SessionUtilities? Sessions
    {
        get => sessions ??= ServicesManager.Instance?.GetService<SessionUtilities>();
        set => sessions = value;
    }

    public static DataCacheLocal? DataCache
    {
        get => dataCache ??= ServicesManager.Instance?.GetService<DataCacheLocal>();
        set => dataCache = value;
    }

    public static int TotalPlayTime => Sessions?.GetTotalPlayTime() ?? 0;

    /// <summary>Forgets the services and every helper's state (tests, a new run).</summary>
    public static void Reset()
    {
        hub = null;
        sessions = null;
        dataCache = null;
        ArcadeGameEvents.ResetState();
        CommonEvents.ResetState();
        GamePerformanceTracker.ResetState();
    }
}
