/*
 * Decides when an interstitial may be shown and passes loading and display to the provider. The
 * DisplayAdAfter methods record the game's result and then call DisplayAd, which consults
 * CanDisplay; that weighs the timers and game counts against the settings. After a successful show
 * the counts and times start again.
 */
using Velgor.NoAds;
using Velgor.Services.Monetization.Ads;

namespace Velgor.Services.Monetization.AdType;

/// <summary>The interstitial: a full-screen format behind pacing rules of game time and game counts.</summary>
public sealed class InterstitialTypeMechanism : FullscreenMechanism
{
    /// <summary>
    /// Latched: once the first wait has passed it stays true, even though a reset moves
    /// OnGameStartTime.
    /// </summary>
    private bool _isTimeSinceStartupElapsed;
    /// <summary>
    /// Keeps its value until another entry method sets it, so a bare DisplayAd follows the rule
    /// chosen last.
    /// </summary>
    private bool _ignoreGameCondition;
    private bool _isLastGameWon;

    public InterstitialTypeMechanism(AdsManager adsManager, AbstractAdsProvider provider)
        : base(AD_TYPE.INTERSTITIAL, adsManager, provider, (adsManager.AdsConfigProvider ?? AdsConfigProvider.Instance).InterstitialLoadConfig) { }

    /// <summary>
    /// Negative means no ad has been seen yet, which lifts the wait between two ads.
    /// </summary>
    public float LastTimeAdsSeen { get; set; } = -1f;
    public float OnGameStartTime { get; set; }
    public int WonGamesCount { get; set; }
    public int LostGamesCount { get; set; }

    public override bool IsAdReady() => _providerInstance.IsInterstitialReady();

    protected override async Task<AD_STATUS> LoadFromProvider()
    {
        var status = await _providerInstance.LoadInterstitial().ConfigureAwait(false);
        AdsManager.TriggerOnInterstitialLoaded(status);
        return status;
    }

    protected override async Task<AD_STATUS> DisplayAdFromProvider(string location)
    {
        AdsManager.TriggerOnInterstitialStarted(location);
        var status = await _providerInstance.DisplayInterstitial().ConfigureAwait(false);
        AdsManager.TriggerOnInterstitialClosed(location, status);
        return status;
    }

    public override AD_STATUS CanDisplay()
    {
        if (!_adsManager.IsInitialized) return AD_STATUS.FAILURE_RETRYABLE;
        if (NoAdsManager.IsNoAdsEnabled()) return AD_STATUS.FAILURE_DEFINITE;
        var s = Settings;
        bool allowed;
        // Timer-only calls need both intervals. Otherwise the setting asks for timers and games
        // together, or for either one, provided the win/lose condition holds.
        if (_ignoreGameCondition) allowed = AreTimeIntervalsRespected();
        else if (s.PrintWhenTimersAndGamesConditionsAreFulfilled) allowed = AreTimeIntervalsRespected() && AreGameConditionsRespected();
        else allowed = WinLoseConditionFulfilled() && (AreTimeIntervalsRespected() || AreGameConditionsRespected());
        return allowed ? AD_STATUS.SUCCESS : AD_STATUS.FAILURE_RETRYABLE;
    }

    public Task<AD_STATUS> DisplayAdAfterWonGame(string location)
    {
        // The flags and the count must be set before DisplayAd, because CanDisplay reads them.
        _ignoreGameCondition = false;
        _isLastGameWon = true;
        WonGamesCount++;
        return DisplayAd(location);
    }

    public Task<AD_STATUS> DisplayAdAfterLostGame(string location)
    {
        _ignoreGameCondition = false;
        _isLastGameWon = false;
        LostGamesCount++;
        return DisplayAd(location);
    }

    public Task<AD_STATUS> DisplayAdWithTimerConditionOnly(string location)
    {
        _ignoreGameCondition = true;
        return DisplayAd(location);
    }

    /// <summary>
    /// FullscreenMechanism calls this after a successful show of either full-screen format, so a
    /// rewarded ad also restarts the interstitial's pacing.
    /// </summary>
    public void ResetConditionalParametersAfterDisplay()
    {
        var now = AdsClock.GameTime();
        OnGameStartTime = now;
        LastTimeAdsSeen = now;
        WonGamesCount = 0;
        LostGamesCount = 0;
        _isLastGameWon = false;
    }

    public bool IsTimeSinceStartupElapsed()
    {
        if (_isTimeSinceStartupElapsed) return true;
        _isTimeSinceStartupElapsed = AdsClock.GameTime() - OnGameStartTime >= Settings.TimeBeforeFirstAd;
        return _isTimeSinceStartupElapsed;
    }

    public bool IsTimeBetweenTwoAdsElapsed() =>
        LastTimeAdsSeen < 0 || AdsClock.GameTime() - LastTimeAdsSeen >= Settings.TimeBetweenAds;

    public bool AreTimeIntervalsRespected() => IsTimeSinceStartupElapsed() && IsTimeBetweenTwoAdsElapsed();

    /// <summary>
    /// Holds back only after a lost game, with the setting on and too few losses: with a threshold
    /// of 2, one loss blocks and the second passes.
    /// </summary>
    public bool WinLoseConditionFulfilled() =>
        _isLastGameWon || !Settings.OnlyPrintAfterLoseWhenMaxLoseReached || LostGamesCount >= Settings.LostGamesCountBetweenAds;

    /// <summary>
    /// Enough wins or enough losses pass alone. With thresholds of 3 wins, 2 losses and 3 games, 2
    /// wins and 1 loss reach only the total, so WinLoseConditionFulfilled decides: true if the last
    /// game was won, false if it was lost and the lose-only setting is on.
    /// </summary>
    public bool AreGameConditionsRespected()
    {
        var s = Settings;
        if (WonGamesCount >= s.WonGamesCountBetweenAds) return true;
        if (LostGamesCount >= s.LostGamesCountBetweenAds) return true;
        if (WonGamesCount + LostGamesCount < s.GamesCountBetweenAds) return false;
        return WinLoseConditionFulfilled();
    }
}
