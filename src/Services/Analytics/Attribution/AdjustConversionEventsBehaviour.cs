/*
 * Keeps progress counters in the local data cache and sends an SDK event when a value equals a
 * configured threshold. Init restores the counters and then runs the day check; the remaining
 * triggers are public and act on each call. New counts are stored before the entry is looked up.
 * Matching is by equality and the first match in list order wins, so a second entry with the same
 * threshold is not sent.
 */
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;
using Velgor.Utils;

namespace Velgor.AdjustBridge;

/// <summary>
/// Sends fixed attribution events when the player reaches configured thresholds: days since the
/// first start, levels, ads seen and named events. Only the day trigger runs here, at start-up.
/// </summary>
public sealed class AdjustConversionEventsBehaviour : Behaviour, IService
{
    public List<AdjustConversionEntry> LevelsReached = [];
    public List<AdjustConversionEntry> DaysReached = [];
    public List<AdjustConversionEntry> RewardedsSeen = [];
    public List<AdjustConversionEntry> InterstitialsSeen = [];
    public List<AdjustCustomEvent> CustomEvents = [];
    public int levelReached;
    public int dayReached;
    public int rewardedSeen;
    public int interstitialSeen;
    public bool DebugLogs;
    public string levelReachedKey = "Adjust_levelReachedKey";
    public string installDateKey = "Adjust_installDateKey";
    public string lastSessionDateKey = "Adjust_lastSessionDateKey";
    public string dayReachedKey = "Adjust_dayReachedKey";
    public string rewardedSeenKey = "Adjust_rewardedSeenKey";
    public string interstitialSeenKey = "Adjust_interstitialSeenKey";
    private DataCacheLocal? _dataCacheLocal;

    /// <summary>The data cache; the locator's at Init unless given.</summary>
    public DataCacheLocal? DataCache { get; set; }

    public ServiceStatus Init()
    {
        // A cache set from outside wins, then the locator's; the new one is a last resort, so the
        // reads below have a cache to work on.
        _dataCacheLocal = DataCache ?? ServicesManager.Instance?.GetService<DataCacheLocal>() ?? new DataCacheLocal();
        levelReached = _dataCacheLocal.GetInt(levelReachedKey, 0);
        dayReached = _dataCacheLocal.GetInt(dayReachedKey, 0);
        rewardedSeen = _dataCacheLocal.GetInt(rewardedSeenKey, 0);
        interstitialSeen = _dataCacheLocal.GetInt(interstitialSeenKey, 0);
        // Must follow the cache assignment, since the day check returns at once without a cache.
        TriggerDayReached();
        if (ServicesManager.Instance is not { IsInitialized: true }) ServicesManagerEvents.OnServicesInitialized += OnServicesInitialized;
        return ServiceStatus.SUCCESS;
    }

    /// <summary>
    /// Clears only the values in memory. The stored ones stay in the cache, and the next Init reads
    /// them back.
    /// </summary>
    public void ResetService()
    {
        _dataCacheLocal = null;
        levelReached = 0;
        dayReached = 0;
        rewardedSeen = 0;
        interstitialSeen = 0;
        ServicesManagerEvents.OnServicesInitialized -= OnServicesInitialized;
    }

    public void TriggerDayReached()
    {
        if (_dataCacheLocal is not { } cache) return;
        var now = DeviceClock.LocalNow;
        var install = cache.GetLong(installDateKey, 0);
        var last = cache.GetLong(lastSessionDateKey, 0);
        // Zero means nothing is stored yet. On a first start both dates become now, so the date
        // check below returns and no day event is sent.
        if (install == 0)
        {
            install = now.Ticks;
            cache.SetLong(installDateKey, install);
        }

        if (last == 0)
        {
            last = now.Ticks;
            cache.SetLong(lastSessionDateKey, last);
        }

        var today = now.Date;
        // Passes once per local calendar date: a later start on the same date, or a clock set
        // back, stops here.
        if (today <= new DateTime(last).Date) return;
        cache.SetLong(lastSessionDateKey, now.Ticks);
        // Counts calendar dates, not full days: installed on 1 March at 23:00 and opened on 3
        // March at 01:00 gives 2, though only 26 hours have passed.
        var days = (int)(today - new DateTime(install).Date).TotalDays;
        DaysReached.FirstOrDefault(e => e.Threshold == days)?.Trigger(DebugLogs, "Install date");
    }

    public void TriggerInterstitialReached()
    {
        // With no entries configured the count stands still, so views are not counted in advance
        // for entries added later.
        if (InterstitialsSeen.Count == 0) return;
        interstitialSeen++;
        _dataCacheLocal?.SetInt(interstitialSeenKey, interstitialSeen);
        InterstitialsSeen.FirstOrDefault(e => e.Threshold == interstitialSeen)?.Trigger(DebugLogs, "Interstitial seen");
    }

    public void TriggerRewardedReached()
    {
        if (RewardedsSeen.Count == 0) return;
        rewardedSeen++;
        _dataCacheLocal?.SetInt(rewardedSeenKey, rewardedSeen);
        RewardedsSeen.FirstOrDefault(e => e.Threshold == rewardedSeen)?.Trigger(DebugLogs, "Rewarded seen");
    }

    public void TriggerLevelReached(int level)
    {
        // Only a new highest level passes: after level 5, a report of 5 or 3 is ignored. A jump
        // from 4 to 7 looks up 7 alone, so an entry at 5 is skipped.
        if (LevelsReached.Count == 0 || levelReached >= level) return;
        levelReached = level;
        _dataCacheLocal?.SetInt(levelReachedKey, levelReached);
        LevelsReached.FirstOrDefault(e => e.Threshold == level)?.Trigger(DebugLogs, "level reached");
    }

    public void TriggerCustomByName(string? name)
    {
        // Names must match exactly, including case. No count is kept, so each call with a matching
        // name sends the event again.
        if (string.IsNullOrEmpty(name) || CustomEvents.Count == 0) return;
        CustomEvents.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.Ordinal))?.Trigger(DebugLogs);
    }

    private static void OnServicesInitialized()
    {
    }
}
