/*
 * Runs the popup as a small state machine in which ActualState decides which page is visible. Init
 * must run once before any switch: it files the pages by state, fills the text placeholders and
 * shows the start state. After that, page clicks and the provider call SwitchPage, and UpdatePage
 * hides all pages before showing the chosen one. Consent answers pass through SetUserConsentValue
 * to the event and are not stored here.
 */
using Korvessa.Engine;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;
using static Velgor.Services.ExternalServices.GDPR.VelgorGDPRProvider;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>The paged consent popup: the current page follows <see cref="ActualState"/>.</summary>
public sealed class VelgorGDPRPopUp
{
    public enum KEY_TO_REPLACE { APP_NAME = 0, ORGANISATION = 1, ACCOUNT_PRIVACY_LINK = 2 }
    public enum TEXT_FORMAT { NO_MODIF = 0, FORCE_UPPER = 1, FORCE_LOWER = 2 }

    /// <summary>Texts whose "@%" placeholder is filled once at set-up.</summary>
    public sealed record FieldApplier(IReadOnlyList<IGDPRTextView?> texts, KEY_TO_REPLACE KeytoReplace, TEXT_FORMAT TextFormat);

    public const string Placeholder = "@%";

    /// <summary>The application's names, filled into the popup's texts.</summary>
    public static string ProductName { get; set; } = "Korvessa";
    public static string CompanyName { get; set; } = "Velgor";

    /// <summary>
    /// Filled by Init; until then no state has a page.
    /// </summary>
    private readonly Dictionary<STATE, GDPRPopUpPage> pageDictionary = [];

    public VelgorGDPRPopUp(IGDPRView background, IReadOnlyList<GDPRPopUpPage> pages, IReadOnlyList<FieldApplier> fields, STATE startState)
    {
        Background = background;
        Pages = pages;
        Fields = fields;
        ActualState = startState;
    }

    public IGDPRView Background { get; }
    public IReadOnlyList<GDPRPopUpPage> Pages { get; }
    public IReadOnlyList<FieldApplier> Fields { get; }
    public STATE ActualState { get; private set; }
    public IReadOnlyDictionary<STATE, GDPRPopUpPage> PageDictionary => pageDictionary;

    public event GDPRProviderConsentChangedDelegate? OnProviderChangedConsent;
    public event GDPROnPopUpClosedDelegate? OnPopUpClosed;

    /// <summary>
    /// Pages come first because UpdatePage looks them up, and texts are filled before anything is
    /// shown. A second call would throw, as the states are already in the dictionary.
    /// </summary>
    public void Init()
    {
        Application.targetFrameRate = 60;
        foreach (var page in Pages) pageDictionary.Add(page.Init(this), page);
        foreach (var field in Fields) Apply(field);
        UpdatePage();
    }

    /// <summary>
    /// Also used by the builder for link addresses. For example, APP_NAME with FORCE_UPPER turns
    /// "Korvessa" into "KORVESSA".
    /// </summary>
    public static string ValueOf(KEY_TO_REPLACE key, TEXT_FORMAT format)
    {
        var value = key switch
        {
            KEY_TO_REPLACE.APP_NAME => ProductName,
            KEY_TO_REPLACE.ORGANISATION => CompanyName,
            KEY_TO_REPLACE.ACCOUNT_PRIVACY_LINK => GDPRConfig.Instance.linkToPrivacy,
            _ => "KEY NOT FOUND",
        };
        return format switch
        {
            TEXT_FORMAT.FORCE_UPPER => value.ToUpperInvariant(),
            TEXT_FORMAT.FORCE_LOWER => value.ToLowerInvariant(),
            _ => value,
        };
    }

    /// <summary>
    /// Replaces the placeholder in the view's current text, which uses it up: if two fields name
    /// the same text, only the first one changes it.
    /// </summary>
    private static void Apply(FieldApplier field)
    {
        var value = ValueOf(field.KeytoReplace, field.TextFormat);
        foreach (var text in field.texts)
            if (text is not null) text.Text = text.Text.Replace(Placeholder, value, StringComparison.Ordinal);
    }

    public void UpdatePage()
    {
        foreach (var page in Pages) page.Hide();
        switch (ActualState)
        {
            // NONE is the closed state and the one that raises OnPopUpClosed. ANYTHING hides the
            // popup in the same way but silently.
            case STATE.NONE:
                OnPopUpClosed?.Invoke();
                SetBackgroundStatus(false);
                break;
            case STATE.ANYTHING:
                SetBackgroundStatus(false);
                break;
            default:
                if (pageDictionary.TryGetValue(ActualState, out var page)) page.Show();
                else Log.Error("[VelgorGDPRPopUp.UpdatePage] No Page for GDPR popup state : " + ActualState);
                break;
        }
    }

    public void SwitchPage(STATE state)
    {
        // Asking for the current state does nothing, so switching to NONE twice reports the
        // closing once.
        if (state == ActualState) return;
        ActualState = state;
        UpdatePage();
    }

    /// <summary>
    /// The number is cast without a range check; one that matches no page ends in the error log of
    /// UpdatePage.
    /// </summary>
    public void SwitchPage(int state) => SwitchPage((STATE)state);

    public void SetBackgroundStatus(bool isActive) => Background.Active = isActive;

    public void SetUserConsentValue(GDPRManager.CONSENT_TARGET key, CONSENT_TYPE type) => OnProviderChangedConsent?.Invoke(key, type);
}
