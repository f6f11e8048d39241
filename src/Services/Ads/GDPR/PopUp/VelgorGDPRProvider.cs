/*
 * Owns the single popup instance and passes its events on to the provider's own. Each show method
 * first calls TestShow, which builds the popup if there is none yet, and then switches to its
 * page. The same popup is reused afterwards, so texts and toggle values last between showings.
 */
using Korvessa.Engine;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>The popup provider: makes the popup from its template on first need and switches its pages.</summary>
public sealed class VelgorGDPRProvider : IPopUpProvider
{
    /// <summary>
    /// Layouts refer to these members by name, both as page states and in text ids such as
    /// "SURE.body", so renaming one breaks existing templates. NONE and ANYTHING are handled by the
    /// popup itself and need no page.
    /// </summary>
    public enum STATE
    {
        FIRST_OPEN = 0,
        FIRST_OPEN_SURE = 1,
        CONSENT_CHOICE = 2,
        SURE = 3,
        SURE_SURE = 4,
        NOTIFICATION = 5,
        NONE = 6,
        ANYTHING = 7,
    }

    public const string ProviderName = "VELGOR";

    private VelgorGDPRPopUp? _popupInstance;

    public event GDPRPopUpShownDelegate? OnPopUpShown;
    public event GDPROnPopUpClosedDelegate? OnPopUpClosed;
    public event GDPRProviderConsentChangedDelegate? OnProviderChangedConsent;

    /// <summary>Makes the popup's views: the canvas, or plain objects that tests drive.</summary>
    public static IGDPRViewFactory ViewFactory { get; set; } = new CanvasGDPRViewFactory();

    public string Name => ProviderName;

    public VelgorGDPRPopUp? PopUp => _popupInstance;

    public static bool HasTemplate(string? templateName) =>
        !string.IsNullOrEmpty(templateName) && Resources.Exists(GDPRConfig.filePath + "/" + templateName);

    public void ShowInitPopUp(string location)
    {
        TestShow();
        OnPopUpShown?.Invoke(location, false, ProviderName);
        _popupInstance?.SwitchPage(STATE.FIRST_OPEN);
    }

    /// <summary>
    /// The true passed to OnPopUpShown tells listeners that this is a repeat showing; ShowInitPopUp
    /// passes false.
    /// </summary>
    public void ReShowPopUp(string location)
    {
        TestShow();
        OnPopUpShown?.Invoke(location, true, ProviderName);
        _popupInstance?.SwitchPage(STATE.CONSENT_CHOICE);
    }

    public void ShowNotification()
    {
        TestShow();
        _popupInstance?.SwitchPage(STATE.NOTIFICATION);
    }

    public void TestShow()
    {
        if (_popupInstance is not null) return;
        var name = GDPRConfig.Instance.PopUpPrefab;
        if (!HasTemplate(name))
        {
            Log.Error("[VelgorGDPRProvider.TestShow] No GDPR popup selected in the GDPRConfig!");
            return;
        }
        var path = GDPRConfig.filePath + "/" + name;
        var layout = Resources.Load<GDPRPopUpLayout>(path);
        // Throws before _popupInstance is set, so a later show loads the template again.
        layout.Validate(path);
        var popup = GDPRPopUpBuilder.Build(layout, ViewFactory);
        _popupInstance = popup;
        // Hooked before Init, because a layout whose start state is NONE raises OnPopUpClosed
        // during Init.
        popup.OnPopUpClosed += () => OnPopUpClosed?.Invoke();
        popup.OnProviderChangedConsent += (key, type) => OnProviderChangedConsent?.Invoke(key, type);
        popup.Init();
    }
}
