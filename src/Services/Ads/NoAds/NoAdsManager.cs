using Korvessa.Engine;

namespace Velgor.NoAds;

public static class NoAdsDelegate
{
    public delegate void OnNoAdsEnabled();
    public delegate void OnNoAdsDisabled();
}

/// <summary>
/// The player's no-ads option, stored under "NoAdsDataStore" (1 = on) by whoever sells it.
/// Read once per process; a purchase during the run stores the value and calls
/// <see cref="SetNoAds"/>, which takes effect at once.
/// </summary>
public sealed class NoAdsManager
{
    public const string NOADS_DATASTORE = "NoAdsDataStore";

    private static NoAdsManager? _instance;
    private bool _noAdsEnabled;

    public static event NoAdsDelegate.OnNoAdsDisabled? OnNoAdsDisabled;
    public static event NoAdsDelegate.OnNoAdsEnabled? OnNoAdsEnabled;

    public static NoAdsManager Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            _instance = new NoAdsManager();
            _instance.Init();
            return _instance;
        }
    }

    public static bool IsNoAdsEnabled() => Instance._noAdsEnabled;

    public void Init() => _noAdsEnabled = PreferenceStore.GetInt(NOADS_DATASTORE, 0) == 1;

    /// <summary>Changes the option now (a purchase or its refund): stores it and tells the listeners,
    /// so it takes effect in this run, not only at the next start.</summary>
    public static void SetNoAds(bool enabled)
    {
        PreferenceStore.SetInt(NOADS_DATASTORE, enabled ? 1 : 0);
        PreferenceStore.Save();
        if (Instance._noAdsEnabled == enabled) return;
        Instance._noAdsEnabled = enabled;
        if (enabled) OnNoAdsEnabled?.Invoke();
        else OnNoAdsDisabled?.Invoke();
    }

    /// <summary>Forgets the cached answer so the next question reads the store again (tests).</summary>
    public static void ResetForTests() => _instance = null;
}
