/*
 * Turns PNG bytes back into a size, a flat RGBA array and the list of chunk types, asserting at
 * each step so that a malformed file fails the calling test. Decode walks the chunks, gathers the
 * header and the compressed data, then inflates the rows and drops their filter bytes. Pixel reads
 * from the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Korvessa.Game.Tests;

/// <summary>A strict reader of the PNGs the game writes: every chunk's CRC checked, rows unfiltered (filter 0 only), RGBA8 only.</summary>
public sealed class PngDecoding
{
    private static readonly byte[] _signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Rgba { get; private init; } = [];
    public List<string> Chunks { get; } = [];

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Four bytes per pixel, row after row: in an image 3 wide, pixel (2, 1) starts at (1 * 3 +
        // 2) * 4 = 20.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public static PngDecoding Decode(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(_signature), "the PNG signature");
        var chunks = new List<string>();
        byte[] header = [];
        using var idat = new MemoryStream();
        for (var offset = 8; offset < file.Length;)
        {
            // The stored length counts the data alone, so length, type and CRC add 12 bytes to the
            // step to the next chunk.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            var type = Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 8 + length));
            // A chunk's CRC covers its type and data but not its length field.
            Assert.Equal(PngEncoder.Crc32(file.AsSpan(offset + 4, length + 4)), crc);
            chunks.Add(type);
            if (type == "IHDR") header = data.ToArray();
            if (type == "IDAT") idat.Write(data);
            offset += 12 + length;
        }

        Assert.Equal(13, header.Length);
        int width = BinaryPrimitives.ReadInt32BigEndian(header), height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        // The writes left the position at the end; without the rewind nothing would be inflated.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * 4;
        // One filter byte precedes each row: 3 by 2 pixels inflate to (12 + 1) * 2 = 26 bytes.
        Assert.Equal((stride + 1) * height, raw.Length);
        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, raw[y * (stride + 1)]);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(rgba.AsSpan(y * stride));
        }

        var image = new PngDecoding { Width = width, Height = height, Rgba = rgba };
        image.Chunks.AddRange(chunks);
        return image;
    }
}
