/*
 * Carries an enemy from its last hit to its removal, with its effects, explosion and loot. Die
 * first settles the board (soldiers retarget, drop zones retry their setup), then takes one of
 * three paths: a barricade stays in its broken state, an instant death finishes within the call,
 * and any other death plays out through delayed tweens. A broken barricade is later blown up by
 * DestroyBarricade. What a tween is linked to matters: loot hangs on the board and outlives the
 * enemy, while shrinking and explosion damage hang on the enemy itself.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class EnemyUnit
{
    /// <summary>
    /// Shorter than the 1.5 s minimum before ShrinkAndDestroy, so after a normal death the delayed
    /// damage lands while the enemy it is linked to still exists.
    /// </summary>
    public const float ExplosionDamageDelay = 0.15f;
    private readonly List<Ejectable> _ejectables = [];

    /// <summary>What happens once the damage reaches the hit points: retargeting, then the barricade's broken state or the death presentation.</summary>
    public void Die(bool instant)
    {
        // Makes a second call harmless: loot, explosion and board notifications happen once per
        // enemy.
        if (_deadVisually) return;
        _deadVisually = true;
        Flipped = false;
        Controller?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        RemoveHUD();
        UnHighlight();
        Controller?.OnEnemyDies(this);
        // Loops over a copy, because a soldier that retargets may change TargetedBy during the
        // loop.
        foreach (var soldier in TargetedBy.ToArray()) soldier.RefreshTargeting(this);
        TargetedBy.Clear();
        foreach (var slot in Slots)
        {
            // Init completes only when the zone is cleared or liberated. If another living enemy
            // still stands on it, the zone stays uninitialized and the next death there tries
            // again.
            if (slot.AffiliatedDropZone is { IsInitialized: false } zone) zone.Init();
        }

        _isShooting = false;
        Board?.OnEnemyUnitDied(this);
        // Leaves before loot, explosion and removal; DestroyBarricade triggers the loot and
        // explosion when the section is advanced.
        if (IsBarricade)
        {
            PutInBrokenState(instant);
            ClearTargeting();
            return;
        }

        // Destroy comes last, since the loot needs the saved cell and the explosion needs the
        // component.
        if (instant)
        {
            DropLoots();
            HandleExplosion(true);
            Destroy();
            return;
        }

        PlayDeath();
        HandleExplosion(false);
        // Tied to the board, not to the enemy: a loot delay longer than the shrink must still drop.
        if (Board is { } board) Tweens.Delay(LootDelay, DropLoots).SetLink(board);
        // The random delay makes enemies killed together vanish at slightly different moments.
        Tweens.Delay(SharedRandom.Range(1.5f, 2f), ShrinkAndDestroy).SetLink(this);
    }

    private void PlayDeath()
    {
        foreach (var part in GetComponentsInChildren<EjectableRagdoll>()) part.Eject();
        _ejectables.Clear();
        sceneObject.GetComponentsInChildren(_ejectables, true);
        foreach (var part in _ejectables) part.Eject();
        // A running animator would keep writing the pose and fight the physics.
        if ((PhysicsDrivenDeath || UseRagdoll) && Animator is not null) Animator.enabled = false;
        if (UseRagdoll && Ragdoll is not null)
        {
            Ragdoll.ToggleRagdoll(true);
            Ragdoll.AddForce(2f * ExplosionVector + new Vector3(0f, 3f, 0f));
            Ragdoll.AddTorque(SharedRandom.insideUnitSphere * 180f);
        }
        else if (Animator is { } animator)
        {
            // Layer 1 is silenced so that it does not overlay the death pose on layer 0.
            if (animator.layerCount > 1) animator.SetLayerWeight(1, 0f);
            if (!string.IsNullOrEmpty(Weapon.DeathAnim) && animator.HasState(0, Weapon.DeathAnim))
            {
                // Recorded so that RefreshAnimation, which also asks for the death state, finds it
                // current and does not start it again.
                _currentAnimation = Weapon.DeathAnim;
                animator.Play(Weapon.DeathAnim, 0);
            }
        }

        foreach (var part in ActivateOnDeath) part.SetActive(true);
        foreach (var part in DeactivateOnDeath) part.SetActive(false);
        FadeAway(FadeOnDeath);
    }

    private void FadeAway(List<SceneObject> parts)
    {
        foreach (var part in parts)
        {
            // A part without a MeshRenderer is skipped entirely: it neither fades nor gets
            // destroyed here.
            if (!part || part.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var material = renderer.material;
            Tweens.Alpha(() => material.color, c => material.color = c, 0f, 0.2f).SetLink(this).OnComplete(() => Destroy(part));
        }
    }

    /// <summary>
    /// Scales a temporary parent placed at Bounds.center instead of the enemy, so the body shrinks
    /// around that point and not around its own origin. The parent is destroyed with it.
    /// </summary>
    private void ShrinkAndDestroy()
    {
        var pivot = new SceneObject(name + "_ScaleRoot", transform.parent);
        pivot.transform.localPosition = Bounds.center;
        pivot.transform.localScale = transform.localScale;
        pivot.transform.localRotation = transform.localRotation;
        transform.SetParent(pivot.transform, true);
        Tweens.Scale(pivot.transform, 0.3f, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            Destroy();
            Destroy(pivot);
        });
    }

    /// <summary>A barricade stays on its cells, broken, until its section is advanced.</summary>
    public void PutInBrokenState(bool instant)
    {
        foreach (var part in ActivateOnDeath) part.SetActive(true);
        foreach (var part in DeactivateOnDeath) part.SetActive(false);
        // An instant change, with no one to watch it, swaps the parts and leaves out shake and
        // dust.
        if (instant) return;
        CameraRig.Instance?.CameraShake?.Shake(1f, 0.5f);
        // The gate's own effect: it collapses in a cloud of dust along its width.
        BattleEffects.Dust(transform.position + new Vector3(0f, 0.3f, 0f), GridSizeX);
    }

    /// <summary>Blows up a broken barricade when its section is advanced; the door ends the level.</summary>
    public void DestroyBarricade(bool isLevelFinish, out float buttonDelay)
    {
        UnbindFromGrid(this);
        var shake = isLevelFinish ? 1.5f : 1f;
        var controller = Controller;
        controller?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
        if (!isLevelFinish)
        {
            Explode(shake, 2f);
            buttonDelay = 1f;
            return;
        }

        if (controller?.CurrentProgressionSave is { } progression)
            TutorialManager.Instance?.OnDoorGotDestroyed(progression.CurrentLevel, !ReferenceEquals(controller.CurrentCampaignDefinition, controller.MainCampaignDefinition));
        if (CameraRig.Instance is { } rig) rig.Target = transform;
        Board?.ClearFinalScene(this);
        Explode(shake, 3f);
        if (Board is { } board)
        {
            Tweens.Delay(0.36f, () =>
            {
                // Copied first, so a change to the allies during the loop cannot break it.
                foreach (var ally in board.Allies.ToArray()) ally.HappyEndPose();
            }).SetLink(board);
        }

        Tweens.Delay(2.4f, () =>
        {
            CameraRig.Instance?.CameraShake?.Shake(shake, 0.5f);
            Controller?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
        }).SetLink(this);
        if (CameraRig.Instance is { } camera && controller is not null)
            camera.SetCameraPreset(controller.ExplosionPreset, 1.2f, Ease.OutQuad, true);
        // The strength of the shake also counts as seconds: 1.5 + 1.2 + 1 = 3.7 s, which is later
        // than the second shake at 2.4 s and the loot at 3 s.
        buttonDelay = shake + 1.2f + 1f;
    }

    /// <summary>
    /// Shared by both endings of a barricade. It does not destroy the enemy object itself; the
    /// caller picks the loot delay.
    /// </summary>
    private void Explode(float shake, float lootDelay)
    {
        CameraRig.Instance?.CameraShake?.Shake(shake, 0.5f);
        if (Animator is { } animator && animator.HasState(0, Weapon.DeathAnim)) animator.Play(Weapon.DeathAnim, 0);
        BattleEffects.Explosion(transform.position + Vector3.UnitY * 0.5f, 1.5f);
        _ejectables.Clear();
        sceneObject.GetComponentsInChildren(_ejectables, true);
        foreach (var part in _ejectables) part.Eject();
        FadeAway(FadeOnDeath);
        HandleExplosion(false);
        if (Board is { } board) Tweens.Delay(lootDelay, DropLoots).SetLink(board);
    }

    /// <summary>An exploding enemy damages the enemies around it: at once when instant, else after its effect.</summary>
    public void HandleExplosion(bool instant)
    {
        // Enemies without an Explosive component stop here, so callers need no check of their own.
        if (GetComponent<Explosive>() is not { } explosive) return;
        if (instant)
        {
            explosive.ApplyDamages(true);
            return;
        }

        Controller?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
        explosive.HurtFX();
        BattleEffects.Explosion(transform.position + Vector3.UnitY * 0.5f, 1f + explosive.ExplosionRadius);
        Tweens.Delay(ExplosionDamageDelay, () => explosive.ApplyDamages(false)).SetLink(this);
    }

    /// <summary>Leaves its reward on the middle cell of its footprint.</summary>
    public void DropLoots()
    {
        if (DeathLoot() is not { } reward || Save is null) return;
        if (reward.Type == RewardDefinition.RewardType.SoftCurrency)
        {
            var controller = Controller;
            var killGains = controller?.GetModulator(Consts.KILL_GAINS_MODULATOR, 1) ?? 1;
            var incomeLevel = Board?.LevelSave.PassiveIncomeSave.Level ?? 1;
            // Soft currency alone is scaled: 100 with a kill modulator of 2 and income level 3
            // drops 600. Missing values count as 1.
            reward.Amount = reward.Amount * new HugeNumber(killGains) * new HugeNumber(incomeLevel);
        }

        // For width 3 at X = 2 this is cell 3, the true middle. Width 2 also gives 3, and Offset
        // adds −0.5 to land on 2.5, between the two cells.
        var x = Save.X + GridSizeX / 2;
        var z = Save.Z + GridSizeZ / 2;
        var offset = new Vector3(Offset(GridSizeX), 0f, Offset(GridSizeZ));
        Board?.DropLootAt(reward, x, z, offset);
    }

    private static float Offset(int size) => size % 2 == 0 && size > 1 ? -size * 0.5f + 0.5f : 0f;
}
