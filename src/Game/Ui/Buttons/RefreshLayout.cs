using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Rebuilds the layout of its rectangle at once whenever it becomes visible or is asked to.</summary>
public sealed class RefreshLayout : Behaviour
{
    protected override void OnEnable() => Refresh();

    public void Refresh() => LayoutRebuilder.ForceRebuildLayoutImmediate(UIObjects.RectTransformOf(sceneObject));
}
