namespace Korvessa.Desktop;

/// <summary>A rectangle of whole texels, top-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// One font's glyph images as they are drawn: RGBA texels (rows top to bottom) and, per glyph, the region a
/// quad samples (the glyph with its padding; empty for glyphs with no image). <see cref="Scale"/> enlarges
/// the copy by repeating texels, so a font meant for nearest filtering keeps hard edges under bilinear.
/// </summary>
public sealed record GlyphSheet(byte[] Rgba, int Width, int Height, PixelRect[] Regions, int Scale = 1);

/// <summary>
/// The one texture the UI draws from: the sprite atlas in the top-left square, the fonts' glyphs packed in
/// shelves to its right and below it. Every glyph keeps a transparent gutter around it, so a quad's half-texel
/// of bilinear reach never picks up a neighbour.
/// </summary>
public sealed class UiTextureLayout
{
    public const int Gutter = 2;
    public const int MaxSize = 4096;

    private UiTextureLayout(int width, int height, PixelRect[][] cells, byte[] pixels)
    {
        Width = width;
        Height = height;
        Cells = cells;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Per sheet, per glyph: where its region sits in the texture (empty where the sheet's region is).</summary>
    public PixelRect[][] Cells { get; }

    /// <summary>RGBA bytes, rows top to bottom; outside the glyphs transparent white, as the sheets' own background.</summary>
    public byte[] Pixels { get; }

    /// <summary>Lays out the glyphs of <paramref name="sheets"/> beside a sprite square of <paramref name="spriteSize"/> and copies them in.</summary>
    public static UiTextureLayout Build(int spriteSize, IReadOnlyList<GlyphSheet> sheets)
    {
        var sizes = new List<(int Sheet, int Glyph, int Width, int Height)>();
        for (var s = 0; s < sheets.Count; s++)
        {
            var sheet = sheets[s];
            for (var g = 0; g < sheet.Regions.Length; g++)
            {
                var region = sheet.Regions[g];
                if (!region.IsEmpty) sizes.Add((s, g, region.Width * sheet.Scale, region.Height * sheet.Scale));
            }
        }

        var width = 2 * spriteSize;
        var placed = Pack(spriteSize, width, sizes.ConvertAll(c => (c.Width, c.Height)), out var used);
        // The sprite square fills its rows to the edge; only glyphs below it need the gutter.
        var height = NextPowerOfTwo(used > spriteSize ? used + Gutter : spriteSize);
        if (height > MaxSize) throw new InvalidOperationException($"The fonts' glyphs need a {width}x{height} texture; at most {MaxSize} is allowed.");

        var cells = new PixelRect[sheets.Count][];
        for (var s = 0; s < sheets.Count; s++) cells[s] = new PixelRect[sheets[s].Regions.Length];
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        for (var i = 0; i < sizes.Count; i++)
        {
            var (s, g, _, _) = sizes[i];
            cells[s][g] = placed[i];
            Copy(sheets[s], sheets[s].Regions[g], pixels, width, placed[i]);
        }

        return new UiTextureLayout(width, height, cells, pixels);
    }

    /// <summary>
    /// Shelf packing, tallest first, in a texture <paramref name="width"/> wide whose top-left square of
    /// <paramref name="spriteSize"/> is taken. Returns each size's place (in the order given) and the lowest row used.
    /// </summary>
    public static PixelRect[] Pack(int spriteSize, int width, IReadOnlyList<(int Width, int Height)> sizes, out int usedHeight)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        var placed = new PixelRect[sizes.Count];
        var shelfY = Gutter;
        var shelfHeight = 0;
        var x = ShelfStart(shelfY, spriteSize);
        usedHeight = spriteSize;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * Gutter > width)
                throw new InvalidOperationException($"A glyph of {w}x{h} does not fit the UI texture.");
            if (x + w + Gutter > width)
            {
                shelfY += shelfHeight + Gutter;
                shelfHeight = 0;
                x = ShelfStart(shelfY, spriteSize);
                // A shelf beside the sprites may be too narrow for this one; drop below them.
                if (x + w + Gutter > width)
                {
                    shelfY = Math.Max(shelfY, spriteSize + Gutter);
                    x = ShelfStart(shelfY, spriteSize);
                }
            }

            placed[i] = new PixelRect(x, shelfY, w, h);
            x += w + Gutter;
            shelfHeight = Math.Max(shelfHeight, h);
            usedHeight = Math.Max(usedHeight, shelfY + h);
        }

        return placed;
    }

    // Rows beside the sprite square start right of it; rows below it start at the left edge.
    private static int ShelfStart(int shelfY, int spriteSize) => shelfY < spriteSize + Gutter ? spriteSize + Gutter : Gutter;

    private static int NextPowerOfTwo(int value)
    {
        var p = 1;
        while (p < value) p <<= 1;
        return p;
    }

    // Texels of the region outside the sheet (padding at its edge) stay transparent.
    private static void Copy(GlyphSheet sheet, PixelRect region, byte[] target, int targetWidth, PixelRect cell)
    {
        for (var y = 0; y < cell.Height; y++)
        {
            var sy = region.Y + y / sheet.Scale;
            if (sy < 0 || sy >= sheet.Height) continue;
            for (var x = 0; x < cell.Width; x++)
            {
                var sx = region.X + x / sheet.Scale;
                if (sx < 0 || sx >= sheet.Width) continue;
                var from = (sy * sheet.Width + sx) * 4;
                var to = ((cell.Y + y) * targetWidth + cell.X + x) * 4;
                Array.Copy(sheet.Rgba, from, target, to, 4);
            }
        }
    }
}
