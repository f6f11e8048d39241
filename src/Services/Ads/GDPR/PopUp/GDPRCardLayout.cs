using Korvessa.Engine;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>Where each piece of a consent card goes, in canvas units with the origin at the canvas's bottom left.</summary>
public sealed class GDPRCardRects
{
    public Rect Card;
    public Rect Title;
    public Rect Body;
    public Rect[] Toggles = [];
    public Rect? Link;
    public Rect? Main;
    public Rect? Second;

    /// <summary>The card's scale: font sizes are multiplied by it.</summary>
    public float Scale = 1f;

    /// <summary>Every piece on the card (not the card itself).</summary>
    public IEnumerable<Rect> Pieces()
    {
        yield return Title;
        yield return Body;
        foreach (var t in Toggles) yield return t;
        if (Link is { } link) yield return link;
        if (Main is { } main) yield return main;
        if (Second is { } second) yield return second;
    }
}

/// <summary>
/// The consent card stacks its pieces from the top: title, body, toggles, link, buttons, each in a slot of a
/// fixed height. The stack is laid out at full size and the whole card scaled down to fit a short screen
/// (a landscape window), so nothing overlaps at any size and a piece's place depends only on the screen size.
/// </summary>
public static class GDPRCardLayout
{
    public const float Padding = 48f;
    public const float TitleHeight = 96f;
    public const float BodyHeight = 270f;

    /// <summary>A message without toggles has a shorter body.</summary>
    public const float ShortBodyHeight = 220f;
    public const float ToggleHeight = 96f;
    public const float LinkHeight = 70f;
    public const float MainHeight = 130f;
    public const float SecondHeight = 110f;
    public const float Gap = 18f;

    /// <summary>Of the canvas's width and height the card may take.</summary>
    public const float MaxWidthShare = 0.9f;
    public const float MaxHeightShare = 0.94f;

    /// <summary>The card's width in canvas units before it is scaled to fit.</summary>
    public const float FullWidth = 972f;

    public static GDPRCardRects Compute(float canvasWidth, float canvasHeight, int toggles, bool link, bool main, bool second)
    {
        var height = FullHeight(toggles, link, main, second);
        const float width = FullWidth;
        var scale = Math.Min(1f, Math.Min(canvasWidth * MaxWidthShare / width, canvasHeight * MaxHeightShare / height));
        var card = new Rect((canvasWidth - width * scale) / 2f, (canvasHeight - height * scale) / 2f, width * scale, height * scale);

        var result = new GDPRCardRects { Card = card, Scale = scale, Toggles = new Rect[toggles] };
        var inner = (width - 2 * Padding) * scale;
        var left = card.x + Padding * scale;
        var top = card.yMax - Padding * scale;

        Rect Next(float slot, float gapBefore = Gap)
        {
            top -= gapBefore * scale;
            var r = new Rect(left, top - slot * scale, inner, slot * scale);
            top = r.y;
            return r;
        }

        result.Title = Next(TitleHeight, 0f);
        result.Body = Next(BodySlot(toggles));
        for (var i = 0; i < toggles; i++) result.Toggles[i] = Next(ToggleHeight, i == 0 ? Gap : Gap / 2);
        if (link) result.Link = Next(LinkHeight);
        // The buttons are a little narrower than the text, centred.
        var buttonInset = inner * 0.06f;
        if (main) result.Main = Shrink(Next(MainHeight, 2 * Gap), buttonInset);
        if (second) result.Second = Shrink(Next(SecondHeight), buttonInset);
        return result;
    }

    public static float FullHeight(int toggles, bool link, bool main, bool second)
    {
        var height = 2 * Padding + TitleHeight + Gap + BodySlot(toggles);
        if (toggles > 0) height += Gap + toggles * ToggleHeight + (toggles - 1) * Gap / 2;
        if (link) height += Gap + LinkHeight;
        if (main) height += 2 * Gap + MainHeight;
        if (second) height += Gap + SecondHeight;
        return height;
    }

    private static float BodySlot(int toggles) => toggles > 0 ? BodyHeight : ShortBodyHeight;

    private static Rect Shrink(Rect r, float inset) => new(r.x + inset, r.y, r.width - 2 * inset, r.height);
}
