namespace Korvessa.Engine;

/// <summary>One graphic to draw and the screen rectangle it is clipped to (when <see cref="Clipped"/>).</summary>
public readonly record struct CanvasDrawItem(Graphic Graphic, bool Clipped, Rect Clip);

/// <summary>
/// What the canvases draw this frame, in order: root canvases bottom-most first, each tree parent before
/// children, with the clip of the masks above each graphic (nested masks clip to their overlap). A
/// subtree clipped away entirely is left out. Headless, so the renderer's traversal can be measured and
/// tested without a window; the list is reused from frame to frame.
/// </summary>
public sealed class CanvasDrawList
{
    private readonly List<CanvasDrawItem> _items = [];

    public IReadOnlyList<CanvasDrawItem> Items => _items;

    /// <summary>Brings the canvases up to date and collects their graphics.</summary>
    public void Collect()
    {
        Canvas.ForceUpdateCanvases();
        _items.Clear();
        var canvases = Canvas.RootCanvases;
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i].transform, false, default);
    }

    private void Walk(Transform node, bool clipped, Rect clip)
    {
        if (!node.sceneObject.activeInHierarchy) return;
        var mask = node.GetComponent<Mask>();
        var masking = mask is { isActiveAndEnabled: true };
        var graphic = node.GetComponent<Graphic>();
        if (graphic is { isActiveAndEnabled: true } && (!masking || mask!.showMaskGraphic)) _items.Add(new CanvasDrawItem(graphic, clipped, clip));
        if (masking)
        {
            var own = mask!.ScreenRect();
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
            if (clip.width <= 0f || clip.height <= 0f) return;
        }

        for (var i = 0; i < node.childCount; i++) Walk(node.GetChild(i), clipped, clip);
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Min(a.xMax, b.xMax);
        var yMax = MathF.Min(a.yMax, b.yMax);
        return xMax <= xMin || yMax <= yMin ? new Rect(xMin, yMin, 0f, 0f) : Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
