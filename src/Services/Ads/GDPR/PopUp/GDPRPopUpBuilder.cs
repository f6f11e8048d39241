/*
 * Turns a popup layout into a ready-to-initialise VelgorGDPRPopUp. Build makes the views of each
 * page through the factory, wraps them in the page class that fits the page's kind, and then
 * resolves the layout's text ids to views with FindText. The popup comes back with its pages
 * hidden and its placeholders unfilled, because both are left to its own Init.
 */
namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>Builds the popup from its layout with the given views.</summary>
public static class GDPRPopUpBuilder
{
    public static VelgorGDPRPopUp Build(GDPRPopUpLayout layout, IGDPRViewFactory factory)
    {
        var background = factory.CreateBackground();
        var pages = new List<GDPRPopUpPage>();
        var privacyLink = VelgorGDPRPopUp.ValueOf(VelgorGDPRPopUp.KEY_TO_REPLACE.ACCOUNT_PRIVACY_LINK, VelgorGDPRPopUp.TEXT_FORMAT.NO_MODIF);
        foreach (var pageLayout in layout.pages)
        {
            // This writes into the layout itself and must come before CreatePage and the page
            // constructor, which both read linkUrl from the same object.
            if (pageLayout.linkUrl is not null)
                pageLayout.linkUrl = pageLayout.linkUrl.Replace(VelgorGDPRPopUp.Placeholder, privacyLink, StringComparison.Ordinal);
            var views = factory.CreatePage(pageLayout);
            views.Page.Active = false;
            GDPRPopUpPage page = pageLayout.kind switch
            {
                GDPRPageKind.First => new GDPRFirstPage(pageLayout, views),
                GDPRPageKind.FirstSure => new GDPRFirstSurePage(pageLayout, views),
                GDPRPageKind.ChooseConsent => new GDPRChooseConsentPage(pageLayout, views),
                _ => new GDPRPopUpPage(pageLayout, views),
            };
            pages.Add(page);
        }

        var fields = new List<VelgorGDPRPopUp.FieldApplier>();
        foreach (var field in layout.fields)
        {
            // An id that finds no view gives a null entry, which the popup skips when it fills the
            // texts.
            var texts = field.texts.Select(id => FindText(pages, id)).ToList();
            fields.Add(new VelgorGDPRPopUp.FieldApplier(texts, field.keytoReplace, field.textFormat));
        }
        return new VelgorGDPRPopUp(background, pages, fields, layout.startState);
    }

    /// <summary>
    /// Splits at the first dot: "FIRST_OPEN.title" looks for the page whose state prints as
    /// FIRST_OPEN, then its text "title". The piece "link" is special, since the link label is kept
    /// outside Texts.
    /// </summary>
    private static IGDPRTextView? FindText(List<GDPRPopUpPage> pages, string id)
    {
        var dot = id.IndexOf('.');
        if (dot < 0) return null;
        var state = id[..dot];
        var piece = id[(dot + 1)..];
        var page = pages.FirstOrDefault(p => p.PageState.ToString() == state);
        if (page is null) return null;
        if (piece == "link") return page.Views.LinkLabel;
        return page.Views.Texts.GetValueOrDefault(piece);
    }
}
