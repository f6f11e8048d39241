/*
 * Carries consent news in two steps: a popup provider raises its own events with the bare new
 * answer, and GDPRManager listens to them and raises static events, where a change also names the
 * answer it replaced.
 */
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;

namespace Velgor.Services.ExternalServices.GDPR;

public delegate void GDPRConsentChangedDelegate(GDPRManager.CONSENT_TARGET consentKey, CONSENT_TYPE oldConsent, CONSENT_TYPE newConsent);
public delegate void GDPRInitializedDelegate();
public delegate void GDPRPopUpShownDelegate(string location, bool isForced, string provider);
public delegate void GDPROnPopUpClosedDelegate();
/// <summary>
/// Has no old value, because the manager looks that up itself before it stores the new one.
/// </summary>
public delegate void GDPRProviderConsentChangedDelegate(GDPRManager.CONSENT_TARGET consentKey, CONSENT_TYPE consentType);

/// <summary>What asks the player: shows the popup and reports its answers and closes.</summary>
public interface IPopUpProvider
{
    event GDPRPopUpShownDelegate OnPopUpShown;
    event GDPROnPopUpClosedDelegate OnPopUpClosed;
    event GDPRProviderConsentChangedDelegate OnProviderChangedConsent;
    string Name { get; }
    void ShowInitPopUp(string location);
    void ReShowPopUp(string location);
    void ShowNotification();
}

public static class GdprManagerVersion
{
    public const string Version = "3.1.1";
}
