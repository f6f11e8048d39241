using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A part of a rectangle and the part of the sprite drawn on it (fractions s across, t up from the sprite's bottom).</summary>
public readonly record struct SliceQuad(float XMin, float YMin, float XMax, float YMax, float S0, float T0, float S1, float T1);

/// <summary>
/// The nine parts of a sliced image: corners keep the sprite's border size (shrunk evenly when the
/// rectangle is too small for them), edges and centre stretch. A clip rectangle cuts the parts, so a
/// sliced gauge fills without squashing its rounded ends.
/// </summary>
public static class ImageSlices
{
    public const int MaxQuads = 9;

    /// <summary>Border is left, bottom, right, top in sprite pixels. Writes the visible parts inside <paramref name="clip"/> and returns their count.</summary>
    public static int Build(Rect r, Vector4 border, Vector2 spriteSize, Rect clip, Span<SliceQuad> quads)
    {
        var b = border;
        var shrink = MathF.Min(1f, MathF.Min(r.width / MathF.Max(1f, b.X + b.Z), r.height / MathF.Max(1f, b.Y + b.W)));
        Span<float> xs = [r.xMin, r.xMin + b.X * shrink, r.xMax - b.Z * shrink, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * shrink, r.yMax - b.W * shrink, r.yMax];
        Span<float> us = [0f, b.X / spriteSize.X, 1f - b.Z / spriteSize.X, 1f];
        Span<float> vs = [0f, b.Y / spriteSize.Y, 1f - b.W / spriteSize.Y, 1f];
        var count = 0;
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            var x0 = MathF.Max(xs[column], clip.xMin);
            var x1 = MathF.Min(xs[column + 1], clip.xMax);
            var y0 = MathF.Max(ys[row], clip.yMin);
            var y1 = MathF.Min(ys[row + 1], clip.yMax);
            if (x1 <= x0 || y1 <= y0) continue;
            quads[count++] = new SliceQuad(x0, y0, x1, y1,
                Lerp(us[column], us[column + 1], xs[column], xs[column + 1], x0), Lerp(vs[row], vs[row + 1], ys[row], ys[row + 1], y0),
                Lerp(us[column], us[column + 1], xs[column], xs[column + 1], x1), Lerp(vs[row], vs[row + 1], ys[row], ys[row + 1], y1));
        }

        return count;
    }

    // The texture fraction at position p of a part spanning a..b with fractions from..to.
    private static float Lerp(float from, float to, float a, float b, float p) => b - a <= 0f ? from : from + (to - from) * (p - a) / (b - a);
}
