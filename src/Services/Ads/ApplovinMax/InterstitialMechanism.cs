/*
 * Connects the interstitial events and calls of the SDK to AdMechanism. The SDK itself answers
 * whether an ad is ready, so no readiness is stored here. An awaited Display ends when the ad is
 * hidden or fails to display; the displayed event only raises Started. The constructor subscribes
 * and Detach removes the same five handlers, so the two lists must change together.
 */
using Korvessa.Services;

namespace Velgor.ApplovinMax;

public sealed class InterstitialMechanism : AdMechanism
{
    public InterstitialMechanism(MediationSdk sdk, string adId) : base(sdk, adId)
    {
        var c = sdk.Interstitial;
        c.OnAdLoadedEvent += OnLoadedEvent;
        c.OnAdLoadFailedEvent += OnFailedToLoadEvent;
        c.OnAdDisplayFailedEvent += OnFailedToDisplayEvent;
        c.OnAdDisplayedEvent += OnDisplayedEvent;
        c.OnAdHiddenEvent += OnDismissedEvent;
    }

    public override event AdStarted? Started;

    /// <summary>Unhooks from the SDK when the bridge is replaced.</summary>
    public void Detach()
    {
        var c = Sdk.Interstitial;
        c.OnAdLoadedEvent -= OnLoadedEvent;
        c.OnAdLoadFailedEvent -= OnFailedToLoadEvent;
        c.OnAdDisplayFailedEvent -= OnFailedToDisplayEvent;
        c.OnAdDisplayedEvent -= OnDisplayedEvent;
        c.OnAdHiddenEvent -= OnDismissedEvent;
    }

    public override bool IsReady() => Sdk.IsInterstitialReady(_adId);
    protected override void LoadAdFromSdk() => Sdk.LoadInterstitial(_adId);
    protected override void DisplayFromSdk() => Sdk.ShowInterstitial(_adId);
    protected override void OnDisplayed() => Started?.Invoke();
}
