namespace Korvessa.Engine;

/// <summary>
/// Runs pending layouts. A rebuild starts at the highest object of an unbroken chain of layout groups
/// above the changed one (a child's preferred size feeds its parent's layout) and goes down the tree:
/// on each object the fitter sizes it first, then its group places its children.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<LayoutGroup> _groups = [];
    private static readonly List<ContentSizeFitter> _fitters = [];

    static LayoutRebuilder() => EngineLoop.AddResetHandler(ResetRegistry);

    /// <summary>Lays out the rectangle's subtree now instead of before the next draw.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Rebuild(layoutRoot);
    }

    /// <summary>Runs every layout whose inputs changed; the canvases call it before drawing and hit tests.</summary>
    public static void RebuildDirty()
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].NeedsLayout()) Rebuild(ChainTop(_groups[i].rectTransform));
        }

        for (var i = 0; i < _fitters.Count; i++)
        {
            if (_fitters[i].NeedsLayout()) Rebuild(ChainTop(_fitters[i].rectTransform));
        }
    }

    internal static void Register(LayoutGroup group) => _groups.Add(group);
    internal static void Unregister(LayoutGroup group) => _groups.Remove(group);
    internal static void Register(ContentSizeFitter fitter) => _fitters.Add(fitter);
    internal static void Unregister(ContentSizeFitter fitter) => _fitters.Remove(fitter);

    private static void ResetRegistry()
    {
        _groups.Clear();
        _fitters.Clear();
    }

    private static RectTransform ChainTop(RectTransform rect)
    {
        var top = rect;
        while (top.parent is RectTransform parent && parent.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } &&
               LayoutUtility.TakesPart(top))
            top = parent;
        return top;
    }

    private static void Rebuild(RectTransform rect)
    {
        if (!rect.sceneObject.activeInHierarchy) return;
        if (rect.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fitter) fitter.Fit();
        var group = rect.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } g ? g : null;
        group?.Rebuild();
        for (var i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child) Rebuild(child);
        }

        group?.RememberChildSizes();
    }
}
