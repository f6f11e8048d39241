/*
 * Chooses the soldier's pose each frame and times the visible shots. LateUpdate calls
 * RefreshAnimation, which hands over to Shoot when there is a target; Shoot turns the attack time
 * into a phase and calls Fire for each muzzle timing passed since the last frame. Damage does not
 * come from here: Attack, run from Update, deals it on the same AttackTime clock.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class PlayerUnit
{
    /// <summary>
    /// Just below zero, so that after a wrap the timings at the very start of the phase still lie
    /// ahead of the previous value.
    /// </summary>
    private const float ShotWrapValue = -0.01f;

    /// <summary>Pose of the moment (run, wounded, covered idle, attack) and the shots of the attack phase.</summary>
    protected override void LateUpdate()
    {
        _blink?.Step(Time.deltaTime);
        if (Board is { IsLevelFinished: true }) return;
        RefreshAnimation();
    }

    public void RefreshAnimation()
    {
        // Stays the choice when targets are listed but Target finds none alive.
        var state = _currentWeapon.ActiveIdleAnimName;
        _canCancelAttackAnim = true;
        var wounded = IsWounded();
        if (!wounded && _wasWounded)
        {
            ShowWeapons(true);
            _wasWounded = false;
        }
        else if (wounded && !_wasWounded)
        {
            ShowWeapons(false);
        }

        // The order sets the priority: walking wins over wounded, wounded over idle, and idle over
        // attack.
        if (_currentPath is not null)
        {
            state = UnitPoses.Run;
        }
        else if (wounded)
        {
            _wasWounded = true;
            state = UnitPoses.Wounded;
        }
        else if (Targeting.Count == 0)
        {
            state = _currentWeapon.CoveredIdleAnimName;
            HandlePunctualAnim(true);
        }
        else if (Target is { } target)
        {
            state = _currentWeapon.AnimName;
            Shoot(target);
        }

        if (state == _currentAnimation || Animator is not { } animator) return;
        if (animator.HasState(0, state)) animator.CrossFade(state, 0.05f, 0);
        _currentAnimation = state;
    }

    private void Shoot(EnemyUnit target)
    {
        if (Save is null) return;
        var velocity = _currentWeapon.BulletPrefab.Velocity;
        var flight = Vector3.Distance(transform.position, target.transform.position) / velocity;
        var phase = ShotTiming.Phase(flight, Save.AttackTime, GetFireInterval(), _currentWeapon.AnimTimeOffset);
        // Hit poses are refused during the first 0.15 of the phase, since PlayHit checks this
        // flag.
        _canCancelAttackAnim = phase > 0.15f;
        Animator?.SetFloat("AttackTime", phase);
        // A phase smaller than the last one means a new cycle: going from 0.95 to 0.05, the span
        // tested becomes -0.01 to 0.05.
        if (phase < _prevAnimTime) _prevAnimTime = ShotWrapValue;
        foreach (var muzzle in _currentWeapon.Muzzles)
        {
            foreach (var timing in muzzle.MuzzleTimer)
            {
                if (ShotTiming.Crossed(_prevAnimTime, timing, phase) && Time.time > _lastUngrab + UngrabShotGrace) Fire(muzzle, target, flight);
            }
        }

        _prevAnimTime = phase;
    }

    private void Fire(Muzzle muzzle, EnemyUnit target, float flight)
    {
        // Flash and kick play even when no bullet can be had below.
        muzzle.Flash();
        VisualRoot?.GetComponent<UnitRig>()?.Kick();
        if (Board?.GrabBulletFromPool(_currentWeapon.BulletPrefab) is not { } bullet || target.Save is null || Save is null) return;
        bullet.Init(this, target, _currentWeapon.BulletPrefab);
        var start = muzzle.MuzzleObject?.transform.position ?? transform.position + new Vector3(0f, 0.6f, 0.4f);
        // Keeps to the soldier's own column, even against a wide enemy, and stops half a cell
        // short: a target at Z 6 is hit at 5.5.
        var end = new Vector3(Save.X, target.TargetAimingLine, target.Save.Z - 0.5f);
        bullet.Fly(start, end, flight, target.transform.position);
    }

    private void HandlePunctualAnim(bool covered)
    {
        // A negative value means no wait is drawn yet. The first lasts 1 to 20 seconds, later ones
        // 10 to 30.
        if (_nextPunctualAnim < 0f) _nextPunctualAnim = SharedRandom.Range(1f, 20f);
        _nextPunctualAnim -= Time.deltaTime;
        if (_nextPunctualAnim >= 0f) return;
        var names = covered ? _currentWeapon.CoveredPunctualAnimNames : _currentWeapon.ActivePunctualAnimNames;
        if (names.Length > 0 && Animator is { } animator && animator.layerCount > 1)
            animator.CrossFade(names[SharedRandom.Range(0, names.Length)], covered ? 0.8f : 0.4f, 1);
        _nextPunctualAnim = SharedRandom.Range(10f, 30f);
    }
}
