/*
 * Holds the popup's data as plain fields that GDPRPopUpBuilder reads to make views and pages. Enum
 * values are written as their names in JSON. Validate is to be called after loading and before
 * building, so that a broken template stops with a message naming the resource and the field
 * rather than failing later inside a page.
 */
using System.Text.Json.Serialization;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>The popup's designer data ("GDPR/" + the template name): its pages, texts and toggles.</summary>
public sealed class GDPRPopUpLayout
{
    /// <summary>
    /// ANYTHING shows no page and no background, so a popup with the default start stays invisible
    /// until its page is switched.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<VelgorGDPRProvider.STATE>))]
    public VelgorGDPRProvider.STATE startState = VelgorGDPRProvider.STATE.ANYTHING;
    public List<GDPRPageLayout> pages = [];
    public List<GDPRFieldLayout> fields = [];

    /// <summary>
    /// Throws InvalidDataException at the first problem found. For text ids it checks only the page
    /// part, so "SURE.other" passes when a SURE page exists, and the builder then finds no view for
    /// it.
    /// </summary>
    public void Validate(string path)
    {
        if (pages is null || pages.Count == 0) throw new InvalidDataException($"Resource \"{path}\": field \"pages\" is empty");
        foreach (var page in pages)
        {
            if (page.toggles is null) throw new InvalidDataException($"Resource \"{path}\": field \"toggles\" of page {page.pageState} is missing");
            foreach (var role in page.RequiredRoles)
                if (!page.toggles.Any(t => t.role == role))
                    throw new InvalidDataException($"Resource \"{path}\": field \"toggles\" of page {page.pageState} lacks the role \"{role}\"");
        }
        foreach (var field in fields ?? [])
            foreach (var id in field.texts ?? [])
                if (!pages.Any(p => id.StartsWith(p.pageState + ".", StringComparison.Ordinal)))
                    throw new InvalidDataException($"Resource \"{path}\": field \"texts\" names an unknown text \"{id}\"");
    }
}

public enum GDPRPageKind
{
    Plain,
    First,
    FirstSure,
    ChooseConsent,
}

public sealed class GDPRPageLayout
{
    [JsonConverter(typeof(JsonStringEnumConverter<GDPRPageKind>))]
    public GDPRPageKind kind = GDPRPageKind.Plain;
    /// <summary>
    /// Must differ from page to page, because the popup keys its pages by this state and a
    /// duplicate makes its Init throw.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<VelgorGDPRProvider.STATE>))]
    public VelgorGDPRProvider.STATE pageState;
    /// <summary>
    /// Where the main button leads. Left at NONE, a click closes the popup.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<VelgorGDPRProvider.STATE>))]
    public VelgorGDPRProvider.STATE mainClickState = VelgorGDPRProvider.STATE.NONE;
    [JsonConverter(typeof(JsonStringEnumConverter<VelgorGDPRProvider.STATE>))]
    public VelgorGDPRProvider.STATE secondClickState = VelgorGDPRProvider.STATE.NONE;
    public bool needBackground = true;
    public string title = "";
    public string body = "";
    public List<GDPRToggleLayout> toggles = [];
    public string? linkText;
    /// <summary>
    /// Null means the page has no link. A "@%" inside is replaced by the configured privacy address
    /// during the build.
    /// </summary>
    public string? linkUrl;
    public string? mainButton;
    public string? secondButton;

    /// <summary>
    /// Roles that must be among the page's toggles for Validate to pass; a plain page may have
    /// none.
    /// </summary>
    public IEnumerable<string> RequiredRoles => kind switch
    {
        GDPRPageKind.First or GDPRPageKind.FirstSure or GDPRPageKind.ChooseConsent => ["YearOld", "Agree", "Ads", "Analytics"],
        _ => [],
    };
}

public sealed class GDPRToggleLayout
{
    /// <summary>YearOld, Agree, Ads or Analytics: which field of its page the toggle is.</summary>
    public string role = "";
    [JsonConverter(typeof(JsonStringEnumConverter<GDPRManager.CONSENT_TARGET>))]
    public GDPRManager.CONSENT_TARGET id;
    public string text = "";
    public bool isEnabled;
    /// <summary>False for a toggle that answers without being drawn (the choice page's age and terms).</summary>
    public bool visible = true;
}

public sealed class GDPRFieldLayout
{
    [JsonConverter(typeof(JsonStringEnumConverter<VelgorGDPRPopUp.KEY_TO_REPLACE>))]
    public VelgorGDPRPopUp.KEY_TO_REPLACE keytoReplace;
    [JsonConverter(typeof(JsonStringEnumConverter<VelgorGDPRPopUp.TEXT_FORMAT>))]
    public VelgorGDPRPopUp.TEXT_FORMAT textFormat;
    /// <summary>Text ids: the page state, a dot and "title", "body" or "link".</summary>
    public List<string> texts = [];
}
