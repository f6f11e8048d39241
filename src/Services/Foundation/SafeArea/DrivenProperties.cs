namespace Velgor.SafeArea;

/// <summary>The properties of a UI rectangle a container claims as its own (so tooling leaves them alone).</summary>
[Flags]
public enum DrivenProperties
{
    None = 0,
    AnchorMin = 1,
    AnchorMax = 2,
    SizeDelta = 4,
    Pivot = 8,
}
