using System.Buffers.Binary;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Reads a large picture stored as encoded bytes in resources (PNG or JPEG). The picture is held
/// only while something shows it; <see cref="NativePicture.Release"/> lets its memory go.
/// </summary>
public static class NativeImageLoader
{
    private static readonly byte[] _pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture at the path framed in width × height with its pivot at (0, 0); none when it is missing or not an image.</summary>
    public static NativePicture? LoadImage(string path, int width, int height)
    {
        byte[] bytes;
        try
        {
            bytes = Resources.LoadBytes(path);
        }
        catch (ResourceNotFoundException)
        {
            Log.Warning("Native image not found: " + path);
            return null;
        }

        var format = FormatOf(bytes);
        if (format is null)
        {
            Log.Warning("Native image " + path + " is neither a PNG nor a JPEG");
            return null;
        }

        var (encodedWidth, encodedHeight) = format == NativePicture.Encoding.Png ? PngSize(bytes) : (width, height);
        if (encodedWidth != width || encodedHeight != height)
            Log.Warning($"Native image {path} is {encodedWidth}x{encodedHeight}, shown as {width}x{height}");
        return new NativePicture(path, bytes, format.Value, new Rect(0, 0, width, height));
    }

    private static NativePicture.Encoding? FormatOf(byte[] bytes)
    {
        if (bytes.Length >= 24 && bytes.AsSpan(0, 8).SequenceEqual(_pngSignature)) return NativePicture.Encoding.Png;
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return NativePicture.Encoding.Jpeg;
        return null;
    }

    // The header chunk follows the signature: length, "IHDR", width, height (big-endian).
    private static (int, int) PngSize(byte[] bytes) =>
        ((int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4)), (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4)));
}

/// <summary>An encoded picture and the rectangle it is shown in.</summary>
public sealed class NativePicture(string path, byte[] bytes, NativePicture.Encoding encoding, Rect rect)
{
    public enum Encoding
    {
        Png,
        Jpeg,
    }

    private byte[]? _bytes = bytes;

    public string Path { get; } = path;
    public Encoding Format { get; } = encoding;
    public Rect Rect { get; } = rect;
    public bool IsReleased => _bytes is null;
    public ReadOnlySpan<byte> Bytes => _bytes;

    public void Release() => _bytes = null;
}
