using Korvessa.Engine;

namespace Korvessa.Tools.RenderStress;

/// <summary>Flashes one renderer's emission as a hit does.</summary>
public sealed class HitBlink : Behaviour
{
    public MeshRenderer? Target { get; set; }

    protected override void Update()
    {
        if (Target is null) return;
        var on = Time.frameCount / 8 % 2 == 0; // by frame, so a screenshot catches it the same way every run
        Target.material.SetColor("_EmissionColor", on ? new Color(0.9f, 0.9f, 0.9f) : Color.black);
    }
}
