/*
 * Checks the PNG writer by decoding its output with PngDecoding, and the canvas and font by
 * reading single pixels and glyph cells. The drawing tests start from a fresh canvas, whose
 * untouched pixels have alpha 0, so they can assert both where ink is and where it is not. The
 * tests share no state, and those that write files make their own temporary folder and delete it
 * in a finally block.
 */
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The PNG writer, the plot canvas and its bitmap font, read back through a strict decoder.</summary>
public sealed class PngEncoderTests
{
    /// <summary>
    /// The first row is the customary check value of CRC-32, the second the CRC that closes a PNG's
    /// empty IEND chunk, and the third fixes the result for no input at 0.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    [InlineData("", 0u)]
    public void The_chunk_checksum_is_the_standard_crc_32(string text, uint expected) => Assert.Equal(expected, PngEncoder.Crc32(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// The finished checksum of the first part is passed in as the start of the second, so separate
    /// buffers can be summed without joining them.
    /// </summary>
    [Fact]
    public void A_checksum_continued_over_two_parts_equals_the_checksum_of_the_whole() =>
        Assert.Equal(PngEncoder.Crc32("123456789"u8), PngEncoder.Crc32("6789"u8, PngEncoder.Crc32("12345"u8)));

    [Fact]
    public void An_encoded_image_decodes_to_its_size_and_every_pixel_with_valid_chunks_in_order()
    {
        // Three columns and two rows, every byte different, so a swapped row, column or channel shows.
        var rgba = new byte[3 * 2 * 4];
        // The highest value is 23 * 7 + 3 = 164, so the cast never wraps and no value repeats.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + 3);

        var image = PngDecoding.Decode(PngEncoder.Encode(3, 2, rgba));

        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(["IHDR", "IDAT", "IEND"], image.Chunks);
        Assert.Equal(rgba, image.Rgba);
        // Pixel (2, 1) is the last of the six, and its bytes are numbers 20 to 23.
        Assert.Equal(((byte)(20 * 7 + 3), (byte)(21 * 7 + 3), (byte)(22 * 7 + 3), (byte)(23 * 7 + 3)), image.Pixel(2, 1));
    }

    [Fact]
    public void A_large_image_of_flat_colour_packs_small_and_reads_back()
    {
        var canvas = new PlotCanvas(1600, 1200);
        canvas.Clear(new Color(0.16f, 0.19f, 0.26f));
        var bytes = PngEncoder.Encode(canvas.Width, canvas.Height, canvas.Pixels);

        // Unpacked, the pixels take 1600 * 1200 * 4 = 7,680,000 bytes, so this limit only holds if
        // the data is really compressed.
        Assert.True(bytes.Length < 100_000, $"{bytes.Length} bytes");
        // Channels round to the nearest byte: 0.16 * 255 = 40.8 gives 41, and 0.19 * 255 = 48.45
        // gives 48. The bottom right pixel is read because it comes last in the data.
        Assert.Equal((41, 48, 66, 255), PngDecoding.Decode(bytes).Pixel(1599, 1199));
    }

    /// <summary>
    /// Two by two pixels need exactly 16 bytes, so 15 and 17 fail on either side. A zero width or
    /// height is refused although an empty array would match its size.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void Pixels_that_do_not_match_the_size_are_refused(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));

    [Fact]
    public void Writing_leaves_only_the_finished_file()
    {
        var folder = Directory.CreateTempSubdirectory("korvessa-png-").FullName;
        try
        {
            var path = Path.Combine(folder, "x.png");
            PngEncoder.Write(path, 1, 1, [1, 2, 3, 4]);
            // A working file left beside the target would show up in this listing.
            Assert.Equal([path], Directory.GetFiles(folder));
            Assert.Equal((1, 2, 3, 4), PngDecoding.Decode(File.ReadAllBytes(path)).Pixel(0, 0));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_path_that_cannot_take_the_file_throws_and_leaves_nothing_behind()
    {
        var folder = Directory.CreateTempSubdirectory("korvessa-png-").FullName;
        try
        {
            var path = Path.Combine(folder, "x.png");
            // A folder already holding the target's name makes the write fail. GetFiles does not
            // list folders, so the check below sees only stray files.
            Directory.CreateDirectory(path);
            Assert.ThrowsAny<IOException>(() => PngEncoder.Write(path, 1, 1, [1, 2, 3, 4]));
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Every_glyph_is_seven_rows_of_five_and_no_two_signs_look_alike()
    {
        // The key is the glyph written out cell by cell, so TryAdd fails on the second of two
        // signs with the same shape and the message names both.
        var shapes = new Dictionary<string, char>();
        foreach (var c in BitmapFont.Characters)
        {
            var shape = new StringBuilder();
            for (var y = 0; y < BitmapFont.GlyphHeight; y++)
            {
                for (var x = 0; x < BitmapFont.GlyphWidth; x++) shape.Append(BitmapFont.IsSet(c, x, y) ? '#' : '.');
            }

            Assert.True(shapes.TryAdd(shape.ToString(), c), $"'{c}' is drawn as '{shapes.GetValueOrDefault(shape.ToString())}'");
        }

        foreach (var c in "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcxyz .,;-+:/()%=<>_!?'#*") Assert.True(BitmapFont.Covers(c), $"'{c}'");
        Assert.False(BitmapFont.Covers('~'));
    }

    [Fact]
    public void Text_is_drawn_at_its_scale_from_its_top_left_and_turned_text_reads_upwards()
    {
        var ink = new Color(1f, 1f, 1f);
        var canvas = new PlotCanvas(40, 40);
        canvas.DrawText(2, 3, "L", ink, 2);
        // The L's stem is column 0 (pixels 2-3), its foot row 6 (pixels 15-16); nothing right of the stem above the foot.
        Assert.Equal(ink, canvas.GetPixel(2, 3));
        Assert.Equal(ink, canvas.GetPixel(3, 16));
        // At scale 2 the five columns of the foot cover pixels 2 to 11, which makes 12 the first
        // clear one.
        Assert.Equal(ink, canvas.GetPixel(11, 15));
        Assert.Equal(0f, canvas.GetPixel(4, 3).a);
        Assert.Equal(0f, canvas.GetPixel(12, 15).a);

        var turned = new PlotCanvas(40, 40);
        // The given y lies just below the text: with 30 the lowest row drawn is 29. The seven-cell
        // stem spans x 5 to 11 and the five-cell foot y 25 to 29.
        turned.DrawTextUp(5, 30, "L", ink, 1);
        // Turned a quarter anticlockwise: the stem lies along the bottom, the foot stands up on the right.
        for (var x = 5; x < 12; x++) Assert.Equal(ink, turned.GetPixel(x, 29));
        for (var y = 25; y < 30; y++) Assert.Equal(ink, turned.GetPixel(11, y));
        Assert.Equal(0f, turned.GetPixel(5, 28).a);
    }

    [Fact]
    public void Lines_reach_both_ends_and_drawing_off_the_canvas_is_clipped()
    {
        var ink = new Color(1f, 0f, 0f);
        var canvas = new PlotCanvas(10, 10);
        canvas.DrawLine(1, 1, 8, 5, ink);
        // A width of 3 centred on row 9 also covers row 8, which is checked below, and row 10,
        // which is off the canvas.
        canvas.DrawLine(-50, 9, 50, 9, ink, 3);
        // Six pixels from -5 end at 0, so only the corner pixel is inside.
        canvas.FillRect(-5, -5, 6, 6, ink);
        canvas.DrawText(8, 8, "WIDE TEXT", ink, 3);

        Assert.Equal(ink, canvas.GetPixel(1, 1));
        Assert.Equal(ink, canvas.GetPixel(8, 5));
        Assert.Equal(ink, canvas.GetPixel(0, 8));
        Assert.Equal(ink, canvas.GetPixel(0, 0));
        Assert.Equal(0f, canvas.GetPixel(1, 2).a);
    }

    [Fact]
    public void A_see_through_colour_blends_over_what_is_drawn()
    {
        var canvas = new PlotCanvas(1, 1);
        canvas.Clear(new Color(0f, 0f, 1f));
        // Half red over opaque blue leaves half of each and stays opaque. The check rounds to two
        // places because a byte channel cannot hold exactly one half.
        canvas.Blend(0, 0, new Color(1f, 0f, 0f, 0.5f));
        var pixel = canvas.GetPixel(0, 0);
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (MathF.Round(pixel.r, 2), pixel.g, MathF.Round(pixel.b, 2), pixel.a));
    }
}
