/*
 * Connects the banner format to the provider and raises the manager's banner events. Loading and
 * display run through the base class, which calls the overrides here; CloseAd is called directly
 * and goes straight to the provider.
 */
using Velgor.NoAds;
using Velgor.Services.Monetization.Ads;

namespace Velgor.Services.Monetization.AdType;

public sealed class BannerTypeMechanism : AdTypeMechanism
{
    public BannerTypeMechanism(AdsManager adsManager, AbstractAdsProvider provider)
        : base(AD_TYPE.BANNER, adsManager, provider, (adsManager.AdsConfigProvider ?? AdsConfigProvider.Instance).BannerLoadConfig) { }

    public override bool IsAdReady() => _providerInstance.IsBannerReady();

    /// <summary>
    /// Runs once per back-off attempt, so the loaded event can fire several times for one LoadAd,
    /// failures included.
    /// </summary>
    protected override async Task<AD_STATUS> LoadFromProvider()
    {
        var status = await _providerInstance.LoadBanner().ConfigureAwait(false);
        AdsManager.TriggerOnBannerLoaded(status);
        return status;
    }

    /// <summary>
    /// Initialization is checked first, since that failure can pass with time; no-ads is a definite
    /// refusal.
    /// </summary>
    public override AD_STATUS CanDisplay()
    {
        if (!_adsManager.IsInitialized) return AD_STATUS.FAILURE_RETRYABLE;
        return NoAdsManager.IsNoAdsEnabled() ? AD_STATUS.FAILURE_DEFINITE : AD_STATUS.SUCCESS;
    }

    protected override async Task<AD_STATUS> DisplayAdFromProvider(string location)
    {
        var status = await _providerInstance.DisplayBanner().ConfigureAwait(false);
        AdsManager.TriggerOnBannerStarted(location);
        return status;
    }

    /// <summary>
    /// Skips CanDisplay, so a banner can still be hidden after no-ads is enabled.
    /// </summary>
    public async Task<AD_STATUS> CloseAd()
    {
        var status = await _providerInstance.HideBanner().ConfigureAwait(false);
        AdsManager.TriggerOnBannerClosed(status);
        return status;
    }

    public Task<AD_STATUS> TemporaryHideBanner() => Task.FromResult(AD_STATUS.SUCCESS);

    public Task<AD_STATUS> ReShowBannerIfNeeded() => Task.FromResult(AD_STATUS.SUCCESS);
}
