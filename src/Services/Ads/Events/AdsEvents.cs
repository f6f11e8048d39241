/*
 * Builds the analytics events of the ads library and passes them to AdsAnalytics. The small public
 * methods each choose a key, status and action, and AdsEvent merges these with the caller's
 * parameters. Init should run before the first successful show, since it replaces the counts in
 * memory with the stored ones. SuccessDisplayAd then raises a count, sends it and saves all of
 * them.
 */
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;
using Velgor.Services.Monetization.AdType;

namespace Velgor.Services.ExternalServices.Ads;

/// <summary>
/// The ads library's analytics: one event per step of starting the provider, loading and
/// showing, and a stored count of successful shows per format.
/// </summary>
public static class AdsEvents
{
    /// <summary>
    /// Sent by name and in upper case, so renaming a member changes the analytics data.
    /// </summary>
    public enum INIT_STATE { START = 0, FAILED = 1, DONE = 2, RETRY = 3 }
    /// <summary>
    /// Sent in lower case by AdsEvent; the numbers are not sent.
    /// </summary>
    public enum STATUS { START = 0, FAILED = 1, SUCCESS = 2, RETRY = 3, MISSED = 4 }
    public enum ACTION { BUTTON_CLICKED = 0, DISPLAY = 1, LOAD = 2, NO_FILL = 3, SKIPPED = 4 }

    /// <summary>
    /// Init reads and Save writes under this key; changing it leaves earlier counts unread.
    /// </summary>
    public const string CACHE_KEY = "ADS_EVENTS_COUNT";

    /// <summary>
    /// Guards the contents of AD_COUNTS. Calls to the cache and to analytics are made outside it.
    /// </summary>
    private static readonly Lock _countsGate = new();
    private static bool _isInitialized;
    private static DataCacheLocal? _dataCacheLocal;

    public static Dictionary<AD_TYPE, int> AD_COUNTS { get; } = [];

    public static void Init()
    {
        if (_isInitialized) return;
        // Set before the cache is read, so a missing cache is not tried again by a later Init: the
        // counts then start at zero.
        _isInitialized = true;
        var stored = DataCache?.GetDictionary<AD_TYPE, int>(CACHE_KEY);
        lock (_countsGate)
        {
            AD_COUNTS.Clear();
            if (stored is not null)
                foreach (var (type, count) in stored) AD_COUNTS[type] = count;
            // TryAdd keeps what was stored: with only REWARDED = 4 in the cache, REWARDED stays 4
            // and the other two become 0.
            foreach (var type in new[] { AD_TYPE.INTERSTITIAL, AD_TYPE.REWARDED, AD_TYPE.BANNER })
                AD_COUNTS.TryAdd(type, 0);
        }
    }

    /// <summary>Forgets the process-wide state so the next <see cref="Init"/> reads the store again (tests).</summary>
    public static void ResetForTests()
    {
        // Clears memory only; the stored counts remain and are read by the next Init.
        _isInitialized = false;
        AdsAnalytics.Reset();
        _dataCacheLocal = null;
        lock (_countsGate) AD_COUNTS.Clear();
    }

    public static void Save()
    {
        Dictionary<AD_TYPE, int> copy;
        // The cache gets a copy, so a show counted meanwhile cannot change the dictionary while it
        // is being written.
        lock (_countsGate) copy = new Dictionary<AD_TYPE, int>(AD_COUNTS);
        DataCache?.SetDictionary(CACHE_KEY, copy);
    }

    /// <summary>
    /// A missing service is not remembered: the locator is asked again on the next use.
    /// </summary>
    private static DataCacheLocal? DataCache =>
        _dataCacheLocal ??= ServicesManager.Instance?.GetService<DataCacheLocal>(false);

    public static void InitializeAdProvider(INIT_STATE state, string providerName, Dictionary<string, object?>? parameters = null)
    {
        // Copied so that the caller's dictionary stays unchanged. Here "state" and "provider name"
        // overwrite the caller's entries, unlike in AdsEvent, where an existing key wins.
        var p = parameters is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        p["state"] = state.ToString();
        p["provider name"] = providerName;
        AdsAnalytics.SendEvent("initialize ad provider", 1f, p);
    }

    public static void ButtonClickedAd(AD_TYPE type, string? location, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("button clicked", type, STATUS.START, ACTION.BUTTON_CLICKED, 1, location, null, parameters);

    public static void StartDisplayAd(AD_TYPE type, string? location, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("start display", type, STATUS.START, ACTION.DISPLAY, 1, location, null, parameters);

    public static void NoFillAd(AD_TYPE type, string? location) =>
        AdsEvent("no fill", type, STATUS.MISSED, ACTION.NO_FILL, 1, location, null, null);

    public static void SuccessDisplayAd(AD_TYPE type, string? location, Dictionary<string, object?>? parameters = null)
    {
        int count;
        lock (_countsGate)
        {
            // A missing type yields 0, so its first show counts as 1. Reading and raising under
            // one lock gives simultaneous shows different numbers.
            AD_COUNTS.TryGetValue(type, out count);
            AD_COUNTS[type] = ++count;
        }
        AdsAnalytics.SetUserProperty(TypeName(type) + " count", count);
        // The new count is the event's value, where the other ad events send 1: after four stored
        // rewarded shows, this one sends 5.
        AdsEvent("success display", type, STATUS.SUCCESS, ACTION.DISPLAY, count, location, null, parameters);
        Save();
    }

    public static void FailedDisplayAd(AD_TYPE type, string error, string? location, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("failed display", type, STATUS.FAILED, ACTION.DISPLAY, 1, location, [new("error", error)], parameters);

    public static void SkippedAd(AD_TYPE type, string? location, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("skipped", type, STATUS.START, ACTION.SKIPPED, 1, location, null, parameters);

    public static void StartLoadAd(AD_TYPE type, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("start load", type, STATUS.START, ACTION.LOAD, 1, null, null, parameters);

    public static void RetryLoadAd(AD_TYPE type, int index, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("retry load", type, STATUS.RETRY, ACTION.LOAD, 1, null, [new("index", index)], parameters);

    public static void FailedLoadAd(AD_TYPE type, string error, float time, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("failed load", type, STATUS.FAILED, ACTION.LOAD, 1, null,
            [new("error", error), new("response time", ResponseMs(time))], parameters, callerFirst: true);

    public static void SuccessLoadAd(AD_TYPE type, float time, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("success load", type, STATUS.SUCCESS, ACTION.LOAD, 1, null,
            [new("response time", ResponseMs(time))], parameters, callerFirst: true);

    public static void TimeoutLoadAd(AD_TYPE type, Dictionary<string, object?>? parameters = null) =>
        AdsEvent("timeout load", type, STATUS.FAILED, ACTION.LOAD, 1, null, null, parameters);

    /// <summary>
    /// Cuts off fractions of a millisecond: 1.25 seconds gives 1250.
    /// </summary>
    private static int ResponseMs(float seconds) => (int)(seconds * 1000);

    public static string TypeName(AD_TYPE type) => type.ToString().ToLowerInvariant();

    private static void AdsEvent(string baseKey, AD_TYPE type, STATUS status, ACTION action, float value, string? location,
        KeyValuePair<string, object?>[]? extra, Dictionary<string, object?>? parameters, bool callerFirst = false)
    {
        // These keys go in first, so neither extra nor the caller can replace them.
        // BUTTON_CLICKED, for example, becomes "button clicked".
        var p = new Dictionary<string, object?>
        {
            ["ad_event_status"] = status.ToString().ToLowerInvariant(),
            ["ad_event_action"] = action.ToString().ToLowerInvariant().Replace('_', ' '),
            ["ad_type"] = TypeName(type),
        };
        // Without a location the key is left out, so a "location" in the caller's parameters can
        // still be added below.
        if (!string.IsNullOrEmpty(location)) p["location"] = location;
        // The load steps put the caller's "retry" before their own keys; an existing key keeps its value.
        if (callerFirst) AddMissing(p, parameters);
        if (extra is not null)
            foreach (var (k, v) in extra) p.TryAdd(k, v);
        if (!callerFirst) AddMissing(p, parameters);
        // The format is part of the event name, as in "retry load rewarded".
        AdsAnalytics.SendEvent(baseKey + " " + TypeName(type), value, p);
    }

    private static void AddMissing(Dictionary<string, object?> target, Dictionary<string, object?>? source)
    {
        if (source is null) return;
        foreach (var (k, v) in source) target.TryAdd(k, v);
    }
}
