/*
 * Turns popup displays and consent changes into calls on AdsAnalytics; GDPRManager calls it before
 * it shows the popup and once a new answer is set, ahead of its own listeners.
 */
using Velgor.Services.ExternalServices.Ads;
using Velgor.Services.ExternalServices.GDPR;

namespace Velgor.Services.ExternalServices.Analytics;

/// <summary>The consent library's analytics, through the hub, to every provider.</summary>
public static class GDPREvents
{
    public enum CONSENT_TYPE
    {
        UNKNOWN = 0,
        ACCEPTED = 1,
        DENIED = 2,
    }

    public static void PopUpShow(bool isCustom, string location) =>
        AdsAnalytics.SendEvent("show popup GDPR", 1f, new Dictionary<string, object?> { ["custom"] = isCustom, ["location"] = location });

    public static void ConsentChange(GDPRManager.CONSENT_TARGET consentKey, CONSENT_TYPE value)
    {
        // The target becomes part of the event name: an accepted ads answer goes out as "set
        // consent GDPR ADS".
        AdsAnalytics.SendEvent("set consent GDPR " + consentKey, 1f, new Dictionary<string, object?> { ["consent"] = value.ToString() });
        AdsAnalytics.SetUserProperty("gdpr consent " + consentKey, value.ToString());
    }
}
