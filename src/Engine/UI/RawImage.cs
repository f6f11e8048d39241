namespace Korvessa.Engine;

/// <summary>Shows a render texture (a camera's off-screen view) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin bottom-left.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
