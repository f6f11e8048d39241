/*
 * Holds the ads events and a trigger method for each. C# lets only the declaring class raise an
 * event, so other code reports through the TriggerOn methods. A trigger runs the handlers on the
 * calling thread, one after another, and does nothing when there are none.
 */
using Velgor.Services.Monetization.Ads.Event;

namespace Velgor.Services.Monetization.Ads;

// Process-wide events: handlers survive a reset of the service. Field-like events swap their
// handler list with a compare-and-swap, so any thread may subscribe.
public sealed partial class AdsManager
{
    /// <summary>
    /// Being static, these events keep their subscribers alive until they unsubscribe.
    /// </summary>
    public static event AdsDelegate.OnInterstitialLoaded? OnInterstitialLoaded;
    public static event AdsDelegate.OnInterstitialStarted? OnInterstitialStarted;
    public static event AdsDelegate.OnInterstitialClosed? OnInterstitialClosed;
    public static event AdsDelegate.OnRewardedLoaded? OnRewardedLoaded;
    public static event AdsDelegate.OnRewardedStarted? OnRewardedStarted;
    public static event AdsDelegate.OnRewardedClosed? OnRewardedClosed;
    public static event AdsDelegate.OnBannerLoaded? OnBannerLoaded;
    public static event AdsDelegate.OnBannerStarted? OnBannerStarted;
    public static event AdsDelegate.OnBannerClosed? OnBannerClosed;

    /// <summary>
    /// An exception from a handler reaches the caller of the trigger and stops the handlers after
    /// it. The same goes for the other triggers below.
    /// </summary>
    public static void TriggerOnInterstitialLoaded(AD_STATUS status) => OnInterstitialLoaded?.Invoke(status);
    public static void TriggerOnInterstitialStarted(string location) => OnInterstitialStarted?.Invoke(location);
    public static void TriggerOnInterstitialClosed(string location, AD_STATUS status) => OnInterstitialClosed?.Invoke(location, status);
    public static void TriggerOnRewardedLoaded(AD_STATUS status) => OnRewardedLoaded?.Invoke(status);
    public static void TriggerOnRewardedStarted(string location) => OnRewardedStarted?.Invoke(location);
    public static void TriggerOnRewardedClosed(string location, AD_STATUS status) => OnRewardedClosed?.Invoke(location, status);
    public static void TriggerOnBannerLoaded(AD_STATUS status) => OnBannerLoaded?.Invoke(status);
    public static void TriggerOnBannerStarted(string location) => OnBannerStarted?.Invoke(location);
    public static void TriggerOnBannerClosed(AD_STATUS status) => OnBannerClosed?.Invoke(status);
}
