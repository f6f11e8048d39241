using System.Collections;
using Korvessa.Engine;
using Velgor.ServicesManagerNS;
using Velgor.Services.Monetization.Ads;
using Velgor.Services.Monetization.AdType;
using Velgor.Extensions;

namespace Korvessa.Game;

/// <summary>
/// The game's only door to the ads service: ready flags, rewarded and interstitial shows wrapped
/// in the "in ad" flag, and the message when a video failed. Every show answers its callback.
/// </summary>
public sealed class AdManager : Behaviour
{
    public delegate void AdDelegate(bool success);

    private const float ReturnDelaySeconds = 0.1f;

    private static AdManager? _instance;
    private static volatile bool _isRewardedReady;
    private static volatile bool _isInterstitialReady;
    private static bool _inAd;
    private static Routine? _adreturnTween;

    private AdsManager? _adsManager;
    private int _bannerPauseCpt;

    static AdManager()
    {
        EngineLoop.AddResetHandler(() =>
        {
            _instance = null;
            _isRewardedReady = false;
            _isInterstitialReady = false;
            _inAd = false;
            _adreturnTween = null;
            // The ads service's events outlive a reset of the engine; a dropped facade must not keep listening.
            AdsManager.OnRewardedLoaded -= OnRewardedLoaded;
            AdsManager.OnInterstitialLoaded -= OnInterstitialLoaded;
        });
    }

    public static AdManager? Instance => Exists(_instance) ? _instance : null;

    /// <summary>Shows the "video failed" message (title, text, button); the UI sets it, else it is logged.</summary>
    public static Action<string, string, string>? ShowMessage { get; set; }

    public static bool IsRewardedReady => HasNetwork && _isRewardedReady;
    public static bool IsInterstitialReady => HasNetwork && _isInterstitialReady;
    public static bool IsInAd => _inAd;

    /// <summary>The ads service once the locator has started every service; null before or without one.</summary>
    public AdsManager? AdsService => _adsManager;

    private static bool HasNetwork => Reachability.InternetReachability != NetworkReachability.NotReachable;

    protected override void Awake()
    {
        _instance = this;
        StartRoutine(WaitForServices());
    }

    protected override void OnDestroy()
    {
        AdsManager.OnRewardedLoaded -= OnRewardedLoaded;
        AdsManager.OnInterstitialLoaded -= OnInterstitialLoaded;
    }

    private IEnumerator WaitForServices()
    {
        while (ServicesManager.Instance is not { IsInitialized: true }) yield return WaitForEndOfFrame.Instance;
        _adsManager = ServicesManagerGettersGenerated.GetAdsManager();
        if (_adsManager is null) yield break;
        _isRewardedReady = _adsManager.IsAdReady(AD_TYPE.REWARDED);
        AdsManager.OnRewardedLoaded += OnRewardedLoaded;
        AdsManager.OnInterstitialLoaded += OnInterstitialLoaded;
    }

    // A failed load leaves the flag as it is: only a loaded ad counts as ready.
    private static void OnRewardedLoaded(AD_STATUS loadingStatus)
    {
        Log.Info("OnRewardedLoaded");
        if (loadingStatus.IsSuccess()) _isRewardedReady = true;
    }

    private static void OnInterstitialLoaded(AD_STATUS loadingStatus)
    {
        if (loadingStatus.IsSuccess()) _isInterstitialReady = true;
    }

    public async Task ShowRewarded(string placement, AdDelegate? callback)
    {
        if (!IsRewardedReady || _adsManager is null)
        {
            callback?.Invoke(false);
            Log.Warning("RV not ready");
            AfterRefusal(AD_TYPE.REWARDED);
            return;
        }
        OnAdStart();
        _isRewardedReady = false;
        var status = await ShowSafely(_adsManager.ShowRewarded(placement));
        var success = status == AD_STATUS.SUCCESS_REWARD;
        Answer(callback, success);
        if (!success) ShowVideoFailed();
        OnAdReturn();
    }

    public async Task ShowInterstitial(string placement, AdDelegate? callback)
    {
        if (!IsInterstitialReady || _adsManager is null)
        {
            callback?.Invoke(false);
            AfterRefusal(AD_TYPE.INTERSTITIAL);
            return;
        }
        OnAdStart();
        _isInterstitialReady = false;
        var status = await ShowSafely(_adsManager.ShowInterstitial(placement));
        var success = status.IsSuccess();
        Answer(callback, success);
        if (!success) ShowVideoFailed();
        OnAdReturn();
    }

    // A caller's fault must not leave the game counting as in an ad, with every tap refused for good.
    private static void Answer(AdDelegate? callback, bool success)
    {
        try
        {
            callback?.Invoke(success);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // Only a finished load raises a flag, and the ads service loads again only after a show: an ad
    // that loaded before we listened, or a load run that gave up, would keep the format out for
    // the whole session. A refused show takes up the first and asks for a new load in the second.
    private void AfterRefusal(AD_TYPE type)
    {
        if (_adsManager is not { IsInitialized: true } ads || !HasNetwork) return;
        if (ads.IsAdReady(type))
        {
            if (type == AD_TYPE.REWARDED) _isRewardedReady = true;
            else _isInterstitialReady = true;
            return;
        }
        ads.GetMechanism(type)?.LoadAd().HandleBackgroundException();
    }

    // A fault of the ads library is a failed show for the game, never a lost callback.
    private static async Task<AD_STATUS> ShowSafely(Task<AD_STATUS> show)
    {
        try
        {
            return await show;
        }
        catch (Exception e)
        {
            Log.Warning("[AdManager] Show failed: " + e.Message);
            return AD_STATUS.FAILURE_RETRYABLE;
        }
    }

    public static void OnAdStart()
    {
        _adreturnTween?.Stop();
        _adreturnTween = null;
        _inAd = true;
    }

    public static void OnAdReturn()
    {
        _adreturnTween?.Stop();
        if (Instance is { } owner) _adreturnTween = owner.StartRoutine(ClearInAdLater());
        else _inAd = false;
    }

    private static IEnumerator ClearInAdLater()
    {
        yield return new WaitForSecondsRealtime(ReturnDelaySeconds);
        _inAd = false;
        _adreturnTween = null;
    }

    private static void ShowVideoFailed()
    {
        if (ShowMessage is { } show) show("Error", "Video Failed", "Ok");
        else Log.Warning("[AdManager] Video Failed");
    }

    public void CloseBanner() => _adsManager?.HideBanner().HandleBackgroundException();

    public void PauseBanner() => _bannerPauseCpt++;

    public void ResumeBanner()
    {
        if (_bannerPauseCpt <= 0) return;
        _bannerPauseCpt--;
        if (_bannerPauseCpt == 0) _adsManager?.ShowBanner("").HandleBackgroundException();
    }
}
