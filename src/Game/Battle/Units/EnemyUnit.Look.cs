/*
 * Drives what the enemy shows each frame: its animation state, aim, muzzle shots and occasional
 * idle gestures. LateUpdate calls RefreshAnimation, which derives the state from death, blockers
 * and target, and calls Shoot on every frame with a target. Shoot reads the attack timer that
 * UpdateAttack advances and compares this frame's phase with the last one to launch bullets
 * through Fire. These bullets are visual; the damage is dealt by Attack.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class EnemyUnit
{
    private const float ShotWrapValue = -1f;

    protected override void LateUpdate()
    {
        _blink?.Step(Time.deltaTime);
        RefreshAnimation();
    }

    /// <summary>Covered idle when blocked, active idle without a target, else the attack with its shots.</summary>
    public void RefreshAnimation()
    {
        if (Animator is not { } animator || _removed) return;
        var state = Weapon.ActiveIdleAnimName;
        // A random start keeps enemies that enter the same idle from moving in step; the attack
        // resets it to 0 because its clip follows the timer.
        var startOffset = SharedRandom.Value;
        if (IsDead())
        {
            state = Weapon.DeathAnim;
        }
        else
        {
            if (animator.layerCount > 1) animator.SetLayerWeight(1, 1f);
            var target = FindCurrentTarget();
            var hasAimLayer = AimingLayerIndex < animator.layerCount;
            // The aim layer fades by 2 per second, so a full fade takes half a second.
            if (target is null && hasAimLayer) animator.SetLayerWeight(AimingLayerIndex, MathF.Max(0f, animator.GetLayerWeight(AimingLayerIndex) - 2f * Time.deltaTime));
            // Checked before the missing target, because a fully blocked enemy has no target
            // either and would otherwise show the active idle.
            if (IsBlocked())
            {
                state = Weapon.CoveredIdleAnimName;
                HandlePunctualAnim(true);
            }
            else if (target is null)
            {
                state = Weapon.ActiveIdleAnimName;
                HandlePunctualAnim(false);
            }
            else
            {
                if (animator.layerCount > 1) animator.SetLayerWeight(1, 0f);
                if (hasAimLayer) animator.SetLayerWeight(AimingLayerIndex, MathF.Min(1f, animator.GetLayerWeight(AimingLayerIndex) + 2f * Time.deltaTime));
                state = Weapon.AnimName;
                // Runs before the unchanged-state return below, since shots must be checked on
                // each frame of the attack and not just when it starts.
                Shoot(target);
                if (RotatingRoot is { } turret) AimTurret(turret, target);
                if (!string.IsNullOrEmpty(AimLeftRightParam))
                {
                    var aim = AimTarget(target.transform.position.X);
                    // At 3 per second, a swing from −1 to 1 takes about 0.67 s instead of snapping
                    // when the target changes.
                    _lastAimValue = Mathf.MoveTowards(_lastAimValue, aim, 3f * Time.deltaTime);
                    animator.SetFloat(AimLeftRightParam, _lastAimValue);
                }

                startOffset = 0f;
            }
        }

        if (state == _currentAnimation) return;
        var from = _currentAnimation;
        var to = state;
        // Leaving cover plays a transition clip when one is set. _currentAnimation still stores
        // the wanted state, so the next frame does not start the transition again.
        if (state == Weapon.AnimName && from == Weapon.CoveredIdleAnimName && CoveredToAttackTransition.Length > 0) to = CoveredToAttackTransition;
        else if (state == Weapon.ActiveIdleAnimName && from == Weapon.CoveredIdleAnimName && CoveredToActiveTransition.Length > 0) to = CoveredToActiveTransition;
        if (animator.HasState(0, to)) animator.CrossFade(to, 0.05f, 0, startOffset);
        _currentAnimation = state;
        if (IsDead() && animator.layerCount > 1 && animator.HasState(1, UnitPoses.Empty)) animator.CrossFade(UnitPoses.Empty, 0.2f, 1);
    }

    /// <summary>
    /// Left and right aim towards a soldier's column, −1 at the first column of the footprint and 1 at
    /// the last. A one-column enemy has no width to aim across: it aims straight ahead (0).
    /// </summary>
    public float AimTarget(float targetX) => GridSizeX <= 1 || Save is null ? 0f : (targetX - Save.X) / (GridSizeX - 1) * 2f - 1f;

    // The turret turns about the vertical axis towards the target, over half an interval.
    private void AimTurret(Transform turret, PlayerUnit target)
    {
        var direction = target.transform.position - turret.position;
        direction.Y = 0f;
        // A target straight above or below leaves no horizontal direction to look along.
        if (direction.LengthSquared() < 1e-6f) return;
        var parentRotation = turret.parent?.rotation ?? Quaternion.Identity;
        // Models point their guns along −z: the turret's forward looks away from the target.
        var wanted = Quaternion.Inverse(parentRotation) * Quaternion.LookRotation(-direction, Vector3.UnitY);
        // A share of the remaining angle: a 0.02 s frame at an interval of 1 s gives 0.04, so the
        // turn slows as it closes in. The 0.05 floor prevents a division by zero.
        var step = Mathf.Clamp01(Time.deltaTime / MathF.Max(0.05f, NominalFireInterval * 0.5f));
        turret.localRotation = Quaternion.Slerp(turret.localRotation, wanted, step);
    }

    private void Shoot(PlayerUnit target)
    {
        if (Save is null) return;
        var velocity = Weapon.BulletPrefab.Velocity;
        // Seconds the bullet needs to cover the distance; it shifts the phase and later sets the
        // speed of the flight.
        var flight = Vector3.Distance(transform.position, target.transform.position) / velocity;
        var phase = ShotTiming.Phase(flight, Save.AttackTime, NominalFireInterval, Weapon.AnimTimeOffset);
        _canCancelAttackAnim = phase > 0.15f;
        Animator?.SetFloat("AttackTime", phase);
        // A falling phase means a new attack cycle. The negative marker fails the test for a
        // positive previous time below, so the frame that wraps fires nothing.
        if (phase < _prevAnimTime) _prevAnimTime = ShotWrapValue;
        foreach (var muzzle in Weapon.Muzzles)
        {
            foreach (var timing in muzzle.MuzzleTimer)
            {
                if (ShotTiming.Crossed(_prevAnimTime, timing, phase) && _prevAnimTime > 0f) Fire(muzzle, target, flight);
            }
        }

        _prevAnimTime = phase;
    }

    private void Fire(Muzzle muzzle, PlayerUnit target, float flight)
    {
        // Flash and recoil come first and show even if the pool yields no bullet.
        muzzle.Flash();
        VisualRoot?.GetComponent<UnitRig>()?.Kick();
        if (Board?.GrabBulletFromPool(Weapon.BulletPrefab) is not { } bullet || target.Save is null) return;
        bullet.Init(this, target, Weapon.BulletPrefab);
        // Without a muzzle object the shot starts 0.6 above the enemy and 0.4 towards −z, the side
        // its targets are on.
        var start = muzzle.MuzzleObject?.transform.position ?? transform.position + new Vector3(0f, 0.6f, -0.4f);
        var end = new Vector3(target.Save.X, MathF.Min(0.5f, start.Y), target.Save.Z + 0.5f);
        bullet.Fly(start, end, flight, target.transform.position);
    }

    private void HandlePunctualAnim(bool covered)
    {
        // A negative timer means no wait has been drawn yet. The first lasts 1 to 20 s, later ones
        // 10 to 30 s, and covered and active gestures share the timer.
        if (_nextPunctualAnim < 0f) _nextPunctualAnim = SharedRandom.Range(1f, 20f);
        _nextPunctualAnim -= Time.deltaTime;
        if (_nextPunctualAnim >= 0f) return;
        var names = covered ? Weapon.CoveredPunctualAnimNames : Weapon.ActivePunctualAnimNames;
        if (names.Length > 0 && Animator is { } animator && animator.layerCount > 1)
        {
            if (AimingLayerIndex < animator.layerCount) animator.SetLayerWeight(AimingLayerIndex, 0f);
            animator.CrossFade(names[SharedRandom.Range(0, names.Length)], covered ? 0.8f : 0.4f, 1);
        }

        // Drawn again even when no gesture could play; a timer left negative would fall back to
        // the shorter first wait.
        _nextPunctualAnim = SharedRandom.Range(10f, 30f);
    }
}
