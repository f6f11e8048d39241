using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A loose part of an enemy or a gate: thrown off when it dies, then shrinks away.</summary>
public sealed class Ejectable : Behaviour
{
    public float Lift = 10f;
    public float RandomRadius = 2f;
    public float TorqueRadius = 10f;
    public float FadeDelay = 2.5f;
    public float Probability = 1f;
    private Rigidbody? _rigidBody;
    private Collider? _collider;

    public bool Ejected { get; private set; }

    // The body is made when the part is thrown: a board of idle bodies would cost every physics step.
    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.enabled = false;
    }

    public void Eject()
    {
        if (SharedRandom.Value > Probability) return;
        Ejected = true;
        _rigidBody ??= GetComponent<Rigidbody>() ?? sceneObject.AddComponent<Rigidbody>();
        Detach(transform);
        sceneObject.SetActive(true);
        _rigidBody!.isKinematic = false;
        _rigidBody.velocity = Vector3.Zero;
        _rigidBody.angularVelocity = Vector3.Zero;
        if (_collider is not null) _collider.enabled = true;
        _rigidBody.AddForce(Vector3.UnitY * Lift + SharedRandom.insideUnitSphere * RandomRadius, ForceMode.Impulse);
        _rigidBody.AddTorque(SharedRandom.insideUnitSphere * TorqueRadius, ForceMode.Impulse);
        if (FadeDelay > 0f)
        {
            var body = _rigidBody;
            Tweens.Delay(FadeDelay + SharedRandom.Range(0f, 0.3f), () =>
            {
                body.isKinematic = true;
                ShrinkAway(transform);
            }).SetLink(this);
        }
    }

    /// <summary>Moves a part under the level keeping its world placement.</summary>
    internal static void Detach(Transform part)
    {
        var level = BattleField.Current?.CurrentLevel;
        part.SetParent(level ? level!.transform : null, true);
    }

    /// <summary>Shrinks a part to nothing about the centre of its first renderer, then destroys it.</summary>
    internal static void ShrinkAway(Transform part)
    {
        var renderer = part.sceneObject.GetComponentInChildren<MeshRenderer>();
        var pivot = new SceneObject(part.name + "_ScaleRoot", part.parent);
        pivot.transform.position = renderer is not null ? renderer.bounds.center : part.position;
        part.SetParent(pivot.transform, true);
        Tweens.Scale(pivot.transform, 0.2f, 0.2f).SetEase(Ease.InBack).OnComplete(() => Destroy(pivot));
    }
}
