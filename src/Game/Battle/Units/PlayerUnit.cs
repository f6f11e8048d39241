/*
 * Holds the soldier's record, look, facing and merge rules, on which its combat, walking and
 * animation code rely. SetLook has to come before Init, because UpdateLevelVisual does nothing
 * without a look. Init then attaches the record, joins the board's allies and dresses the soldier
 * for its merge level. Stats are looked up from Data by merge level on each call, so a new level
 * takes effect at once, while skin and weapon change only when UpdateLevelVisual runs. Targeting
 * drives the facing: a soldier with nothing to shoot at turns to the player.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The soldier the player buys, drags and merges. It fires up its own column at the nearest enemy it
/// can reach; it never dies: at its hit points it is wounded, stops firing and heals after a cool-down.
/// </summary>
public sealed partial class PlayerUnit : Slottable, IMergeable, IShooter
{
    /// <summary>
    /// Seconds without shots after the player lets go: released at 10.0, the soldier can fire again
    /// after 10.25.
    /// </summary>
    public const float UngrabShotGrace = 0.25f;

    public Animator? Animator;
    private string? _currentAnimation;
    public PlayerUnitSave? Save;
    public PlayerUnitSave SimulatedSave = new();
    public PlayerUnitData? Data;
    private MeshRenderer[] _renderers = [];
    /// <summary>
    /// Needs at least one entry, as the weapon is picked by a remainder over its length.
    /// </summary>
    public WeaponLevel[] Weapons = [new()];
    private WeaponLevel _currentWeapon = new();
    private bool _isPlayerFacing;
    private bool _canCancelAttackAnim = true;
    public readonly List<EnemyUnit> TargetedBy = [];
    public readonly List<EnemyUnit> Targeting = [];
    private float _prevAnimTime = -1f;
    private bool _wasWounded;
    private float _nextPunctualAnim = -1f;
    private bool _healing;
    private List<Slot>? _currentPath;
    private bool _isHighlighted;
    public static bool ChangeSkinEveryLevel;
    private float _lastUngrab;
    private HitBlink? _blink;
    private Tween _facingTween;
    private SoldierLook? _look;

    /// <summary>
    /// The flag is static and outlives any soldier, so the engine's reset has to put it back.
    /// </summary>
    static PlayerUnit() => EngineLoop.AddResetHandler(() => ChangeSkinEveryLevel = false);

    public override SlottableSave _slottableSave() => Save!;

    public override void OnBind()
    {
        // Comes before the orientation, which is decided from the first target.
        RefreshTargeting(null);
        RequireHUDOnBind();
        RefreshOrientation(true, true);
    }

    public override void OnUnbind()
    {
    }

    public WeaponLevel CurrentWeapon => _currentWeapon;

    public bool IsPlayerFacing => _isPlayerFacing;

    public bool IsHealing => _healing;

    public HitBlink? HitBlink => _blink;

    public string? CurrentAnimation => _currentAnimation;

    /// <summary>
    /// Zero without Data, and IsWounded then holds even at no damage, so Data has to be set for a
    /// soldier to fight.
    /// </summary>
    public double GetHP() => Data?.GetHP(Save?.MergeLevel ?? 1) ?? 0;

    public double GetDPS() => Data?.GetDPS(Save?.MergeLevel ?? 1) ?? 0;

    public float GetFireInterval() => Data?.GetFireInterval(Save?.MergeLevel ?? 1) ?? 1f;

    public float GetHealCoolDown() => Data?.GetHealCoolDown(Save?.MergeLevel ?? 1) ?? 3f;

    public double GetDP() => GetDPS() * GetFireInterval();

    public bool IsWounded() => Save is not null && Save.DamageTaken >= GetHP();

    /// <summary>Gives the soldier its look (skins and weapons by merge level).</summary>
    public void SetLook(SoldierLook look)
    {
        _look = look;
        Weapons = look.Weapons;
        Animator = look.Animator;
        VisualRoot = look.Root;
        _renderers = look.Renderers;
        // The old blink was built on the previous renderers; null makes UpdateLevelVisual build
        // one for the new ones.
        _blink = null;
    }

    /// <summary>Attaches the record, joins the board's allies and takes the look of its merge level.</summary>
    public void Init(PlayerUnitSave save, bool fromMerge, bool fullLifeUnits)
    {
        // Set before the visual update, which would otherwise dress the soldier as merge level 1.
        Save = save;
        transform.position = GridPosition;
        Board?.Allies.Add(this);
        UpdateLevelVisual();
        RefreshOrientation(true, false);
        if (fromMerge) RequireHUDAfterMerge(fullLifeUnits);
    }

    public override void Destroy()
    {
        RemoveHUD();
        // Takes the soldier out of its enemies' TargetedBy lists and lets them refresh before it
        // leaves the allies.
        ClearTargeting(null);
        Board?.Allies.Remove(this);
        base.Destroy();
    }

    protected override void OnDestroy()
    {
        // Covers an object destroyed without Destroy being called; after Destroy, both steps find
        // nothing left to remove.
        RemoveHUD();
        Board?.Allies.Remove(this);
    }

    public SlottableSave getSave() => Save!;

    public int GetMergeLevel() => Save?.MergeLevel ?? 1;

    /// <summary>
    /// Kinds are compared by Data name, not by reference, and a soldier cannot merge with itself.
    /// Two level 3 soldiers of one name merge; levels 3 and 4 do not.
    /// </summary>
    public bool IsMergeableBy(IMergeable other) =>
        other is PlayerUnit soldier && !ReferenceEquals(soldier, this) && soldier && soldier.Data is not null && Data is not null &&
        soldier.Data.Name == Data.Name && soldier.GetMergeLevel() == GetMergeLevel();

    public void Grab()
    {
        if (Animator is { layerCount: > 1 } animator && animator.HasState(1, "Empty")) animator.Play("Empty", 1);
        // Changes only the flag, without turning the model.
        _isPlayerFacing = false;
        _nextPunctualAnim = SharedRandom.Range(1f, 20f);
    }

    /// <summary>
    /// Starts the grace time that both the damage and the visible shots wait for.
    /// </summary>
    public void Ungrab() => _lastUngrab = Time.time;

    /// <summary>Turns towards the player (160°) or the front (0°).</summary>
    public void SetPlayerFacing(bool value, bool instant = false, bool force = false)
    {
        // An unchanged facing is skipped unless forced, so frequent refreshes do not restart the
        // turn.
        if (_isPlayerFacing == value && !force) return;
        _isPlayerFacing = value;
        var yaw = Quaternion.Euler(0f, value ? 160f : 0f, 0f);
        // Otherwise a turn still running would keep pulling against the new one.
        if (_facingTween.IsActive) _facingTween.Kill();
        var turning = VisualRoot ?? transform;
        if (instant) turning.localRotation = yaw;
        else _facingTween = Tweens.LocalRotate(turning, new Vector3(0f, value ? 160f : 0f, 0f), 0.25f).SetEase(Ease.OutQuad).SetLink(this);
    }

    /// <summary>
    /// A target that is destroyed or already dead to the eye counts as no target.
    /// </summary>
    public void RefreshOrientation(bool instant, bool force) =>
        SetPlayerFacing(Targeting.Count == 0 || !Targeting[0] || Targeting[0].DeadVisually, instant, force);

    // Skins and weapons follow the merge level.
    public int GetSkinLvl() => SkinFor(Save?.MergeLevel ?? 1);

    private int SkinFor(int level)
    {
        var skins = _look?.SkinCount ?? 1;
        // With 3 skins and the flag on, levels 1 to 4 give skins 0, 1, 2, 0. With it off, the skin
        // changes every five levels and stops at the last: level 4 gives 0, level 5 gives 1, level
        // 15 gives 2.
        return ChangeSkinEveryLevel ? (level - 1) % skins : Math.Min(level / 5, skins - 1);
    }

    public void UpdateLevelVisual()
    {
        // Zero skins would also break SkinFor, with a remainder by zero or an index of -1.
        if (_look is null || _look.SkinCount == 0) return;
        _blink?.ShowPlain();
        _look.ApplySkin(GetSkinLvl(), Save?.MergeLevel ?? 1);
        // All go off before the chosen one goes on, so an object shared by two weapons ends up
        // visible.
        foreach (var weapon in Weapons) SetObjectsActive(weapon.WeaponObjects, false);
        // Wraps round: with 3 weapons, level 4 takes index 0 again.
        var index = ((Save?.MergeLevel ?? 1) - 1) % Weapons.Length;
        _currentWeapon = Weapons[index];
        Animator?.SetInteger("WeaponType", index);
        SetObjectsActive(_currentWeapon.WeaponObjects, true);
        if (_blink is null) _blink = new HitBlink(_renderers);
        else _blink.Rebase();
    }

    /// <summary>The look of a preview copy at <paramref name="level"/>: the skin follows that level too.</summary>
    public void SetBoothVisual(int level)
    {
        // Works from the level given and leaves Save alone, so a preview can show a level the
        // soldier does not have.
        _currentWeapon = Weapons[(level - 1) % Weapons.Length];
        _blink?.ShowPlain();
        _look?.ApplySkin(SkinFor(level), level);
        _blink?.Rebase();
        foreach (var weapon in Weapons)
        {
            SetObjectsActive(weapon.WeaponObjects, ReferenceEquals(weapon, _currentWeapon));
            foreach (var muzzle in weapon.Muzzles) muzzle.MuzzleObject?.sceneObject.SetActive(false);
        }

        if (Animator is { } animator && animator.HasState(0, _currentWeapon.ActiveIdleAnimName)) animator.Play(_currentWeapon.ActiveIdleAnimName, 0);
    }

    public int ShownSkin => _look?.ShownSkin ?? -1;

    public void ShowWeapons(bool value) => SetObjectsActive(_currentWeapon.WeaponObjects, value);

    private static void SetObjectsActive(SceneObject[] objects, bool value)
    {
        foreach (var o in objects)
        {
            if (o) o.SetActive(value);
        }
    }


    public void Highlight()
    {
        _isHighlighted = true;
        RefreshHighlight();
    }

    public void UnHighlight()
    {
        _isHighlighted = false;
        RefreshHighlight();
    }

    public void RefreshHighlight() => SwapOutline(_blink, _renderers, _isHighlighted, true);

    /// <summary>Victory poses, again and again, once the door has fallen.</summary>
    public void HappyEndPose()
    {
        // Ends the chain once the soldier is destroyed or has no animator.
        if (!this || Animator is not { } animator) return;
        // Drawn once per round, so the check and the fade inside the delay use the same pose.
        var pose = SharedRandom.Value > 0.5f ? 1 : 2;
        Tweens.Delay(SharedRandom.Range(0f, 1f), () =>
        {
            if (animator.HasState(0, "Victory" + pose)) animator.CrossFade("Victory" + pose, 0.1f, 0);
            _currentAnimation = "Victory" + pose;
        }).SetLink(this);
        // Calls itself again after 2 to 3 seconds; the pose above starts within 1 second, so
        // rounds do not overtake each other.
        Tweens.Delay(2f + SharedRandom.Range(0f, 1f), HappyEndPose).SetLink(this);
    }
}
