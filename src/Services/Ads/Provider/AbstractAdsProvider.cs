/*
 * Sets out what a bridge to an ad SDK must offer: start-up, consent and, for interstitial,
 * rewarded and banner ads, an id check, a readiness check, loading and display. Loading, showing
 * and hiding return tasks that end in an AD_STATUS. Subclasses must supply everything except
 * configuration set-up and detaching, which have default bodies.
 */
namespace Velgor.Services.Monetization.Ads;

/// <summary>The contract between the ads manager and one ad-mediation SDK.</summary>
public abstract class AbstractAdsProvider
{
    protected AdsConfigProvider? genericConfiguration;
    protected MediationConfigTemplate? specificConfiguration;

    public abstract string Name { get; }
    public abstract bool IsReady { get; }
    public abstract bool IsInterstitialReady();
    public abstract bool IsRewardedReady();
    public abstract bool IsBannerReady();

    /// <summary>
    /// Takes the shared settings from the manager; a subclass with settings of its own overrides
    /// this and calls the base to keep genericConfiguration filled.
    /// </summary>
    public virtual void SetupConfigurations(AdsManager managerInstance) =>
        genericConfiguration = managerInstance.AdsConfigProvider;

    public abstract Task<bool> Init(AdsManager managerInstance);
    public abstract void SetUserConsent(bool consent);
    public abstract bool IsInterstitialIdSetup();
    public abstract bool IsRewardedIdSetup();
    public abstract bool IsBannerIdSetup();
    public abstract Task<AD_STATUS> LoadInterstitial();
    public abstract Task<AD_STATUS> LoadRewarded();
    public abstract Task<AD_STATUS> LoadBanner();
    public abstract Task<AD_STATUS> DisplayInterstitial();
    public abstract Task<AD_STATUS> DisplayRewarded();
    public abstract Task<AD_STATUS> DisplayBanner();
    public abstract Task<AD_STATUS> HideBanner();

    /// <summary>Unhooks the bridge from its SDK when the manager drops it.</summary>
    public virtual void Detach()
    {
    }
}
