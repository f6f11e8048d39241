using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// A sprite of the atlas (or a plain colour when none) stretched over the rectangle, or sliced so its
/// borders keep their size. Filled modes join <see cref="ImageType"/> when screens need them.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle, centred.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>The sprite to draw: the white square for colour-only images.</summary>
    public Sprite DrawSprite => sprite ?? SpriteAtlas.White;

    /// <summary>The part of the rectangle the sprite covers, in local space.</summary>
    public Rect DrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite is null || sprite.Width == 0 || sprite.Height == 0 || r.width <= 0 || r.height <= 0) return r;
        var aspect = sprite.Width / (float)sprite.Height;
        var size = r.width / r.height > aspect ? new Vector2(r.height * aspect, r.height) : new Vector2(r.width, r.width / aspect);
        return new Rect(r.center - size / 2f, size);
    }

    /// <summary>Sets the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) rectTransform.sizeDelta = sprite.Size;
    }
}

public enum ImageType
{
    Simple,

    /// <summary>Nine parts: corners unscaled, edges and centre stretched (the sprite's <see cref="Sprite.Border"/>).</summary>
    Sliced,
}
