using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class PlayerUnit
{
    private readonly HashSet<EnemyUnit> _remembered = [];

    /// <summary>Takes every killable enemy up its column to the first unbreakable one beyond its row, nearest first.</summary>
    public void RefreshTargeting(EnemyUnit? enemyToRemove)
    {
        if (Save is null || Board is not { } board) return;
        _remembered.Clear();
        foreach (var enemy in Targeting) _remembered.Add(enemy);
        ClearTargeting(enemyToRemove);
        var cover = false;
        var passedLiberatedZone = false;
        var allyFrontMinZ = board.AllyFrontMinZ;
        var enemyFrontMinZ = board.EnemyFrontMinZ;
        var lastRow = board.EnemyFrontMaxZ - 1;
        for (var z = Save.Z; ; z++)
        {
            if (board.GetSlotAtPosition(Save.X, z) is { } slot)
            {
                if (Targeting.Count == 0 && slot.AffiliatedDropZone is { Liberated: true }) passedLiberatedZone = true;
                if (slot.Item is EnemyUnit enemy && enemy && enemy.Type != EnemyType.PassThrough && !enemy.IsDead())
                {
                    if (enemy.Type == EnemyType.Unbreakable)
                    {
                        if (enemy.ComputeGridPosFromTransform().Z > Save.Z) break;
                    }
                    else if (!Targeting.Contains(enemy) && (Save.Z >= allyFrontMinZ || enemy.Save!.Z < enemyFrontMinZ))
                    {
                        Targeting.Add(enemy);
                        if (!cover) enemy.TargetedBy.Add(this);
                        _remembered.Add(enemy);
                        if (enemy.Type == EnemyType.Breakablecover) cover = true;
                    }
                }
            }

            if (!(lastRow > z)) break;
        }

        transform.localScale = passedLiberatedZone && Save.X is 0 or 5 && Targeting.Count > 0 ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        foreach (var enemy in _remembered.ToArray())
        {
            if (!enemy)
            {
                Log.Error("Caught an error, enemy you want to refresh is null");
                continue;
            }

            enemy.RefreshTargeting(false);
        }

        RefreshOrientation(false, false);
    }

    public void ClearTargeting(EnemyUnit? enemyToRemove)
    {
        var previous = Targeting.ToArray();
        Targeting.Clear();
        foreach (var enemy in previous)
        {
            if (ReferenceEquals(enemy, enemyToRemove)) continue;
            enemy.TargetedBy.Remove(this);
            if (enemy) enemy.RefreshTargeting(false);
        }
    }

    /// <summary>Drops a destroyed enemy from its targets at once.</summary>
    internal void ForgetEnemy(EnemyUnit enemy)
    {
        Targeting.Remove(enemy);
        TargetedBy.Remove(enemy);
    }

    /// <summary>The enemy it fires on: the first of its targets, refreshed when that one is gone.</summary>
    public EnemyUnit? Target
    {
        get
        {
            if (Targeting.Count == 0 || !Targeting[0]) RefreshTargeting(null);
            return Targeting.Count > 0 && Targeting[0] ? Targeting[0] : null;
        }
    }

    protected override void Update()
    {
        if (Save is null) return;
        if (IsWounded())
        {
            Heal(Time.deltaTime);
            _healing = true;
            return;
        }

        _healing = false;
        if (Targeting.Count == 0) return;
        Save.AttackTime += Time.deltaTime;
        var interval = GetFireInterval();
        if (Save.AttackTime <= interval) return;
        if (Time.time > _lastUngrab + UngrabShotGrace) Attack();
        Save.AttackTime %= interval;
    }

    public void Attack()
    {
        if (Targeting.Count == 0 || !Targeting[0]) return;
        var dps = Controller?.GetModulator(Consts.DPS_MODULATOR, 1) ?? 1;
        Targeting[0].DealDamage(GetDPS() * GetFireInterval() * dps, false, false);
    }

    /// <summary>Takes a hit; at its hit points the soldier is wounded and stops firing.</summary>
    public void DealDamage(double amount)
    {
        if (Save is null) return;
        if (!HasHUD) RequireHUD();
        if (DialogueManager.IsShowingDialogue && TutorialManager.InTuto) return;
        Save.DamageTaken += amount;
        if (amount > 0) ShowHudDamage(false);
        if (!IsWounded()) return;
        Save.AttackTime = 0f;
        Board?.RaiseUnitGotHurt(this);
        Controller?.RequireSave(false);
    }

    /// <summary>Heal accumulates with the "heal" modulator; past the cool-down the soldier is whole again.</summary>
    public void Heal(float deltaTime)
    {
        // Nobody heals while a dialogue holds the screen, tutorial or not.
        if (Save is null || DialogueManager.IsShowingDialogue) return;
        Save.HealReceived += (float)(Controller?.GetModulator(Consts.HEAL_MODULATOR, 1) ?? 1) * deltaTime;
        if (Save.HealReceived <= GetHealCoolDown()) return;
        Save.HealReceived = 0f;
        Save.DamageTaken = 0;
    }

    public void Blink(float intensity, float duration, Vector3 blinkPos) => _blink?.Blink(intensity, duration, blinkPos);

    /// <summary>A hit pose, unless the attack pose must not be cut.</summary>
    public void PlayHit(float strength)
    {
        if (!_canCancelAttackAnim || Animator is not { } animator || string.IsNullOrEmpty(_currentWeapon.HitAnimName)) return;
        if (!animator.HasState(2, _currentWeapon.HitAnimName)) return;
        animator.SetFloat("HitForce", strength);
        animator.Play(_currentWeapon.HitAnimName, 2);
    }

    /// <summary>The enemy this soldier's bullet was for: flash, shake and hit pose by the shot's share of its hit points.</summary>
    public void OnShotLanded(Slottable target, Vector3 end)
    {
        if (target is not EnemyUnit enemy) return;
        var strength = Mathf.Clamp01(SharedRandom.Range(-0.15f, 0.15f) + (float)(GetDP() / enemy.GetHP()));
        enemy.HitFX(strength, end);
    }
}
