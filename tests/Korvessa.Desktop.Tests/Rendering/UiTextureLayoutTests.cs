/*
 * Checks how UiTextureLayout packs glyphs into one texture around a square kept for sprites at the
 * top left. Some tests call Pack with bare sizes and check the rectangles; others call Build with
 * sheets of known colours and compare the result texel by texel. Sheet makes the source,
 * SourceTexel says what a glyph texel should be and Texel reads what was written. The gutter G is
 * the empty border that has to stay around each glyph.
 */
namespace Korvessa.Desktop.Tests;

public sealed class UiTextureLayoutTests
{
    private const int SpriteSize = 64;
    private const int G = UiTextureLayout.Gutter;

    /// <summary>
    /// The width used is 128, so the column beside the 64 wide sprite square has 64 - 2 * G texels
    /// for glyphs. A 100 wide glyph can only go below the square.
    /// </summary>
    public static TheoryData<string, (int, int)[]> SizeSets => new()
    {
        { "many small glyphs spill below the sprites", Enumerable.Range(0, 120).Select(i => (5 + i % 7, 6 + i % 11)).ToArray() },
        { "one too wide for the column beside the sprites", [(10, 10), (100, 8), (60, 12), (3, 3)] },
        { "tall and flat mixed", [(4, 70), (50, 2), (1, 1), (30, 30), (62, 5), (7, 40)] },
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Packed_glyphs_keep_their_size_stay_inside_and_keep_a_gutter_from_each_other_and_the_sprites(string name, (int, int)[] sizes)
    {
        var width = 2 * SpriteSize;
        var placed = UiTextureLayout.Pack(SpriteSize, width, sizes, out var used);

        var sprites = new PixelRect(0, 0, SpriteSize, SpriteSize);
        for (var i = 0; i < placed.Length; i++)
        {
            var r = placed[i];
            // Rectangles come back in the order of the sizes given, whatever order the packer
            // places them in, because callers match them by index.
            Assert.True((r.Width, r.Height) == sizes[i], name);
            // The bottom is checked against the height Pack reports as used, not against a fixed
            // texture height.
            Assert.True(r.X >= G && r.Y >= G && r.Right <= width - G && r.Bottom <= used, $"{name}: {r} leaves the texture");
            Assert.False(Touches(r, sprites), $"{name}: {r} is within a gutter of the sprites");
            // Starting at i + 1 tests each pair once. Two rectangles exactly G apart pass, since
            // Touches compares strictly.
            for (var j = i + 1; j < placed.Length; j++)
                Assert.False(Touches(r, placed[j]), $"{name}: {r} and {placed[j]} are closer than the gutter");
        }
    }

    /// <summary>
    /// The first glyph is one texel wider than the texture less its two side gutters. The second is
    /// as tall as MaxSize, which leaves nothing for a gutter.
    /// </summary>
    [Theory]
    [InlineData(2 * SpriteSize - 2 * G + 1, 4)]
    [InlineData(4, UiTextureLayout.MaxSize)]
    public void A_glyph_that_cannot_fit_fails_with_a_message(int width, int height)
    {
        var sheet = new GlyphSheet(new byte[width * height * 4], width, height, [new PixelRect(0, 0, width, height)]);
        var error = Assert.Throws<InvalidOperationException>(() => UiTextureLayout.Build(SpriteSize, [sheet]));
        Assert.Contains("glyph", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_glyph_cell_holds_its_own_texels_padding_included_with_only_transparency_around_it()
    {
        // Two sheets of 3 glyphs, every texel a colour of its own; the second sheet copied at twice the size.
        // The regions reach past the glyphs, one past the sheet's edge as padding at the edge does.
        var first = Sheet(40, 20, 1, [new PixelRect(-2, -2, 12, 14), new PixelRect(14, 0, 10, 20), new PixelRect(30, 3, 10, 5)]);
        // The default region is an empty glyph. It must keep its place in Cells, as an empty cell,
        // so that later indices still match.
        var second = Sheet(16, 16, 2, [new PixelRect(0, 0, 8, 8), default, new PixelRect(8, 8, 8, 8)]);
        var layout = UiTextureLayout.Build(SpriteSize, [first, second]);

        Assert.True(layout.Cells[1][1].IsEmpty);
        GlyphSheet[] sheets = [first, second];
        for (var s = 0; s < sheets.Length; s++)
        {
            var sheet = sheets[s];
            for (var g = 0; g < sheet.Regions.Length; g++)
            {
                var region = sheet.Regions[g];
                if (region.IsEmpty) continue;
                var cell = layout.Cells[s][g];
                // Regions are in source texels and cells in copied ones, so an 8 by 8 region at
                // scale 2 needs a 16 by 16 cell.
                Assert.Equal((region.Width * sheet.Scale, region.Height * sheet.Scale), (cell.Width, cell.Height));

                // The quad's texture coordinates are the cell over the texture's size: map them back to texels.
                var u0 = (float)cell.X / layout.Width;
                var v0 = (float)cell.Y / layout.Height;
                // Dividing and multiplying back as floats can land just below the whole number,
                // where a plain cast would pick the texel before it.
                var x0 = (int)MathF.Round(u0 * layout.Width);
                var y0 = (int)MathF.Round(v0 * layout.Height);
                // The walk starts G before the cell and ends G after it, so a neighbour's texels
                // bleeding into the gutter are caught too.
                for (var y = -G; y < cell.Height + G; y++)
                {
                    for (var x = -G; x < cell.Width + G; x++)
                    {
                        var inside = x >= 0 && y >= 0 && x < cell.Width && y < cell.Height;
                        // Whole number division repeats texels: at scale 2, x = 0 and x = 1 both
                        // read region.X. Negative x never gets here, as it is outside the cell.
                        var expected = inside ? SourceTexel(sheet, region.X + x / sheet.Scale, region.Y + y / sheet.Scale) : _transparent;
                        Assert.Equal(expected, Texel(layout, x0 + x, y0 + y));
                    }
                }
            }
        }
    }

    [Fact]
    public void The_sprite_square_is_left_transparent_for_the_sprites_to_be_uploaded_into()
    {
        var layout = UiTextureLayout.Build(SpriteSize, [Sheet(8, 8, 1, [new PixelRect(0, 0, 8, 8)])]);
        for (var y = 0; y < SpriteSize; y++)
            for (var x = 0; x < SpriteSize; x++)
                Assert.Equal(_transparent, Texel(layout, x, y));
        Assert.True(layout.Width >= 2 * SpriteSize && layout.Height >= SpriteSize);
    }

    /// <summary>
    /// Transparent here means white with alpha 0, so a texel left as four zero bytes fails the
    /// comparison.
    /// </summary>
    private static readonly (byte, byte, byte, byte) _transparent = (255, 255, 255, 0);

    // Grown by the gutter, one rectangle would overlap the other.
    private static bool Touches(PixelRect a, PixelRect b) =>
        a.X - G < b.Right && b.X < a.Right + G && a.Y - G < b.Bottom && b.Y < a.Bottom + G;

    /// <summary>
    /// Red and green together encode the texel's index, blue the scale: texel 300 at scale 1 is
    /// (49, 1, 40, 200). Colours stay unique up to 64256 texels, far more than these sheets hold.
    /// Alpha 200 differs from the transparent texel's 0.
    /// </summary>
    private static GlyphSheet Sheet(int width, int height, int scale, PixelRect[] regions)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = (byte)(i % 251);
            rgba[i * 4 + 1] = (byte)(i / 251);
            rgba[i * 4 + 2] = (byte)(scale * 40);
            rgba[i * 4 + 3] = 200;
        }

        return new GlyphSheet(rgba, width, height, regions, scale);
    }

    private static (byte, byte, byte, byte) SourceTexel(GlyphSheet sheet, int x, int y)
    {
        // A region may reach past the sheet. Without this test an x of -2 would read the end of
        // the row above, or fall outside the array.
        if (x < 0 || y < 0 || x >= sheet.Width || y >= sheet.Height) return _transparent;
        var i = (y * sheet.Width + x) * 4;
        return (sheet.Rgba[i], sheet.Rgba[i + 1], sheet.Rgba[i + 2], sheet.Rgba[i + 3]);
    }

    /// <summary>
    /// There is no bounds check: an x past the width would read the next row. The gutter walk
    /// relies on cells staying G inside the texture.
    /// </summary>
    private static (byte, byte, byte, byte) Texel(UiTextureLayout layout, int x, int y)
    {
        var i = (y * layout.Width + x) * 4;
        return (layout.Pixels[i], layout.Pixels[i + 1], layout.Pixels[i + 2], layout.Pixels[i + 3]);
    }
}
