/*
 * Feeds the engine's reported safe area to the base class as it is, and claims the anchors, size
 * delta and pivot whenever the component is enabled.
 */
using Korvessa.Engine;

namespace Velgor.SafeArea;

/// <summary>A container that follows the screen's safe area unchanged.</summary>
public sealed class SimpleSafeAreaContainer : ASafeAreaContainer
{
    public override string GetContainerName() => nameof(SimpleSafeAreaContainer);

    protected override Rect GetSafeArea() => Screen.safeArea;

    protected override void UpdateRectTracker()
    {
        Driven = DrivenProperties.None;
        Driven = DrivenProperties.AnchorMin | DrivenProperties.AnchorMax | DrivenProperties.SizeDelta | DrivenProperties.Pivot;
    }
}
