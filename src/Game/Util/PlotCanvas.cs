using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A small raster of RGBA pixels to draw charts on without the window: rectangles, lines, points and
/// bitmap-font text; y grows downwards from the top row, as the PNG stores it.
/// </summary>
public sealed class PlotCanvas
{
    private readonly byte[] _pixels;

    public PlotCanvas(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas of {width} x {height} pixels has no pixel.");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha), rows top first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Blends <paramref name="color"/> over the pixel by its alpha; a pixel off the canvas is left out.</summary>
    public void Blend(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        var a = Math.Clamp(color.a, 0f, 1f);
        _pixels[i] = Mix(_pixels[i], color.r, a);
        _pixels[i + 1] = Mix(_pixels[i + 1], color.g, a);
        _pixels[i + 2] = Mix(_pixels[i + 2], color.b, a);
        _pixels[i + 3] = (byte)Math.Round(255 * (a + _pixels[i + 3] / 255f * (1 - a)));
    }

    public void Clear(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>Fills the rectangle of <paramref name="width"/> × <paramref name="height"/> pixels from its top-left corner (clipped to the canvas).</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++) Blend(px, py, color);
        }
    }

    /// <summary>A rectangle's outline, <paramref name="thickness"/> pixels wide, inside its bounds.</summary>
    public void DrawRect(int x, int y, int width, int height, Color color, int thickness = 1)
    {
        FillRect(x, y, width, thickness, color);
        FillRect(x, y + height - thickness, width, thickness, color);
        FillRect(x, y + thickness, thickness, height - 2 * thickness, color);
        FillRect(x + width - thickness, y + thickness, thickness, height - 2 * thickness, color);
    }

    /// <summary>A straight line between two pixel centres, <paramref name="thickness"/> pixels wide (each pixel drawn once).</summary>
    public void DrawLine(double x0, double y0, double x1, double y1, Color color, int thickness = 1)
    {
        if (!double.IsFinite(x0) || !double.IsFinite(y0) || !double.IsFinite(x1) || !double.IsFinite(y1)) return;
        var steps = (int)Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)));
        var lo = -(thickness - 1) / 2;
        var hi = lo + thickness;
        var drawn = new HashSet<(int, int)>();
        for (var s = 0; s <= steps; s++)
        {
            var t = steps == 0 ? 0 : (double)s / steps;
            var cx = (int)Math.Round(x0 + (x1 - x0) * t);
            var cy = (int)Math.Round(y0 + (y1 - y0) * t);
            for (var dy = lo; dy < hi; dy++)
            {
                for (var dx = lo; dx < hi; dx++)
                {
                    if (drawn.Add((cx + dx, cy + dy))) Blend(cx + dx, cy + dy, color);
                }
            }
        }
    }

    /// <summary>A filled square point of side <paramref name="size"/> centred on the pixel.</summary>
    public void DrawPoint(double x, double y, Color color, int size)
    {
        if (!double.IsFinite(x) || !double.IsFinite(y)) return;
        var half = size / 2;
        FillRect((int)Math.Round(x) - half, (int)Math.Round(y) - half, size, size, color);
    }

    /// <summary>A filled diamond of half-diagonal <paramref name="radius"/> centred on the pixel.</summary>
    public void DrawDiamond(double x, double y, Color color, int radius)
    {
        if (!double.IsFinite(x) || !double.IsFinite(y)) return;
        int cx = (int)Math.Round(x), cy = (int)Math.Round(y);
        for (var dy = -radius; dy <= radius; dy++)
        {
            var w = radius - Math.Abs(dy);
            for (var dx = -w; dx <= w; dx++) Blend(cx + dx, cy + dy, color);
        }
    }

    /// <summary>Text in the bitmap font from its top-left corner, each font pixel a <paramref name="scale"/> square.</summary>
    public void DrawText(int x, int y, string text, Color color, int scale)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var left = x + i * BitmapFont.Advance * scale;
            for (var gy = 0; gy < BitmapFont.GlyphHeight; gy++)
            {
                for (var gx = 0; gx < BitmapFont.GlyphWidth; gx++)
                {
                    if (BitmapFont.IsSet(text[i], gx, gy)) FillRect(left + gx * scale, y + gy * scale, scale, scale, color);
                }
            }
        }
    }

    /// <summary>Text turned a quarter turn anticlockwise (read bottom to top), from the bottom-left corner of its first glyph.</summary>
    public void DrawTextUp(int x, int y, string text, Color color, int scale)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var bottom = y - i * BitmapFont.Advance * scale;
            for (var gy = 0; gy < BitmapFont.GlyphHeight; gy++)
            {
                for (var gx = 0; gx < BitmapFont.GlyphWidth; gx++)
                {
                    if (BitmapFont.IsSet(text[i], gx, gy)) FillRect(x + gy * scale, bottom - (gx + 1) * scale, scale, scale, color);
                }
            }
        }
    }

    private static byte Mix(byte under, float over, float alpha) =>
        (byte)Math.Round(Math.Clamp(under / 255f * (1 - alpha) + Math.Clamp(over, 0f, 1f) * alpha, 0f, 1f) * 255);
}
