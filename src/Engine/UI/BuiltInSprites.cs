/*
 * Registers the built-in shapes with SpriteAtlas, each under a name, with a pixel size and a
 * callback that paints it. AddAll does the whole job and ends by adding the IconSprites set;
 * StarPoints supplies the outlines for the two star shapes.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>The generic shapes every atlas starts with; games add their own icons after them.</summary>
internal static class BuiltInSprites
{
    public const string WhiteName = "White";

    private static readonly Rgba32 _white = SpritePainter.White;

    public static void AddAll()
    {
        SpriteAtlas.Add(WhiteName, 8, 8, p => p.Fill(_white));
        SpriteAtlas.Add("Circle", 64, 64, p => p.Circle(32, 32, 31, _white));
        SpriteAtlas.Add("Ring", 64, 64, p => p.Ring(32, 32, 31, 6, _white));
        var rounded = SpriteAtlas.Add("RoundedRect", 64, 64, p => p.RoundedRect(0, 0, 64, 64, 16, _white));
        // The border of 20 is wider than the corner size of 16, so the curves lie wholly inside it
        // and a straight 24-pixel middle is left.
        SpriteAtlas.SetBorder(rounded, new Vector4(20));
        SpriteAtlas.Add("GradientVertical", 8, 64, p => p.VerticalGradient(_white, new Rgba32(255, 255, 255, 0)));
        SpriteAtlas.Add("Arrow", 64, 64, p => p.Polygon(
            [new(6, 24), new(36, 24), new(36, 8), new(60, 32), new(36, 56), new(36, 40), new(6, 40)], _white));
        SpriteAtlas.Add("Triangle", 64, 64, p => p.Polygon([new(32, 4), new(60, 58), new(4, 58)], _white));
        SpriteAtlas.Add("Star", 64, 64, p => p.Polygon(StarPoints(32, 33, 30, 12), _white));
        SpriteAtlas.Add("Check", 64, 64, p =>
        {
            p.Line(new(10, 34), new(26, 50), 9, _white);
            p.Line(new(26, 50), new(54, 16), 9, _white);
        });
        SpriteAtlas.Add("Cross", 64, 64, p =>
        {
            p.Line(new(14, 14), new(50, 50), 9, _white);
            p.Line(new(50, 14), new(14, 50), 9, _white);
        });
        SpriteAtlas.Add("Lock", 64, 64, p =>
        {
            p.Ring(32, 26, 16, 6, _white);
            p.RoundedRect(10, 28, 44, 32, 6, _white);
        });
        // Painted back to front: the second disc leaves a 6-pixel rim of the first showing, and
        // the star goes on top, so the order of the calls matters.
        SpriteAtlas.Add("Coin", 64, 64, p =>
        {
            p.Circle(32, 32, 30, new Rgba32(196, 134, 22));
            p.Circle(32, 32, 24, new Rgba32(255, 204, 51));
            p.Polygon(StarPoints(32, 33, 13, 6), new Rgba32(214, 150, 30));
        });
        SpriteAtlas.Add("Gem", 64, 64, p =>
        {
            p.Polygon([new(16, 8), new(48, 8), new(60, 24), new(32, 58), new(4, 24)], new Rgba32(40, 170, 80));
            p.Polygon([new(16, 8), new(48, 8), new(40, 24), new(24, 24)], new Rgba32(120, 230, 150));
        });
        SpriteAtlas.Add("Card", 48, 64, p =>
        {
            p.RoundedRect(0, 0, 48, 64, 8, _white);
            p.RoundedRect(5, 5, 38, 54, 5, new Rgba32(200, 200, 200));
        });
        SpriteAtlas.Add("Play", 64, 64, p =>
        {
            p.RoundedRect(0, 8, 64, 48, 12, _white);
            p.Polygon([new(24, 18), new(44, 32), new(24, 46)], new Rgba32(60, 60, 60));
        });
        IconSprites.AddAll();
    }

    /// <summary>
    /// Returns ten corners that alternate between the outer and inner radius, 36 degrees apart,
    /// starting at the lowest y. For centre (32, 33) with radii 30 and 12, the first is (32, 3) and
    /// the second about (39.1, 23.3). The outer points reach 30 to one side of the centre in y but
    /// only about 24 to the other.
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }

        return points;
    }
}
