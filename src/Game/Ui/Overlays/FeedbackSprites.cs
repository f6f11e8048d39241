/*
 * Paints the small overlay sprites into the shared SpriteAtlas under fixed names and hands them
 * out by name. Ensure does the painting on first need and returns early afterwards. Get runs it
 * before its lookup, whereas code that asks SpriteAtlas directly, as OverlayLook.Panel does, has
 * to call Ensure first. The painters layer plain shapes, so the order of their calls decides what
 * stays visible.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The sprites of the header, overlays and preview arrows, painted into the atlas once.</summary>
public static class FeedbackSprites
{
    public const string PlusButton = "HeaderPlusButton";
    public const string PlusButtonGrayed = "HeaderPlusButtonGrayed";
    public const string Skull = "OverlaySkull";
    public const string DownArrow = "OverlayDownArrow";
    public const string Droplet = "UiDroplet";
    public const string LevelBadge = "OverlayLevelBadge";

    /// <summary>The arrow before a merge's new level in its floating number.</summary>
    public const string UpArrowOutline = "UpArrowOutline";

    private static readonly Rgba32 _outline = new(24, 20, 30);
    private static readonly Rgba32 _white = SpritePainter.White;

    public static void Ensure()
    {
        // PlusButton stands for the whole set: it is added first, so finding it skips all the
        // additions below.
        if (SpriteAtlas.Find(PlusButton) is not null) return;
        SpriteAtlas.Add(PlusButton, 64, 64, p => Plus(p, new Rgba32(91, 194, 54), new Rgba32(60, 140, 30)));
        SpriteAtlas.Add(PlusButtonGrayed, 64, 64, p => Plus(p, new Rgba32(125, 130, 144), new Rgba32(80, 84, 96)));
        SpriteAtlas.Add(Skull, 64, 64, PaintSkull);
        // Painted white so that the image's colour decides the tint.
        SpriteAtlas.Add(DownArrow, 64, 64, p => p.Polygon([new(4, 8), new(60, 8), new(32, 58)], _white));
        SpriteAtlas.Add(Droplet, 32, 32, p => p.Circle(16, 16, 14, _white));
        SpriteAtlas.Add(UpArrowOutline, 64, 64, PaintUpArrow);
        var badge = SpriteAtlas.Add(LevelBadge, 48, 48, p =>
        {
            p.RoundedRect(0, 0, 48, 48, 14, _outline);
            p.RoundedRect(4, 4, 40, 40, 11, _white);
        });
        // The border of 16 covers the corner radius of 14, and being non-zero it makes
        // OverlayLook.Panel slice the badge, so its corners keep their shape at other sizes.
        SpriteAtlas.SetBorder(badge, new Vector4(16));
    }

    public static Sprite Get(string name)
    {
        Ensure();
        return SpriteAtlas.Find(name)!;
    }

    private static void Plus(SpritePainter p, Rgba32 face, Rgba32 rim)
    {
        p.Circle(32, 32, 31, _outline);
        p.Circle(32, 32, 27, rim);
        // The face sits 2 higher than the rim, so the rim shows 1 unit at the top and 5 at the
        // bottom, which gives the button depth.
        p.Circle(32, 30, 24, face);
        p.RoundedRect(27, 14, 10, 34, 4, _white);
        p.RoundedRect(15, 26, 34, 10, 4, _white);
    }

    // A green arrow pointing up, outlined so it reads over the board.
    private static void PaintUpArrow(SpritePainter p)
    {
        p.Polygon([new(32, 2), new(62, 34), new(46, 34), new(46, 62), new(18, 62), new(18, 34), new(2, 34)], _outline);
        p.Polygon([new(32, 9), new(53, 30), new(41, 30), new(41, 57), new(23, 57), new(23, 30), new(11, 30)], new Rgba32(120, 220, 70));
    }

    private static void PaintSkull(SpritePainter p)
    {
        p.Circle(32, 28, 24, _outline);
        p.RoundedRect(16, 36, 32, 22, 6, _outline);
        p.Circle(32, 28, 20, _white);
        p.RoundedRect(20, 36, 24, 18, 4, _white);
        p.Circle(24, 28, 6, _outline);
        p.Circle(40, 28, 6, _outline);
        p.Polygon([new(32, 36), new(36, 43), new(28, 43)], _outline);
        p.Line(new(26, 48), new(26, 54), 2.5f, _outline);
        p.Line(new(32, 48), new(32, 54), 2.5f, _outline);
        p.Line(new(38, 48), new(38, 54), 2.5f, _outline);
    }
}
