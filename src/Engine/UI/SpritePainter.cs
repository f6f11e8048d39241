/*
 * Turns shape calls into RGBA bytes written straight into the atlas's shared pixel array. Circles,
 * rings, lines, rounded rectangles, polygons and Fill each hand Cover a coverage function and
 * bounds; Cover samples it at pixel centres and passes non-zero results to Blend. VerticalGradient
 * skips that path and overwrites through Set. Call order is layer order. SpriteAtlas.Add raises
 * its Version once the paint callback returns, so painting belongs inside that callback.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Draws anti-aliased shapes into one sprite's region of the atlas. Coordinates are pixels of the
/// sprite with the origin top-left; colours are straight RGBA bytes. Painting blends over what is
/// there, so icons are built up in layers.
/// </summary>
public sealed class SpritePainter
{
    private readonly byte[] _pixels;
    /// <summary>
    /// Pixels per atlas row, not bytes; the offset formula multiplies by 4 afterwards.
    /// </summary>
    private readonly int _stride;
    private readonly int _originX;
    private readonly int _originY;

    internal SpritePainter(byte[] pixels, int stride, int originX, int originY, int width, int height)
    {
        this._pixels = pixels;
        this._stride = stride;
        this._originX = originX;
        this._originY = originY;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static readonly Rgba32 White = new(255, 255, 255, 255);

    /// <summary>
    /// Blends like any shape, so a translucent colour tints what is there instead of replacing it.
    /// </summary>
    public void Fill(Rgba32 colour) => Cover(colour, (_, _) => 1f, 0f, 0f, Width, Height);

    public void Circle(float cx, float cy, float radius, Rgba32 colour) =>
        Cover(colour, (x, y) => Coverage(radius - Vector2.Distance(new(x, y), new(cx, cy))), cx - radius, cy - radius, cx + radius, cy + radius);

    public void Ring(float cx, float cy, float radius, float thickness, Rgba32 colour) =>
        Cover(colour, (x, y) =>
        {
            var d = Vector2.Distance(new(x, y), new(cx, cy));
            // The smaller of the two coverages keeps only pixels inside the outer edge and outside
            // the inner one. Thickness grows inward: radius 10 and thickness 3 fill distances 7 to
            // 10.
            return MathF.Min(Coverage(radius - d), Coverage(d - (radius - thickness)));
        }, cx - radius, cy - radius, cx + radius, cy + radius);

    public void RoundedRect(float left, float top, float width, float height, float radius, Rgba32 colour) =>
        Cover(colour, (x, y) => Coverage(-RoundedRectDistance(x, y, left, top, width, height, radius)), left, top, left + width, top + height);

    /// <summary>Top-to-bottom blend of two colours over the whole sprite.</summary>
    public void VerticalGradient(Rgba32 top, Rgba32 bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // A one-row sprite would divide 0 by 0, so it takes the top colour.
            var t = Height == 1 ? 0f : y / (float)(Height - 1);
            var row = Rgba32.Lerp(top, bottom, t);
            // Overwrites colour and alpha, so a gradient painted after other shapes erases them.
            for (var x = 0; x < Width; x++) Set(x, y, row);
        }
    }

    /// <summary>A filled polygon (any winding), sampled 4×4 per pixel.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Rgba32 colour)
    {
        // A lambda cannot capture a span, hence the array.
        var copy = points.ToArray();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in copy)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        Cover(colour, (x, y) =>
        {
            var inside = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                // x and y are the pixel's centre, so subtracting 0.5 gives its corner; samples
                // then fall at 0.125, 0.375, 0.625 and 0.875 across it.
                if (Contains(copy, new(x - 0.5f + (sx + 0.5f) / 4f, y - 0.5f + (sy + 0.5f) / 4f))) inside++;
            }

            return inside / 16f;
        }, min.X, min.Y, max.X, max.Y);
    }

    /// <summary>A line with round ends.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Rgba32 colour) =>
        Cover(colour, (x, y) => Coverage(thickness / 2f - SegmentDistance(new(x, y), from, to)),
            MathF.Min(from.X, to.X) - thickness / 2f, MathF.Min(from.Y, to.Y) - thickness / 2f,
            MathF.Max(from.X, to.X) + thickness / 2f, MathF.Max(from.Y, to.Y) + thickness / 2f);

    // Only the pixels of the shape's bounds (one pixel wider for the soft edge) are sampled: a small shape on
    // a large sprite costs what the shape covers, not the whole sprite.
    private void Cover(Rgba32 colour, Func<float, float, float> coverage, float left, float top, float right, float bottom)
    {
        // NaN bounds would pass through Clamp and have no meaningful integer value.
        if (float.IsNaN(left + top + right + bottom)) return;
        // Clamping to the sprite keeps shapes that overhang it off neighbouring sprites, and doing
        // so before the cast keeps huge values within int range. The right and bottom limits are
        // exclusive.
        var x0 = (int)Math.Clamp(MathF.Floor(left) - 1f, 0f, Width);
        var y0 = (int)Math.Clamp(MathF.Floor(top) - 1f, 0f, Height);
        var x1 = (int)Math.Clamp(MathF.Ceiling(right) + 1f, 0f, Width);
        var y1 = (int)Math.Clamp(MathF.Ceiling(bottom) + 1f, 0f, Height);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var c = coverage(x + 0.5f, y + 0.5f);
            if (c > 0f) Blend(x, y, colour, c);
        }
    }

    /// <summary>
    /// Takes a distance that is positive inside the shape: 0.5 or more gives 1, the edge itself
    /// 0.5, and -0.5 or less 0.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static float RoundedRectDistance(float x, float y, float left, float top, float width, float height, float radius)
    {
        var half = new Vector2(width / 2f, height / 2f);
        // Folds the point into one quadrant, measured from the corner arc's centre. For a 10x10
        // box with radius 2, the middle gives (-3, -3) and a result of -5; the middle of a side
        // gives 0. Negative means inside, so RoundedRect flips the sign.
        var p = Vector2.Abs(new Vector2(x - left, y - top) - half) - half + new Vector2(radius);
        return Vector2.Max(p, Vector2.Zero).Length() + MathF.Min(MathF.Max(p.X, p.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping to the segment makes the round ends; a zero-length line becomes a dot.
        var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    private static bool Contains(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Even-odd rule: each edge crossed to the right of the point flips the answer. The
            // first test also rules out horizontal edges, so the division never meets a zero
            // height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    private void Set(int x, int y, Rgba32 colour)
    {
        var o = ((_originY + y) * _stride + _originX + x) * 4;
        _pixels[o] = colour.R;
        _pixels[o + 1] = colour.G;
        _pixels[o + 2] = colour.B;
        _pixels[o + 3] = colour.A;
    }

    // "Over" with straight alpha; a transparent destination takes the source colour so edges never darken.
    private void Blend(int x, int y, Rgba32 colour, float coverage)
    {
        var o = ((_originY + y) * _stride + _originX + x) * 4;
        var srcA = colour.A / 255f * coverage;
        var dstA = _pixels[o + 3] / 255f;
        var outA = srcA + dstA * (1f - srcA);
        // Nothing visible results, and the division below would be by zero.
        if (outA <= 0f) return;
        for (var i = 0; i < 3; i++)
        {
            var src = i == 0 ? colour.R : i == 1 ? colour.G : colour.B;
            // Average weighted by alpha: half-covered opaque white over opaque black gives 127.5,
            // stored as 128, with alpha still 255.
            var value = (src * srcA + _pixels[o + i] * dstA * (1f - srcA)) / outA;
            _pixels[o + i] = (byte)MathF.Round(value);
        }

        _pixels[o + 3] = (byte)MathF.Round(outA * 255f);
    }
}
