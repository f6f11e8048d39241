namespace Korvessa.Engine;

/// <summary>Fades, disables and hides from the pointer everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;

    /// <summary>When false, buttons below do not react.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by the pointer.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not apply below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
