using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The prize wheel's art, painted into the atlas once: a white slice to tint, the rim, hub, shadow and cursor.</summary>
public static class WheelSprites
{
    public const string Slice = "WheelSlice", Rim = "WheelRim", Hub = "WheelHub", Shadow = "WheelShadow", Cursor = "WheelCursor";
    public const int Size = 512;

    private static readonly Rgba32 _edge = new(34, 26, 22);
    private static readonly Rgba32 _gold = new(242, 196, 82);
    private static readonly Rgba32 _goldDark = new(176, 120, 36);

    public static void Ensure()
    {
        if (SpriteAtlas.Find(Slice) is not null) return;
        SpriteAtlas.Add(Slice, Size, Size, PaintSlice);
        SpriteAtlas.Add(Rim, Size, Size, PaintRim);
        SpriteAtlas.Add(Hub, 128, 128, PaintHub);
        SpriteAtlas.Add(Shadow, 128, 128, p =>
        {
            for (var r = 64; r > 44; r -= 2) p.Circle(64, 64, r, new Rgba32(0, 0, 0, 22));
            p.Circle(64, 64, 44, new Rgba32(0, 0, 0, 150));
        });
        SpriteAtlas.Add(Cursor, 96, 128, PaintCursor);
    }

    // A 60-degree wedge pointing up from the centre, its straight borders dark so slices read apart.
    private static void PaintSlice(SpritePainter p)
    {
        const float c = Size / 2f, radius = Size / 2f - 2f;
        Span<Vector2> points = stackalloc Vector2[26];
        points[0] = new Vector2(c, c);
        for (var i = 0; i <= 24; i++)
        {
            var angle = (-30f + 60f * i / 24f) * MathF.PI / 180f;
            points[i + 1] = new Vector2(c + radius * MathF.Sin(angle), c - radius * MathF.Cos(angle));
        }

        p.Polygon(points, SpritePainter.White);
        // A lighter band near the rim gives the flat slice some depth.
        for (var i = 0; i < 24; i++)
        {
            var a0 = (-30f + 60f * i / 24f) * MathF.PI / 180f;
            var a1 = (-30f + 60f * (i + 1) / 24f) * MathF.PI / 180f;
            p.Line(new Vector2(c + (radius - 18f) * MathF.Sin(a0), c - (radius - 18f) * MathF.Cos(a0)),
                new Vector2(c + (radius - 18f) * MathF.Sin(a1), c - (radius - 18f) * MathF.Cos(a1)), 10f, new Rgba32(255, 255, 255, 70));
        }

        foreach (var border in new[] { -30f, 30f })
        {
            var a = border * MathF.PI / 180f;
            p.Line(new Vector2(c, c), new Vector2(c + radius * MathF.Sin(a), c - radius * MathF.Cos(a)), 7f, _edge);
        }
    }

    // The gold rim with its studs, open in the middle for the slices.
    private static void PaintRim(SpritePainter p)
    {
        const float c = Size / 2f;
        p.Ring(c, c, c - 2f, 26f, _goldDark);
        p.Ring(c, c, c - 6f, 16f, _gold);
        p.Ring(c, c, c - 30f, 4f, _edge);
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f * MathF.PI / 180f;
            p.Circle(c + (c - 16f) * MathF.Sin(a), c - (c - 16f) * MathF.Cos(a), 6f, new Rgba32(255, 246, 214));
        }
    }

    private static void PaintHub(SpritePainter p)
    {
        p.Circle(64, 64, 62, _edge);
        p.Circle(64, 64, 56, _goldDark);
        p.Circle(64, 64, 46, _gold);
        p.Circle(58, 56, 16, new Rgba32(255, 255, 255, 90));
    }

    // A pointer hanging down from its pivot at the top, a gold head over a red blade.
    private static void PaintCursor(SpritePainter p)
    {
        p.Polygon([new(8, 30), new(88, 30), new(48, 126)], _edge);
        p.Polygon([new(18, 36), new(78, 36), new(48, 112)], new Rgba32(226, 48, 40));
        p.Circle(48, 30, 28, _edge);
        p.Circle(48, 30, 22, _gold);
        p.Circle(44, 25, 8, new Rgba32(255, 255, 255, 110));
    }
}
