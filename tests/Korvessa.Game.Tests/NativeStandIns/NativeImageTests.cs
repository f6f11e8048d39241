/*
 * Exercises the loading of native pictures from the resources folder, and the component that holds
 * one while it is enabled. Each test writes tiny files into a folder of its own under
 * Resources.Root, since the loader takes paths relative to that root, and Dispose removes the
 * folder. Picture writes a file and returns its resource path, and PngHeader produces just enough
 * bytes to give a size.
 */
using System.Buffers.Binary;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class NativeImageTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that share the resources root from meeting in the same folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Resources.Root, "NativeImageTests-" + Guid.NewGuid().ToString("N"));

    public NativeImageTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private string Picture(string file, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(_folder, file), bytes);
        // Resource paths use a forward slash on every platform, so Path.Combine is not used for
        // this one.
        return Path.GetFileName(_folder) + "/" + file;
    }

    // The signature and the header chunk are all the loader reads of a PNG.
    private static byte[] PngHeader(int width, int height)
    {
        // The 33 bytes are the 8-byte signature plus a 25-byte header chunk. Width sits at offset
        // 16 and height at 20, both big-endian as PNG requires; the rest, checksum included, stays
        // zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }

    [Fact]
    public void The_picture_is_held_only_while_the_component_is_enabled()
    {
        var path = Picture("intro.png", PngHeader(1536, 2048));
        var holder = UIObjects.Create("Intro");
        // Kept inactive until the path is set, because enabling is what loads the picture.
        holder.SetActive(false);
        holder.AddComponent<Image>();
        var image = holder.AddComponent<NativeImage>();
        image.ResourcePath = path;

        holder.SetActive(true);
        // Held in a local because the component drops its reference when disabled, and the release
        // must be checked on the same object.
        var picture = image.Picture!;
        Assert.Equal((NativePicture.Encoding.Png, new Rect(0, 0, 1536, 2048)), (picture.Format, picture.Rect));
        Assert.False(picture.IsReleased);

        holder.SetActive(false);
        Assert.True(picture.IsReleased);
        Assert.Null(image.Picture);
    }

    /// <summary>
    /// A PNG of the wrong size still loads, with a warning. The JPEG loads silently although its
    /// bytes carry no size, and a file of neither format gives null.
    /// </summary>
    [Theory]
    [InlineData("wrong-size.png", true, "is 100x50, shown as 1536x2048")]
    [InlineData("photo.jpg", true, null)]
    [InlineData("notes.txt", false, "is neither a PNG nor a JPEG")]
    public void Pictures_are_checked_when_loaded(string file, bool loads, string? warning)
    {
        var bytes = file switch
        {
            "wrong-size.png" => PngHeader(100, 50),
            "photo.jpg" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16],
            _ => "hello"u8.ToArray(),
        };
        using var log = Log.Capture();
        var picture = NativeImageLoader.LoadImage(Picture(file, bytes), 1536, 2048);
        Assert.Equal(loads, picture is not null);
        if (warning is null) Assert.Empty(log.Messages);
        else Assert.Contains(log.Messages, m => m.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_picture_is_logged()
    {
        using var log = Log.Capture();
        Assert.Null(NativeImageLoader.LoadImage("Nowhere/none.png", 1536, 2048));
        // Comparing the whole list also proves that nothing else is logged.
        Assert.Equal(["Native image not found: Nowhere/none.png"], log.Messages);
    }
}
