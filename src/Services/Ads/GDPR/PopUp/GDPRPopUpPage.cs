/*
 * Joins a page's layout with its views and turns button clicks into page switches. The constructor
 * hooks the views, Init ties the page to its popup, and the popup then calls Show and Hide as its
 * state changes. Clicks do nothing before Init, since there is no popup to switch yet.
 */
using static Velgor.Services.ExternalServices.GDPR.VelgorGDPRProvider;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>One page of the consent popup, keyed by its own state.</summary>
public class GDPRPopUpPage
{
    public GDPRPopUpPage(GDPRPageLayout layout, GDPRPageViews views)
    {
        Layout = layout;
        Views = views;
        needBackground = layout.needBackground;
        PageState = layout.pageState;
        MainClickState = layout.mainClickState;
        SecondClickState = layout.secondClickState;
        // MainClick and SecondaryClick are virtual, so a subclass's override is what the button
        // runs, even though it is hooked here in the base constructor.
        if (views.MainButton is { } main) main.Clicked += MainClick;
        if (views.SecondButton is { } second) second.Clicked += SecondaryClick;
        // Roles must be unique within the page and each needs a view under the same role;
        // otherwise this throws.
        Toggles = layout.toggles.ToDictionary(t => t.role, t => new ToggleButton(views.Toggles[t.role], t.id, t.text, t.isEnabled));
        if (views.LinkLabel is { } label && layout.linkUrl is not null)
        {
            Link = new URLLinkBehaviour(label, layout.linkUrl);
            if (views.LinkButton is { } linkButton) linkButton.Clicked += Link.GoToUrl;
        }
    }

    public bool needBackground { get; }
    public STATE PageState { get; }
    public STATE MainClickState { get; }
    public STATE SecondClickState { get; }
    public VelgorGDPRPopUp? PopupManager { get; private set; }
    public GDPRPageLayout Layout { get; }
    public GDPRPageViews Views { get; }
    public IReadOnlyDictionary<string, ToggleButton> Toggles { get; }
    public URLLinkBehaviour? Link { get; }

    protected ToggleButton Toggle(string role) => Toggles[role];

    /// <summary>
    /// The returned state is the key under which the popup files this page.
    /// </summary>
    public virtual STATE Init(VelgorGDPRPopUp popupManager)
    {
        PopupManager = popupManager;
        return PageState;
    }

    public virtual void Show()
    {
        Views.Page.Active = true;
        foreach (var toggle in Toggles.Values) toggle.Start();
        Link?.Start();
        // Must follow Link.Start, which writes the raw address into the label. The nicer text then
        // covers it, while the link still opens the address.
        if (Link is not null && !string.IsNullOrEmpty(Layout.linkText)) Link.SetText(Layout.linkText);
        PopupManager?.SetBackgroundStatus(needBackground);
    }

    public virtual void Hide() => Views.Page.Active = false;

    public virtual void MainClick() => PopupManager?.SwitchPage(MainClickState);

    public virtual void SecondaryClick() => PopupManager?.SwitchPage(SecondClickState);
}
