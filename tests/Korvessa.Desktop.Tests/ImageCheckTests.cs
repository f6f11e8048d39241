/*
 * Builds small RGBA PNGs in memory and checks what PngImage makes of them. Encode filters the
 * rows, compresses them and frames them with Chunk, which adds the checksum from Crc32. The tests
 * then compare decoded pixels and colour counts, or expect bad input to be refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Korvessa.Tools.ImageCheck;

namespace Korvessa.Desktop.Tests;

/// <summary>The CI's blank-screen check must read every row filter a PNG writer may choose.</summary>
public class ImageCheckTests
{
    private const int Width = 5;
    private const int Height = 4;

    /// <summary>
    /// Red tells the columns apart and green the rows, so all 20 pixels differ; the largest values,
    /// at (4, 3), are 160, 180, 120 and 204, so no byte wraps.
    /// </summary>
    private static byte[] Pixel(int x, int y) => [(byte)(x * 40), (byte)(y * 60), (byte)(x * y * 10), (byte)(200 + x)];

    // Encodes RGBA rows with the given filter on every row, as a PNG writer would.
    private static byte[] Encode(byte filter, Func<int, int, byte[]> pixel)
    {
        const int stride = Width * 4;
        var raw = new MemoryStream();
        var previous = new byte[stride];
        for (var y = 0; y < Height; y++)
        {
            var row = new byte[stride];
            for (var x = 0; x < Width; x++) pixel(x, y).CopyTo(row, x * 4);
            raw.WriteByte(filter);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel (4 bytes) to the left, above, and
                // above left; outside the image they count as 0.
                int a = i >= 4 ? row[i - 4] : 0, b = previous[i], c = i >= 4 ? previous[i - 4] : 0;
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference is kept modulo 256: 30 - 40 is stored as 246, and a decoder
                // adding 40 wraps back to 30.
                raw.WriteByte((byte)(row[i] - predictor));
            }

            previous = row;
        }

        var compressed = new MemoryStream();
        // The stream must be disposed before the buffer is read, since that writes the last of the
        // compressed data; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), Height);
        // Bit depth 8 with colour type 6 means RGBA bytes; the zeros left after them mean standard
        // compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        png.Write(length);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }

        return ~crc;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes_to_the_original_pixels(byte filter)
    {
        var image = PngImage.Decode(Encode(filter, Pixel));

        Assert.Equal((Width, Height), (image.Width, image.Height));
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            Assert.Equal(Pixel(x, y), image.Rgba.AsSpan((y * Width + x) * 4, 4).ToArray());
        Assert.Equal(Width * Height, image.CountColours());
    }

    [Fact]
    public void A_blank_screen_has_one_colour()
    {
        var image = PngImage.Decode(Encode(4, (_, _) => [30, 32, 40, 255]));

        Assert.Equal(1, image.CountColours());
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_rejected()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode("not an image"u8.ToArray()));
        // The signature and the header chunk take 8 + 25 = 33 bytes, so a cut at 40 falls inside
        // the IDAT chunk's type.
        var truncated = Encode(0, Pixel)[..40];
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(truncated));
    }
}
