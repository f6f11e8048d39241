/*
 * Implements the popup's views with in-memory objects, so that a caller can read what would be
 * displayed and press buttons by calling Click. CreatePage follows the layout: a button or link
 * exists only where the layout has a non-null value for it. The page objects hook the Clicked
 * events just as they would with other views.
 */
namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>Views as plain objects: the popup runs and can be driven without a window.</summary>
public sealed class HeadlessGDPRViewFactory : IGDPRViewFactory
{
    public IGDPRView CreateBackground() => new PlainView();

    public GDPRPageViews CreatePage(GDPRPageLayout layout)
    {
        // Buttons are made active explicitly because Active starts as false, and an inactive
        // PlainButton ignores Click.
        var views = new GDPRPageViews
        {
            Page = new PlainView(),
            MainButton = layout.mainButton is null ? null : new PlainButton { Active = true },
            SecondButton = layout.secondButton is null ? null : new PlainButton { Active = true },
            LinkButton = layout.linkUrl is null ? null : new PlainButton { Active = true },
            LinkLabel = layout.linkUrl is null ? null : new PlainText(""),
        };
        // The keys "title" and "body" are the pieces that text ids use after the dot, so they must
        // match for the builder to find these texts.
        views.Texts["title"] = new PlainText(layout.title);
        views.Texts["body"] = new PlainText(layout.body);
        // Keyed by role, which is how the page looks up each toggle's view.
        foreach (var toggle in layout.toggles) views.Toggles[toggle.role] = new PlainToggle();
        return views;
    }

    public class PlainView : IGDPRView
    {
        public bool Active { get; set; }
    }

    public sealed class PlainButton : PlainView, IGDPRButtonView
    {
        public bool Interactable { get; set; } = true;
        public event Action? Clicked;

        /// <summary>A press: ignored while not clickable or hidden, as on screen.</summary>
        public void Click()
        {
            if (Interactable && Active) Clicked?.Invoke();
        }
    }

    public sealed class PlainText(string text) : IGDPRTextView
    {
        public string Text { get; set; } = text;
    }

    public sealed class PlainToggle : IGDPRToggleView
    {
        public bool ShowsEnabled { get; private set; }
        public string Label { get; private set; } = "";
        public event Action? Clicked;

        public void ShowPicture(bool enabled) => ShowsEnabled = enabled;
        public void SetLabel(string text) => Label = text;
        public void Click() => Clicked?.Invoke();
    }
}
