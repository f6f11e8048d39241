using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// A sprite of the atlas (or a plain colour when none) stretched over the rectangle, or sliced so its
/// borders keep their size, or filled: only the share <see cref="fillAmount"/> of it shows, revealed
/// by <see cref="fillMethod"/> from <see cref="fillOrigin"/>.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The start of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>,
    /// <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value by method.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped when drawn.</summary>
    public float fillAmount
    {
        get => _fillAmountValue;
        set => _fillAmountValue = Math.Clamp(value, 0f, 1f);
    }

    private float _fillAmountValue = 1f;

    /// <summary>
    /// A horizontal or vertical fill of a sprite with a border keeps the border unstretched: the sliced image
    /// is cut at the filled share instead of the sprite being squeezed into it (gauges with rounded ends).
    /// </summary>
    public bool fillSliced { get; set; }

    /// <summary>Whether this image draws as sliced parts cut at the fill (see <see cref="fillSliced"/>).</summary>
    public bool DrawsSlicedFill => type == ImageType.Filled && fillSliced && DrawSprite.Border != Vector4.Zero &&
                                   fillMethod is FillMethod.Horizontal or FillMethod.Vertical;

    /// <summary>The visible fan of a filled image in fractions of <see cref="DrawRect"/> (see <see cref="ImageFill"/>).</summary>
    public int FillPoints(Span<Vector2> points) => ImageFill.Build(fillMethod, fillOrigin, fillClockwise, fillAmount, points);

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

    /// <summary>Part of the sprite by <see cref="Image.fillAmount"/>, for gauges, timers and wipes.</summary>
    Filled,
}
