namespace Korvessa.Engine;

/// <summary>
/// Clips everything below it to its rectangle, in drawing and in pointer hits: a child outside shows
/// nothing and takes no press. Masks inside masks clip to the overlap. The mask's own image draws only
/// when <see cref="showMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    /// <summary>The mask's rectangle in screen pixels (axis-aligned bounds of its corners).</summary>
    public Rect ScreenRect() => RectTransformUtility.ScreenRect(rectTransform);
}
