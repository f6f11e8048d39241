/*
 * Registers a set of named icons with the sprite atlas, pairing each name with a method that
 * paints it. AddAll is the way in; the painters below it run through the delegates it hands over.
 * Each painter works back to front, usually a dark silhouette first and smaller coloured shapes
 * over it, so the order of its calls decides what stays visible. Coordinates are pixels with y
 * growing downward. The helpers at the end compute polygon corners for shapes that are awkward to
 * write by hand, and they share no state.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The icons screens show on buttons and inline in labels ("&lt;sprite name=SoftCurrencyIcon&gt;"), one
/// plain shape each so they read at a glance at phone sizes. Painted at 96 pixels; labels scale them to the line.
/// </summary>
internal static class IconSprites
{
    /// <summary>
    /// The painters use literal coordinates laid out for 96 pixels, with 48 as the middle, and do
    /// not read this value. Changing it alone would resize the canvas but not the drawings.
    /// </summary>
    private const int S = 96;
    private static readonly Rgba32 _white = SpritePainter.White;
    private static readonly Rgba32 _outline = new(40, 30, 24);

    /// <summary>
    /// The names are the keys that sprite tags in labels refer to, so renaming one means changing
    /// those tags too.
    /// </summary>
    public static void AddAll()
    {
        SpriteAtlas.Add("SoftCurrencyIcon", S, S, SoftCurrency);
        SpriteAtlas.Add("HardCurrencyIcon", S, S, HardCurrency);
        SpriteAtlas.Add("UpgradeCurrencyIcon", S, S, UpgradeCurrency);
        SpriteAtlas.Add("AdIcon", S, S, Ad);
        SpriteAtlas.Add("CardsIcon", S, S, Cards);
        SpriteAtlas.Add("NextArrow", S, S, NextArrow);
        SpriteAtlas.Add("LockIcon", S, S, Lock);
        SpriteAtlas.Add("GearIcon", S, S, Gear);
        SpriteAtlas.Add("ChestIcon", S, S, Chest);
        SpriteAtlas.Add("WheelIcon", S, S, Wheel);
        SpriteAtlas.Add("ShopIcon", S, S, Shop);
        SpriteAtlas.Add("StarIcon", S, S, Star);
        SpriteAtlas.Add("FastForwardIcon", S, S, FastForward);
    }

    // A gold coin with a raised rim and a stamped bar.
    private static void SoftCurrency(SpritePainter p)
    {
        // Shrinking discs leave rings of the colour beneath: 45 to 41 is a 4 pixel outline, 41 to
        // 33 an 8 pixel rim. The highlight sits 4 pixels up and left and still ends inside the
        // face.
        p.Circle(48, 48, 45, _outline);
        p.Circle(48, 48, 41, new Rgba32(232, 160, 24));
        p.Circle(48, 48, 33, new Rgba32(255, 210, 64));
        p.Circle(44, 44, 24, new Rgba32(255, 228, 120));
        p.RoundedRect(40, 26, 16, 44, 6, new Rgba32(214, 140, 20));
    }

    // A faceted violet gem.
    private static void HardCurrency(SpritePainter p)
    {
        // The body goes over the outline, then two facets meet along y 36 between x 36 and 60. The
        // body colour left uncovered at both sides reads as the remaining facets.
        p.Polygon([new(22, 10), new(74, 10), new(92, 36), new(48, 90), new(4, 36)], _outline);
        p.Polygon([new(25, 15), new(71, 15), new(86, 36), new(48, 83), new(10, 36)], new Rgba32(196, 60, 220));
        p.Polygon([new(25, 15), new(71, 15), new(60, 36), new(36, 36)], new Rgba32(240, 150, 255));
        p.Polygon([new(36, 36), new(60, 36), new(48, 83)], new Rgba32(160, 40, 190));
    }

    // A blue hexagonal token with an up arrow.
    private static void UpgradeCurrency(SpritePainter p)
    {
        // Starting at 90 degrees puts the first corner straight below the centre, so the hexagon
        // stands on a point, with the opposite corner on top.
        p.Polygon(Regular(48, 48, 46, 6, 90f), _outline);
        p.Polygon(Regular(48, 48, 41, 6, 90f), new Rgba32(40, 140, 240));
        p.Polygon(Regular(48, 48, 32, 6, 90f), new Rgba32(80, 180, 255));
        p.Polygon([new(48, 18), new(72, 46), new(58, 46), new(58, 74), new(38, 74), new(38, 46), new(24, 46)], _white);
    }

    // A film badge with a play mark: watch a video.
    private static void Ad(SpritePainter p)
    {
        p.RoundedRect(4, 14, 88, 68, 16, _outline);
        p.RoundedRect(8, 18, 80, 60, 13, new Rgba32(255, 196, 40));
        p.Polygon([new(36, 30), new(68, 48), new(36, 66)], new Rgba32(60, 40, 20));
    }

    // Two cards fanned out.
    private static void Cards(SpritePainter p)
    {
        // Outline and fill share centre and angle, so 44 by 62 against 38 by 56 leaves an even 3
        // pixel border. The left card is finished first because the right one must cover it.
        p.Polygon(Box(40, 50, 44, 62, -14f), _outline);
        p.Polygon(Box(40, 50, 38, 56, -14f), new Rgba32(90, 150, 240));
        p.Polygon(Box(56, 46, 44, 62, 12f), _outline);
        p.Polygon(Box(56, 46, 38, 56, 12f), _white);
        p.Polygon(StarPolygon(56, 46, 13, 6), new Rgba32(255, 190, 40));
    }

    // A green arrow pointing on.
    private static void NextArrow(SpritePainter p)
    {
        ReadOnlySpan<Vector2> arrow = [new(8, 34), new(50, 34), new(50, 12), new(90, 48), new(50, 84), new(50, 62), new(8, 62)];
        p.Polygon(arrow, _outline);
        // Scaling towards the centre makes the border grow with distance from it: about 6 pixels
        // at the tip (42 * 0.14) but only 2 along the shaft (14 * 0.14).
        p.Polygon(Shrink(arrow, 48, 48, 0.86f), new Rgba32(110, 220, 60));
    }

    // A padlock with a keyhole.
    private static void Lock(SpritePainter p)
    {
        // The shackle is two full rings. The body, painted afterwards from y 40 down, hides their
        // lower halves and leaves an arch.
        p.Ring(48, 40, 26, 11, _outline);
        p.Ring(48, 40, 23, 6, new Rgba32(190, 190, 200));
        p.RoundedRect(14, 40, 68, 52, 10, _outline);
        p.RoundedRect(18, 44, 60, 44, 8, new Rgba32(250, 190, 40));
        p.Circle(48, 60, 7, _outline);
        p.Polygon([new(44, 62), new(52, 62), new(54, 78), new(42, 78)], _outline);
    }

    // A cog: teeth round a ring.
    private static void Gear(SpritePainter p)
    {
        p.Polygon(Teeth(48, 48, 46, 36, 8), _outline);
        p.Polygon(Teeth(48, 48, 41, 32, 8), new Rgba32(170, 176, 188));
        p.Circle(48, 48, 15, _outline);
        p.Circle(48, 48, 11, new Rgba32(240, 240, 244));
    }

    // A wooden chest with a gold band and clasp.
    private static void Chest(SpritePainter p)
    {
        p.RoundedRect(6, 14, 84, 76, 12, _outline);
        p.RoundedRect(10, 18, 76, 32, 10, new Rgba32(190, 110, 50));
        p.RoundedRect(10, 48, 76, 38, 6, new Rgba32(160, 86, 36));
        // The band spans y 44 to 52 and hides the seam where the lid (to 50) overlaps the base
        // (from 48), so it has to come after both.
        p.RoundedRect(6, 44, 84, 8, 2, new Rgba32(250, 196, 50));
        p.RoundedRect(40, 38, 16, 22, 4, _outline);
        p.RoundedRect(43, 41, 10, 16, 3, new Rgba32(255, 220, 80));
    }

    // A prize wheel of coloured slices with its pointer on top.
    private static void Wheel(SpritePainter p)
    {
        p.Circle(48, 52, 43, _outline);
        Rgba32[] slices = [new(230, 60, 60), new(255, 200, 50), new(60, 170, 230), new(110, 200, 80)];
        // One buffer serves all the slices: the hub at index 0, then five rim points, overwritten
        // on each pass.
        Span<Vector2> slice = stackalloc Vector2[6];
        for (var i = 0; i < 8; i++)
        {
            var a0 = i * MathF.PI / 4f;
            var a1 = (i + 1) * MathF.PI / 4f;
            slice[0] = new Vector2(48, 52);
            for (var k = 0; k < 5; k++)
            {
                // Four equal steps of 11.25 degrees approximate the arc. The first and last points
                // fall on the slice's own bounds, so neighbours share an edge without a gap.
                var a = a0 + (a1 - a0) * k / 4f;
                slice[k + 1] = new Vector2(48 + 39 * MathF.Cos(a), 52 + 39 * MathF.Sin(a));
            }

            // Eight slices over four colours give opposite slices the same colour and neighbours
            // different ones, also where slice 7 meets slice 0.
            p.Polygon(slice, slices[i % 4]);
        }

        p.Circle(48, 52, 9, _outline);
        p.Circle(48, 52, 6, _white);
        // Painted last because the pointer reaches down to y 22, over the wheel, whose rim starts
        // at y 9.
        p.Polygon([new(38, 2), new(58, 2), new(48, 22)], _outline);
        p.Polygon([new(41, 4), new(55, 4), new(48, 17)], new Rgba32(250, 250, 250));
    }

    // A shop front: striped awning over a counter.
    private static void Shop(SpritePainter p)
    {
        p.RoundedRect(12, 40, 72, 52, 6, _outline);
        p.RoundedRect(16, 44, 64, 44, 4, new Rgba32(240, 230, 210));
        p.RoundedRect(38, 58, 20, 30, 3, new Rgba32(150, 90, 50));
        p.Polygon([new(4, 38), new(14, 8), new(82, 8), new(92, 38)], _outline);
        for (var i = 0; i < 5; i++)
        {
            // Stripes start at 8, 24, 40, 56 and 72, so their 16 pixel lower edges join up from 8
            // to 88; the upper edges are shifted 4 pixels right.
            var x0 = 8 + i * 16f;
            var colour = i % 2 == 0 ? new Rgba32(230, 60, 60) : _white;
            p.Polygon([new(x0, 35), new(x0 + 4, 12), new(x0 + 20, 12), new(x0 + 16, 35)], colour);
        }

        // Each scallop is centred under its stripe (16 is 8 + 8) and repeats the parity test
        // above, so both loops must keep the same colours.
        for (var i = 0; i < 5; i++) p.Circle(16 + i * 16, 38, 8, i % 2 == 0 ? new Rgba32(230, 60, 60) : _white);
    }

    // A gold star with a dark edge.
    private static void Star(SpritePainter p)
    {
        // The centre is at 52, not 48, because a five-pointed star reaches 47 pixels up but only
        // about 38 down. It therefore spans y 5 to 90.
        p.Polygon(StarPolygon(48, 52, 47, 21), _outline);
        p.Polygon(StarPolygon(48, 52, 40, 18), new Rgba32(255, 200, 40));
        p.Polygon(StarPolygon(46, 48, 22, 10), new Rgba32(255, 232, 120));
    }

    // Two arrowheads: time skipped ahead.
    private static void FastForward(SpritePainter p)
    {
        // The left outline's tip at x 48 runs under the right one, which starts at 46, so the two
        // join into one silhouette.
        p.Polygon([new(4, 16), new(48, 48), new(4, 80)], _outline);
        p.Polygon([new(46, 16), new(92, 48), new(46, 80)], _outline);
        p.Polygon([new(10, 26), new(40, 48), new(10, 70)], new Rgba32(80, 200, 240));
        p.Polygon([new(52, 26), new(84, 48), new(52, 70)], new Rgba32(80, 200, 240));
    }

    /// <summary>
    /// Corners lie at equal angles on a circle, beginning at startDegrees and running clockwise on
    /// screen because y points down.
    /// </summary>
    private static Vector2[] Regular(float cx, float cy, float radius, int sides, float startDegrees)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
            points[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }

        return points;
    }

    /// <summary>
    /// Ten points, 36 degrees apart, alternate between the outer and inner radius. The start at
    /// minus 90 degrees is straight up: for the large star point 0 is (48, 5) and point 1 about
    /// (60.3, 35).
    /// </summary>
    private static Vector2[] StarPolygon(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return points;
    }

    /// <summary>
    /// Each tooth adds four points in angular order, and the straight edge to the next tooth's
    /// first point forms the gap between them.
    /// </summary>
    private static Vector2[] Teeth(float cx, float cy, float outer, float inner, int count)
    {
        var points = new Vector2[count * 4];
        for (var i = 0; i < count; i++)
        {
            var a = i * 2f * MathF.PI / count;
            var step = 2f * MathF.PI / count;
            // With 8 teeth a step is 45 degrees: the tip spans 8.1 degrees either side of the
            // tooth's middle and the foot 14.4, which gives sloping flanks.
            ReadOnlySpan<(float Angle, float Radius)> profile = [(a - step * 0.32f, inner), (a - step * 0.18f, outer), (a + step * 0.18f, outer), (a + step * 0.32f, inner)];
            for (var k = 0; k < 4; k++)
                points[i * 4 + k] = new Vector2(cx + profile[k].Radius * MathF.Cos(profile[k].Angle), cy + profile[k].Radius * MathF.Sin(profile[k].Angle));
        }

        return points;
    }

    /// <summary>
    /// Corners are taken in order round the edge so that the outline does not cross itself, scaled
    /// to half the size, rotated about the origin and only then moved to the centre. Positive
    /// degrees lean the top to the right.
    /// </summary>
    private static Vector2[] Box(float cx, float cy, float width, float height, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var points = new Vector2[4];
        ReadOnlySpan<Vector2> corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        for (var i = 0; i < 4; i++)
        {
            var x = corners[i].X * width / 2f;
            var y = corners[i].Y * height / 2f;
            points[i] = new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos);
        }

        return points;
    }

    /// <summary>
    /// Moves each point towards the given centre and returns a new array, so the caller's points
    /// remain usable.
    /// </summary>
    private static Vector2[] Shrink(ReadOnlySpan<Vector2> points, float cx, float cy, float factor)
    {
        var shrunk = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) shrunk[i] = new Vector2(cx, cy) + (points[i] - new Vector2(cx, cy)) * factor;
        return shrunk;
    }
}
