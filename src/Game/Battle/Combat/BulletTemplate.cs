using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A kind of bullet (designer data): its speed, the hit strength of enemy shots, its look. Equal
/// kinds share one template, and so one pool, across every unit that fires them.
/// </summary>
public sealed class BulletTemplate
{
    private static readonly Dictionary<string, BulletTemplate> _byName = new(StringComparer.Ordinal);

    public string Name = "Rifle";
    public float Velocity = 20f;
    public float MinHitForce = 0.3f;
    public float MaxHitForce = 0.6f;
    public bool ImpactInCenterOfTarget;
    public Color Colour = new(1f, 0.85f, 0.35f);
    public float Length = 0.5f;
    public float Width = 0.06f;

    static BulletTemplate() => EngineLoop.AddResetHandler(() => _byName.Clear());

    private Material? _material;

    public void Validate(DesignerValidation v)
    {
        v.Require(!string.IsNullOrWhiteSpace(Name), nameof(Name), "must not be empty");
        v.Require(Velocity > 0 && float.IsFinite(Velocity), nameof(Velocity), "must be above 0");
        v.Require(MinHitForce >= 0 && MaxHitForce >= MinHitForce, nameof(MaxHitForce), "must be at least MinHitForce, both 0 or more");
        v.Require(Length > 0 && Width > 0, nameof(Length), "and Width must be above 0");
    }

    /// <summary>The shared template of this kind: the first one registered under its name.</summary>
    public BulletTemplate Shared()
    {
        if (_byName.TryGetValue(Name, out var shared)) return shared;
        _byName[Name] = this;
        return this;
    }

    /// <summary>A new pooled bullet of this kind: a glowing tracer and its impact sparks.</summary>
    public Bullet Build(Transform parent)
    {
        var root = new SceneObject("Bullet_" + Name, parent);
        var tracer = new SceneObject("BulletRoot", root.transform);
        tracer.transform.localScale = new Vector3(Width, Width, Length);
        tracer.AddComponent<MeshFilter>().mesh = Primitives.Get(PrimitiveType.Cube);
        var renderer = tracer.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = _material ??= new Material("Bullet_" + Name) { shaderName = "Unlit", color = Colour };
        renderer.castShadows = false;
        renderer.enabled = false;
        var impact = BattleEffects.OneShotEmitter(new SceneObject("Impact", root.transform), 6, 0.25f, 3f, 0.12f, Colour, 80f);
        impact.duration = 0.1f;
        impact.gravityModifier = 0.5f;
        impact.endSizeFactor = 0.3f;
        impact.maxParticles = 12;
        impact.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var bullet = root.AddComponent<Bullet>();
        bullet.BulletRoot = tracer;
        bullet.Tracer = renderer;
        bullet.Impact = impact;
        bullet.ImpactInCenterOfTarget = ImpactInCenterOfTarget;
        bullet.MinHitForce = MinHitForce;
        bullet.MaxHitForce = MaxHitForce;
        bullet.Velocity = Velocity;
        bullet.MadeFrom(this);
        return bullet;
    }
}
