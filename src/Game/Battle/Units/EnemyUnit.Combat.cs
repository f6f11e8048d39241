/*
 * Chooses whom this enemy may fire on, turns elapsed time into hits and takes hits in return.
 * RefreshTargeting scans the cells in front of the footprint and fills two stores indexed by
 * column, Targeting and BlockedBy, which FindCurrentTarget reads to pick a soldier. UpdateAttack
 * runs the saved timer against that choice and calls Attack for the damage, while DealDamage adds
 * up what the enemy suffers and hands over to Die. The stores are a snapshot of the board, but
 * dead blockers and wounded soldiers are filtered when they are read.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class EnemyUnit
{
    /// <summary>Rebuilds, per column of the footprint, the soldiers it may fire on (nearest first) and its blockers.</summary>
    public void RefreshTargeting(bool force = false)
    {
        if (IsDead() || _removed || Save is null || Board is not { } board) return;
        // Clearing comes first: it takes this enemy out of the old soldiers' TargetedBy, so no
        // stale link survives the new scan.
        ClearTargeting();
        EnsureColumns();
        var passedLiberatedZone = false;
        var parking = Controller?.ParkingSlot is not null;
        var allyFrontMinZ = board.AllyFrontMinZ;
        var enemyFrontMinZ = board.EnemyFrontMinZ;
        for (var x = Save.X; x < Save.X + GridSizeX; x++)
        {
            // Index shared by BlockedBy and Targeting: an enemy two cells wide at X = 2 maps
            // columns 2 and 3 to k = 0 and 1.
            var k = x - Save.X;
            var soldiers = NewColumnList();
            var z = Save.Z - 1;
            while (true)
            {
                if (board.GetSlotAtPosition(x, z) is { } slot)
                {
                    if (slot.AffiliatedDropZone is { Liberated: true }) passedLiberatedZone = true;
                    switch (slot.Item)
                    {
                        // While the controller has a parking slot no soldier is collected, which
                        // leaves the enemy without a target.
                        case PlayerUnit soldier when soldier && !parking:
                            soldiers.Add(soldier);
                            soldier.TargetedBy.Add(this);
                            break;
                        case EnemyUnit { Type: EnemyType.Breakable or EnemyType.Unbreakable } blocker when blocker && blocker.Save!.Z >= enemyFrontMinZ:
                            BlockedBy[k].Add(blocker);
                            break;
                    }
                }

                // Tested after the cell is read, so the front row counts too: from Save.Z = 8 with
                // the allied front at 3, z runs 7, 6, 5, 4, 3.
                if (!(allyFrontMinZ < z)) break;
                z--;
            }

            Flipped = Save.X is 1 or 6 && passedLiberatedZone && GridSizeX == 1 && GridSizeZ == 1;
            Targeting.Add(soldiers);
        }

        IsShooting = FindCurrentTarget() is not null;
    }

    /// <summary>Drops targets, their back-links and blockers.</summary>
    public void ClearTargeting()
    {
        foreach (var column in Targeting)
        {
            // The column is the record of which soldiers hold a back-link, so the links go before
            // it is emptied.
            foreach (var soldier in column) soldier.TargetedBy.Remove(this);
            column.Clear();
            _spareColumns.Add(column);
        }

        foreach (var blockers in BlockedBy) blockers.Clear();
        Targeting.Clear();
    }

    private List<PlayerUnit> NewColumnList()
    {
        if (_spareColumns.Count == 0) return [];
        // ClearTargeting emptied the spare lists before storing them, so one can be reused as it
        // is.
        var list = _spareColumns[^1];
        _spareColumns.RemoveAt(_spareColumns.Count - 1);
        return list;
    }

    public bool IsBlockedOnColumn(int columnIdx)
    {
        if (columnIdx < 0 || columnIdx >= BlockedBy.Length) return false;
        foreach (var blocker in BlockedBy[columnIdx])
        {
            if (blocker && !blocker.IsDead()) return true;
        }

        return false;
    }

    /// <summary>
    /// One column without a living blocker is enough to leave a wide enemy unblocked.
    /// </summary>
    public bool IsBlocked()
    {
        if (BlockedBy.Length == 0) return false;
        for (var k = 0; k < BlockedBy.Length; k++)
        {
            if (!IsBlockedOnColumn(k)) return false;
        }

        return true;
    }

    /// <summary>The first unwounded soldier of the first unblocked column, starting at the remembered one.</summary>
    public PlayerUnit? FindCurrentTarget()
    {
        if (Save is null) return null;
        var n = Targeting.Count;
        for (var i = 0; i < n; i++)
        {
            // Starts at the remembered column and wraps: FireIndex 1 with three columns tries 1,
            // 2, 0. Without columns the loop does not run, so there is no modulo by zero.
            var k = (i + Save.FireIndex) % n;
            if (IsBlockedOnColumn(k)) continue;
            foreach (var soldier in Targeting[k])
            {
                if (!soldier || soldier.IsWounded()) continue;
                // This query writes to the save, so repeated calls start from the column found
                // until Attack moves on.
                Save.FireIndex = k;
                return soldier;
            }
        }

        return null;
    }

    /// <summary>The attack timer: adds the frame time and fires once it passes the interval, keeping the overshoot.</summary>
    public void UpdateAttack()
    {
        if (Save is null) return;
        var target = FindCurrentTarget();
        if (target is null)
        {
            Save.AttackTime = 0f;
            return;
        }

        Save.AttackTime += Time.deltaTime;
        if (Save.AttackTime <= NominalFireInterval) return;
        Attack(target);
        // With an interval of 1 s, 1.05 s leaves 0.05 s. A long frame of 2.3 s still gives one hit
        // and leaves 0.3 s.
        Save.AttackTime %= NominalFireInterval;
    }

    public void Attack(PlayerUnit target)
    {
        var armor = Controller?.GetModulator(Consts.ARMOR_MODULATOR, 1) ?? 1;
        // One hit carries a whole interval of damage: 10 per second at 0.5 s against armor 2 deals
        // 2.5.
        target.DealDamage(GetDPS() * NominalFireInterval / armor);
        if (Targeting.Count > 0) Save!.FireIndex = (Save.FireIndex + 1) % Targeting.Count;
    }

    /// <summary>Takes a hit; in the tutorial some enemies die only from one hit of their full hit points.</summary>
    public void DealDamage(double amount, bool instant, bool explosion)
    {
        if (Save is null || IsDead()) return;
        if (!HasHUD) RequireHUD();
        // The tutorial's dialogues pause the fight: a hit landing while one shows is lost.
        if (DialogueManager.IsShowingDialogue && TutorialManager.InTuto) return;
        Save.DamageTaken += amount;
        var controller = Controller;
        // A hit below full hit points is capped at half: with 100 hit points, hits of 60 leave the
        // damage at 50 however often they land.
        if (controller is not null && TutorialManager.InTuto &&
            controller.CurrentLevelSave?.EnemyOneShottableOnly is { } oneShot && TutorialID is not null && oneShot.Contains(TutorialID) && amount < GetHP())
            Save.DamageTaken = Math.Min(Save.DamageTaken, GetHP() * 0.5);

        if (!instant) ShowHudDamage(false);
        if (!IsDead()) return;
        // Set before Die, because PlayDeath reads it to choose between ragdoll and death
        // animation.
        if (explosion) UseRagdoll = true;
        Die(instant);
    }

    /// <summary>Flash, shake and hit pose when a shot or an explosion lands.</summary>
    public void HitFX(float hitStrength, Vector3 pos)
    {
        if (_deadVisually) return;
        Blink(1f, 0.2f, pos);
        if (ShakeOnHurt && VisualRoot is { } visual)
        {
            if (_shakeTween.IsActive) _shakeTween.Kill(true);
            var k = MinShakeIntensity + (MaxShakeIntensity - MinShakeIntensity) * Mathf.Clamp01(hitStrength);
            _shakeTween = Tweens.ShakePosition(visual, 0.5f, new Vector3(ShakeRadius.X * 0.15f * k, 0f, ShakeRadius.Z * 0.15f * k), ShakeVibrato, 90f, true);
        }

        // Shoot sets _canCancelAttackAnim from the attack phase, so early in the cycle a hit does
        // not break the attack pose.
        if (_canCancelAttackAnim && Animator is { } animator && !string.IsNullOrEmpty(Weapon.HitAnimName) && animator.HasState(2, Weapon.HitAnimName))
        {
            animator.SetFloat("HitForce", hitStrength);
            animator.Play(Weapon.HitAnimName, 2);
        }
    }

    public void Blink(float intensity, float duration, Vector3 blinkPos) => _blink?.Blink(intensity, duration, blinkPos);

    /// <summary>The soldier this enemy's bullet was for: a flash and, when it may, a hit pose.</summary>
    public void OnShotLanded(Slottable target, Vector3 end)
    {
        // Presentation only: the soldier's damage comes from Attack, on the timer, not from the
        // bullet's arrival.
        if (target is not PlayerUnit soldier) return;
        var strength = SharedRandom.Range(Weapon.BulletPrefab.MinHitForce, Weapon.BulletPrefab.MaxHitForce);
        soldier.Blink(1f, 0.2f, end);
        soldier.PlayHit(strength);
    }
}
