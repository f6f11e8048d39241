/*
 * Defines the handler signatures for the static events of AdsManager: loads and banner closing
 * pass a status, starts pass a location, and interstitial and rewarded closing pass both.
 */
using Velgor.Services.Monetization.Ads;

namespace Velgor.Services.Monetization.Ads.Event;

public static class AdsDelegate
{
    public delegate void OnInterstitialLoaded(AD_STATUS loadingStatus);
    public delegate void OnRewardedLoaded(AD_STATUS loadingStatus);
    public delegate void OnBannerLoaded(AD_STATUS loadingStatus);
    public delegate void OnInterstitialStarted(string location);
    public delegate void OnRewardedStarted(string location);
    public delegate void OnBannerStarted(string location);
    public delegate void OnInterstitialClosed(string location, AD_STATUS displayStatus);
    public delegate void OnRewardedClosed(string location, AD_STATUS displayStatus);
    public delegate void OnBannerClosed(AD_STATUS hideStatus);
}
