/*
 * Runs loading and display for one ad format, while subclasses supply the provider calls and the
 * readiness test. DisplayAd goes through CanDisplay, LoadBeforeDisplay and DisplayAdFromProvider
 * in that order, and the first step that does not succeed ends it with its status. Loading goes
 * through the back-off, which calls AttemptToLoadAd for each attempt and reads its AsyncResult to
 * decide whether to go on. Analytics events are raised along the way.
 */
using Velgor.ExpBackOff;
using Velgor.Extensions;
using Velgor.Services.ExternalServices.Ads;
using Velgor.Services.Monetization.Ads;

namespace Velgor.Services.Monetization.AdType;

/// <summary>
/// Stands between the ads manager and the provider for one format: the display check, loading
/// with back-off, the display pipeline and its analytics.
/// </summary>
public abstract class AdTypeMechanism
{
    protected readonly AD_TYPE _selfType;
    protected readonly AdsManager _adsManager;
    protected readonly AbstractAdsProvider _providerInstance;
    protected readonly ExponentialBackOffAsync _loadingBackOff;
    protected float _startLoadTime;

    protected AdTypeMechanism(AD_TYPE selfType, AdsManager adsManager, AbstractAdsProvider provider, LoadingConfigTemplate loading)
    {
        _selfType = selfType;
        _adsManager = adsManager;
        _providerInstance = provider;
        _loadingBackOff = new ExponentialBackOffAsync(AttemptToLoadAd, loading.InitialTimeToWait, loading.Multiplier,
            loading.AttemptTimeoutMs, loading.MaximumRepetition)
        {
            Delay = AdsClock.Delay,
        };
    }

    public AD_TYPE SelfType => _selfType;

    /// <summary>
    /// Read on each use, so a provider set on the manager later takes effect; the back-off values
    /// were fixed in the constructor.
    /// </summary>
    protected AdsConfigProvider Settings => _adsManager.AdsConfigProvider ?? AdsConfigProvider.Instance;

    public abstract bool IsAdReady();
    protected abstract Task<AD_STATUS> LoadFromProvider();
    protected abstract Task<AD_STATUS> DisplayAdFromProvider(string location);

    public virtual AD_STATUS CanDisplay() => _adsManager.IsInitialized ? AD_STATUS.SUCCESS : AD_STATUS.FAILURE_RETRYABLE;

    /// <summary>
    /// The back-off answers only true or false, so a load that gives up is reported as definite,
    /// even if its last attempt was retryable.
    /// </summary>
    public async Task<AD_STATUS> LoadAd() =>
        await _loadingBackOff.Start().ConfigureAwait(false) ? AD_STATUS.SUCCESS : AD_STATUS.FAILURE_DEFINITE;

    public async Task<AsyncResult> AttemptToLoadAd(int attemptIndex)
    {
        // Only the first attempt sets the start time, so the elapsed time of a later one includes
        // the earlier attempts and the waits between them.
        if (attemptIndex == 0)
        {
            _startLoadTime = AdsClock.GameTime();
            AdsEvents.StartLoadAd(_selfType);
        }
        AdsEvents.RetryLoadAd(_selfType, attemptIndex);
        var status = await LoadFromProvider().ConfigureAwait(false);
        var elapsed = AdsClock.GameTime() - _startLoadTime;
        var retry = new Dictionary<string, object?> { ["retry"] = _loadingBackOff.RepetitionIndex };
        if (status.IsSuccess()) AdsEvents.SuccessLoadAd(_selfType, elapsed, retry);
        else AdsEvents.FailedLoadAd(_selfType, "Not tracked", elapsed, retry);
        return ToBackOffResult(status);
    }

    /// <summary>
    /// Either success stops the back-off and only a retryable failure asks for another attempt. Any
    /// other status throws.
    /// </summary>
    public static AsyncResult ToBackOffResult(AD_STATUS status) => status switch
    {
        AD_STATUS.SUCCESS or AD_STATUS.SUCCESS_REWARD => AsyncResult.SUCCEEDED,
        AD_STATUS.FAILURE_DEFINITE => AsyncResult.FAILED_DEFINITE,
        AD_STATUS.FAILURE_RETRYABLE => AsyncResult.FAILED_RETRYABLE,
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
    };

    public virtual async Task<AD_STATUS> LoadBeforeDisplay(string location)
    {
        if (IsAdReady()) return AD_STATUS.SUCCESS;
        var load = LoadAd();
        var maxTime = Settings.LoadingScreenMaxTime;
        // Zero or less means no time limit: the caller waits until the back-off succeeds or gives
        // up.
        if (maxTime <= 0) return await load.ConfigureAwait(false);

        // Whole seconds only; the delay is listed first so that it wins a tie.
        var delay = AdsClock.Delay((int)maxTime * 1000);
        // With a maximum of 2.9 the delay is 2000 ms. If it finishes first, the display is given
        // up but the load is not cancelled, so its ad may be ready for a later call.
        var first = await Task.WhenAny(delay, load).ConfigureAwait(false);
        if (first == load) return await load.ConfigureAwait(false);
        AdsEvents.FailedDisplayAd(_selfType, "Not loaded", location);
        AdsEvents.NoFillAd(_selfType, location);
        // Nobody awaits the load from here on, so a later exception is left to this handler.
        load.HandleBackgroundException();
        return AD_STATUS.FAILURE_RETRYABLE;
    }

    public virtual async Task<AD_STATUS> DisplayAd(string location)
    {
        var status = CanDisplay();
        if (!status.IsSuccess()) return status;
        AdsEvents.ButtonClickedAd(_selfType, location);
        status = await LoadBeforeDisplay(location).ConfigureAwait(false);
        if (!status.IsSuccess()) return status;
        AdsEvents.StartDisplayAd(_selfType, location);
        status = await DisplayAdFromProvider(location).ConfigureAwait(false);
        if (status.IsSuccess()) AdsEvents.SuccessDisplayAd(_selfType, location);
        else AdsEvents.FailedDisplayAd(_selfType, "Not tracked", location);
        // For a rewarded ad, plain SUCCESS means it was shown without earning the reward; an
        // earned one returns SUCCESS_REWARD.
        if (_selfType == AD_TYPE.REWARDED && status == AD_STATUS.SUCCESS) AdsEvents.SkippedAd(_selfType, location);
        return status;
    }
}
