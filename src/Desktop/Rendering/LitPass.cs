namespace Korvessa.Desktop;

/// <summary>
/// The lit shader's variants, in the order opaque draws run. The software rasteriser pays per pixel, so light is
/// worked out per pixel only where a face is curved, and the ground's front line is the only other per-pixel part.
/// </summary>
public enum LitPass
{
    /// <summary>Flat-faced, no front line: the whole colour per corner, the same on the face as per pixel.</summary>
    Flat,

    /// <summary>Curved faces (the corners of a triangle differ in normal): light per pixel.</summary>
    Smooth,

    /// <summary>Flat-faced with a front line: light per corner, the front line per pixel. Drawn last among the opaque, as it lies under the rest.</summary>
    Ground,
}

public static class LitPasses
{
    public const int Count = 3;

    public static LitPass For(bool flatFaced, bool hasFrontLine) =>
        !flatFaced ? LitPass.Smooth : hasFrontLine ? LitPass.Ground : LitPass.Flat;
}
