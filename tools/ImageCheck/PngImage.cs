/*
 * Turns PNG bytes into RGBA pixels and counts their colours. Decode walks the chunks, joins and
 * inflates the image data, then passes it to Unfilter, which restores the real sample bytes, and
 * to ToRgba, which widens each colour type to four bytes. The order matters, because filters work
 * on the file's own channel layout, before any palette lookup. Format problems that are checked
 * for raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvessa.Tools.ImageCheck;

/// <summary>A decoded non-interlaced 8-bit PNG as RGBA pixels.</summary>
public sealed class PngImage
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA, four bytes a pixel.</summary>
    public byte[] Rgba { get; }

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < _signature.Length || !file.AsSpan(0, _signature.Length).SequenceEqual(_signature))
            throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        using var compressed = new MemoryStream();
        var offset = _signature.Length;
        while (offset + 8 <= file.Length)
        {
            // In an unchecked context a length above int.MaxValue turns negative in the cast,
            // which the next check rejects.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            // Twelve bytes surround the data: four of length, four of type and four of CRC.
            if (length < 0 || offset + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} is truncated");
            var data = file.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException($"bit depth {data[8]} is not supported");
                    colourType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not supported");
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so they are joined in
                    // file order before inflating.
                    compressed.Write(data);
                    break;
            }

            offset += 12 + length;
            // This leaves the while loop, so bytes after IEND are not read.
            if (type == "IEND") break;
        }

        // Both are still zero when no IHDR was met, and negative when the stored size does not fit
        // an int.
        if (width <= 0 || height <= 0) throw new InvalidDataException("missing or empty IHDR");
        // Samples per pixel, which at eight bits is also bytes per pixel. A palette pixel is a
        // single index byte.
        var channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"colour type {colourType} is not supported"),
        };
        if (colourType == 3 && palette is null) throw new InvalidDataException("palette image without PLTE");

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var scanlines = raw.ToArray();
        var stride = width * channels;
        // Each row starts with one filter byte: an RGBA image 10 wide has a stride of 40 and takes
        // 41 bytes a row.
        if (scanlines.Length < (stride + 1) * height) throw new InvalidDataException("image data is truncated");

        var pixels = Unfilter(scanlines, stride, height, channels);
        return new PngImage(width, height, ToRgba(pixels, width, height, colourType, palette));
    }

    /// <summary>
    /// Reverses the per-row filters from top to bottom and left to right, since each prediction
    /// needs bytes that are already restored. The filter bytes are dropped, so the result is
    /// exactly stride times height.
    /// </summary>
    private static byte[] Unfilter(byte[] scanlines, int stride, int height, int bytesPerPixel)
    {
        var result = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = scanlines[y * (stride + 1)];
            var src = scanlines.AsSpan(y * (stride + 1) + 1, stride);
            var row = result.AsSpan(y * stride, stride);
            // The first row has nothing above it and is predicted from zeros.
            var previous = y > 0 ? result.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the byte above and c the one
                // above a; outside the image they count as zero.
                int a = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int b = previous[i];
                int c = i >= bytesPerPixel ? previous[i - bytesPerPixel] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter} on row {y}"),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + predictor);
            }
        }

        return result;
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c. For a = 10, b = 20, c = 15 the estimate
    /// is 15, the distances are 5, 5 and 0, and c wins. Ties must go to a, then b, to match the
    /// encoder's prediction.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] pixels, int width, int height, int colourType, byte[]? palette)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var o = i * 4;
            switch (colourType)
            {
                case 0:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i];
                    rgba[o + 3] = 255;
                    break;
                case 2:
                    rgba[o] = pixels[i * 3];
                    rgba[o + 1] = pixels[i * 3 + 1];
                    rgba[o + 2] = pixels[i * 3 + 2];
                    rgba[o + 3] = 255;
                    break;
                case 3:
                    // Palette entries are three bytes, so index 5 reads bytes 15 to 17. Decode has
                    // already made sure that a palette exists for this type.
                    var entry = pixels[i] * 3;
                    if (entry + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                    rgba[o] = palette[entry];
                    rgba[o + 1] = palette[entry + 1];
                    rgba[o + 2] = palette[entry + 2];
                    rgba[o + 3] = 255;
                    break;
                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i * 2];
                    rgba[o + 3] = pixels[i * 2 + 1];
                    break;
                default:
                    Array.Copy(pixels, i * 4, rgba, o, 4);
                    break;
            }
        }

        return rgba;
    }

    /// <summary>Distinct RGB colours, counting no further than <paramref name="stopAt"/>.</summary>
    public int CountColours(int stopAt = int.MaxValue)
    {
        // Red, green and blue are packed into one int as the key. Alpha is left out, so pixels
        // that differ only in transparency count as one colour.
        var seen = new HashSet<int>();
        for (var o = 0; o < Rgba.Length && seen.Count < stopAt; o += 4)
            seen.Add(Rgba[o] << 16 | Rgba[o + 1] << 8 | Rgba[o + 2]);
        return seen.Count;
    }
}
