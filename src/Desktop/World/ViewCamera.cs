using Korvessa.Engine;

namespace Korvessa.Desktop.World;

/// <summary>A perspective view from its object's transform along its forward axis.</summary>
public sealed class ViewCamera : Behaviour
{
    public static ViewCamera? Current { get; private set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 50f;

    public Color backgroundColor { get; set; } = new(0.11f, 0.13f, 0.17f);

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    static ViewCamera() => EngineLoop.AddResetHandler(() => Current = null);
}
