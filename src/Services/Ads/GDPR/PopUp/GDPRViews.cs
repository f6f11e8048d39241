namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>Something of the popup that can be shown or hidden (a page, the background, a button).</summary>
public interface IGDPRView
{
    bool Active { get; set; }
}

public interface IGDPRTextView
{
    string Text { get; set; }
}

public interface IGDPRButtonView : IGDPRView
{
    bool Interactable { get; set; }
    event Action Clicked;
}

public interface IGDPRToggleView
{
    void ShowPicture(bool enabled);
    void SetLabel(string text);
    event Action Clicked;
}

/// <summary>The views of one page, made by a view factory from the page's layout.</summary>
public sealed class GDPRPageViews
{
    public required IGDPRView Page { get; init; }
    public Dictionary<string, IGDPRTextView> Texts { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, IGDPRToggleView> Toggles { get; } = new(StringComparer.Ordinal);
    public IGDPRButtonView? MainButton { get; init; }
    public IGDPRButtonView? SecondButton { get; init; }
    public IGDPRButtonView? LinkButton { get; init; }
    public IGDPRTextView? LinkLabel { get; init; }
}

/// <summary>Makes the views of the popup: the canvas in the program, plain objects in tests.</summary>
public interface IGDPRViewFactory
{
    IGDPRView CreateBackground();
    GDPRPageViews CreatePage(GDPRPageLayout layout);
}
