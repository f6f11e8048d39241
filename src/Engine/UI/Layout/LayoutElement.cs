namespace Korvessa.Engine;

/// <summary>Overrides what layout groups read of an object: its preferred and flexible sizes (negative = not set), or leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
}
