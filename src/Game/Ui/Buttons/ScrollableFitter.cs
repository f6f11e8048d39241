using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Sizes a scrolled list to its children, all taken to be as tall as the first.</summary>
public sealed class ScrollableFitter : Behaviour
{
    public VerticalLayoutGroup? Layout;

    public void Refresh()
    {
        var rect = UIObjects.RectTransformOf(sceneObject);
        rect.sizeDelta = rect.sizeDelta with { Y = ComputeHeight() };
    }

    public float ComputeHeight()
    {
        var n = transform.childCount;
        if (n == 0) return 0f;
        var h = UIObjects.RectTransformOf(transform.GetChild(0).sceneObject).sizeDelta.Y;
        var top = Layout?.padding.top ?? 0;
        var bottom = Layout?.padding.bottom ?? 0;
        var spacing = Layout?.spacing ?? 0f;
        return h * n + top + bottom + spacing * (n - 1);
    }
}
