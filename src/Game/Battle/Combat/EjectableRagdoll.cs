/*
 * Eject rolls against Probability, moves the object under the current level and activates it, then
 * pushes it upward with random spread and spin. After FadeDelay plus up to 0.3 seconds the ragdoll
 * is switched off and Ejectable's helper shrinks and destroys the object. Without a ragdoll
 * controller the push is skipped but the object still shrinks away.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A loose ragdoll of an enemy (a crew member): thrown off as a ragdoll when it dies, then shrinks away.</summary>
public sealed class EjectableRagdoll : Behaviour
{
    public float Lift = 10f;
    public float RandomRadius = 2f;
    public float TorqueRadius = 10f;
    public float FadeDelay = 2.5f;
    public float Probability = 1f;
    private RagdollController? _ragdoll;

    protected override void Awake() => _ragdoll = GetComponent<RagdollController>();

    public void Eject()
    {
        if (SharedRandom.Value > Probability) return;
        Ejectable.Detach(transform);
        sceneObject.SetActive(true);
        _ragdoll ??= GetComponent<RagdollController>();
        if (_ragdoll is not null)
        {
            _ragdoll.ToggleRagdoll(true);
            _ragdoll.AddForce(Vector3.UnitY * Lift + SharedRandom.insideUnitSphere * RandomRadius);
            _ragdoll.AddTorque(SharedRandom.insideUnitSphere * TorqueRadius);
        }

        var ragdoll = _ragdoll;
        Tweens.Delay(FadeDelay + SharedRandom.Range(0f, 0.3f), () =>
        {
            ragdoll?.ToggleRagdoll(false);
            Ejectable.ShrinkAway(transform);
        }).SetLink(this);
    }
}
