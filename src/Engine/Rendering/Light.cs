namespace Korvessa.Engine;

/// <summary>A directional light; the one enabled last is the scene's sun.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(1f, 0.96f, 0.9f);
    public float intensity { get; set; } = 1f;

    protected override void OnEnable() => Lighting.sun = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Lighting.sun, this)) Lighting.sun = null;
    }
}
