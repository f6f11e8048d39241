using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Loose bodies of a unit that fall on the ground when it dies. The engine has no joints, so limbs
/// are separate bodies that tumble each on its own.
/// </summary>
public sealed class RagdollController : Behaviour
{
    public Rigidbody[] Rigids = [];

    /// <summary>The limbs that become bodies when the ragdoll is switched on (bodies are made then).</summary>
    public Transform[] Limbs = [];
    public Animator? Anim;
    public bool AlwaysDisableAnim;
    private bool _firstFrame = true;

    public bool IsOn { get; private set; }

    protected override void Update()
    {
        if (!_firstFrame) return;
        _firstFrame = false;
        if (!IsOn) ToggleRagdoll(false);
    }

    public void ToggleRagdoll(bool state)
    {
        IsOn = state;
        if (state && Rigids.Length == 0 && Limbs.Length > 0)
            Rigids = [.. Limbs.Where(l => l).Select(l => l.sceneObject.GetComponent<Rigidbody>() ?? l.sceneObject.AddComponent<Rigidbody>())];
        if (Anim is not null) Anim.enabled = !state && !AlwaysDisableAnim;
        // The rig places its parts at their pose every frame, which would pin the loose limbs where
        // they stood. They stay loose: switching the ragdoll off again only freezes them where they lie.
        if (state && GetComponent<UnitRig>() is { } rig) rig.enabled = false;
        foreach (var body in Rigids)
        {
            if (!body) continue;
            body.isKinematic = !state;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    public void AddForce(Vector3 direction)
    {
        foreach (var body in Rigids) body.AddForce(direction, ForceMode.VelocityChange);
    }

    public void AddTorque(Vector3 direction)
    {
        foreach (var body in Rigids) body.AddTorque(direction, ForceMode.VelocityChange);
    }

    public void Test_EnableRagdoll() => ToggleRagdoll(true);
}
