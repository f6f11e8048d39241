using Velgor.Extensions;
using Velgor.Services.Monetization.Ads;

namespace Velgor.Services.Monetization.AdType;

/// <summary>The rewarded format: a waiting screen for long shows, and the reward callback on the main thread.</summary>
public sealed class RewardedTypeMechanism : FullscreenMechanism
{
    private const int WaitingScreenDelayMs = 2000;

    private IAdScreenInstance? _rewardWaitingScreenInstance;
    private CancellationTokenSource? _waitingScreenTimer;

    public RewardedTypeMechanism(AdsManager adsManager, AbstractAdsProvider provider)
        : base(AD_TYPE.REWARDED, adsManager, provider, (adsManager.AdsConfigProvider ?? AdsConfigProvider.Instance).RewardedLoadConfig) { }

    public override bool IsAdReady() => _providerInstance.IsRewardedReady();

    protected override async Task<AD_STATUS> LoadFromProvider()
    {
        var status = await _providerInstance.LoadRewarded().ConfigureAwait(false);
        AdsManager.TriggerOnRewardedLoaded(status);
        return status;
    }

    protected override async Task<AD_STATUS> DisplayAdFromProvider(string location)
    {
        ShowRewardWaitingScreen().HandleBackgroundException();
        try
        {
            AdsManager.TriggerOnRewardedStarted(location);
            var status = await _providerInstance.DisplayRewarded().ConfigureAwait(false);
            AdsManager.TriggerOnRewardedClosed(location, status);
            return status;
        }
        finally
        {
            // Also after a fault, so the timer cannot put up a screen that nobody takes down.
            DestroyRewardWaitingScreen();
        }
    }

    public async Task<AD_STATUS> DisplayAd(string location, Action? rewardedCallBack)
    {
        var status = await DisplayAd(location).ConfigureAwait(false);
        if (status == AD_STATUS.SUCCESS_REWARD && rewardedCallBack is not null) OnMainThread(rewardedCallBack);
        return status;
    }

    private async Task ShowRewardWaitingScreen()
    {
        var timer = new CancellationTokenSource();
        Interlocked.Exchange(ref _waitingScreenTimer, timer)?.Cancel();
        await AdsClock.Delay(WaitingScreenDelayMs).ConfigureAwait(false);
        if (timer.IsCancellationRequested) return;
        // Checked again on the main thread: a show that ended on another thread in between has
        // already queued its destruction, which would run before this creation.
        OnMainThread(() =>
        {
            if (!timer.IsCancellationRequested) ObjectCreateRewardWaitingScreen();
        });
    }

    private void DestroyRewardWaitingScreen()
    {
        Interlocked.Exchange(ref _waitingScreenTimer, null)?.Cancel();
        OnMainThread(ObjectDestroyRewardWaitingScreen);
    }

    private void ObjectCreateRewardWaitingScreen()
    {
        if (_rewardWaitingScreenInstance is { IsAlive: true }) return;
        _rewardWaitingScreenInstance = AdScreenTemplates.Instantiate(Settings.RewardWaitingScreenPrefab);
    }

    private void ObjectDestroyRewardWaitingScreen()
    {
        if (_rewardWaitingScreenInstance is { IsAlive: true } screen) screen.Destroy();
        _rewardWaitingScreenInstance = null;
    }
}
