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
    public Rect ScreenRect()
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rectTransform.GetWorldCorners(corners);
        float xMin = corners[0].X, xMax = corners[0].X, yMin = corners[0].Y, yMax = corners[0].Y;
        for (var i = 1; i < 4; i++)
        {
            xMin = MathF.Min(xMin, corners[i].X);
            xMax = MathF.Max(xMax, corners[i].X);
            yMin = MathF.Min(yMin, corners[i].Y);
            yMax = MathF.Max(yMax, corners[i].Y);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
