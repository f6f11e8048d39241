/*
 * Keeps an enemy's state and ties it to the grid, the level's kill order and its loot. Init
 * attaches the save record, then either destroys the enemy or binds it and gathers its renderers.
 * Death is not a stored flag: IsDead compares the damage in Save with hit points derived from
 * Level, so a change to either can alter the answer. Destroy and OnDestroy both go through
 * LeaveBoard, which clears the references that the board and its soldiers hold. The dependency
 * lists link enemies column by column, and CleanUpDependancies has to run on the enemies before
 * those links are computed again.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// An occupant of the enemy side: infantry, vehicles, barricades, doors and scenery. It looks down
/// each column of its footprint for soldiers, fires on one at a fixed interval, takes damage and dies
/// when its damage reaches its hit points.
/// </summary>
public sealed partial class EnemyUnit : Slottable, IShooter
{
    public EnemyDefinition? Definition;
    public EnemyType Type = EnemyType.Breakable;
    public bool IsBarricade;
    public bool ChestHolder;
    public int GridSizeX = 1, GridSizeZ = 1;
    public int SectionIndex;
    public int TutoOrder = -1;
    public float LootDelay = 1f;
    public RagdollController? Ragdoll;
    public bool UseRagdoll;
    public Vector3 ExplosionVector;
    public bool PhysicsDrivenDeath;
    public Animator? Animator;
    private string? _currentAnimation;
    public List<SceneObject> ActivateOnDeath = [], DeactivateOnDeath = [], FadeOnDeath = [];
    public float TargetAimingLine = 0.5f;
    public string AimLeftRightParam = "";
    public int AimingLayerIndex = 3;
    public string CoveredToActiveTransition = "", CoveredToAttackTransition = "";
    private MeshRenderer[] _renderers = [];
    /// <summary>
    /// Null until Init; IsDead then answers false, while _slottableSave assumes it is set.
    /// </summary>
    public EnemyUnitSave? Save;
    public EnemyUnitSave SimulatedSave = new();
    public bool IsOnDropZone;
    public readonly List<EnemyUnit> RelatedExplosives = [];
    public int Level = 1;
    public int Order = 1, UniqueOrder = 1;
    public float RelativeFriction = 1;
    public Transform? RotatingRoot;
    public WeaponLevel Weapon = new();
    public readonly List<PlayerUnit> TargetedBy = [];
    /// <summary>
    /// One list per column of the footprint; the single default list fits a width of 1, and
    /// EnsureColumns resizes for others.
    /// </summary>
    public List<EnemyUnit>[] BlockedBy = [[]];
    public readonly List<List<PlayerUnit>> Targeting = [];
    public bool ShakeOnHurt;
    public Vector3 ShakeRadius = Vector3.One;
    public float MinShakeIntensity = 0.2f, MaxShakeIntensity = 1f;
    public int ShakeVibrato = 20;
    public string? TutorialID;
    private LootDrop? _lootDrop;
    private bool _canCancelAttackAnim = true;
    private bool _isShooting;
    public double NominalHP = 3;
    public double NominalDPS = 3;
    private float _estimatedDeathTime;
    public float NominalFireInterval = 1f;
    private bool _deadVisually;
    private float _prevAnimTime = -1f;
    private float _nextPunctualAnim = -1f;
    private float _lastAimValue;
    private Tween _shakeTween;
    private bool _flipped;
    private bool _isHighlighted;
    /// <summary>
    /// The two lists hold the same link from both ends: an enemy listed here has this one in its
    /// PostDependancies.
    /// </summary>
    private readonly List<EnemyUnit> _preDependancies = [];
    public readonly List<EnemyUnit> PostDependancies = [];
    private HitBlink? _blink;
    public float TimerAnchorY = -30f;

    // Set once the enemy has left the board (destroyed, or removed at binding): it no longer takes part.
    private bool _removed;
    private readonly List<List<PlayerUnit>> _spareColumns = [];

    public override SlottableSave _slottableSave() => Save!;

    public override int _unitSizeX() => GridSizeX;

    public override int _unitSizeZ() => GridSizeZ;

    public override void OnBind()
    {
        // Only an enemy that is damaged but alive gets its overlay back when bound; an untouched
        // or dead one shows none.
        if (Save is { DamageTaken: > 0 } && !IsDead()) RequireHUD();
    }

    public override void OnUnbind()
    {
    }

    /// <summary>
    /// Level 1 gives exponent 0, so exactly NominalHP. Each further level multiplies once more:
    /// with NominalHP 3, level 3 gives 3 times the multiplier squared.
    /// </summary>
    public double GetHP(int level) => NominalHP * Math.Pow(GameController.EnemyHPLevelMultiplier, level - 1);

    public double GetHP() => GetHP(Level);

    public double GetDPS(int level) => NominalDPS * Math.Pow(GameController.EnemyDPSLevelMultiplier, level - 1);

    public double GetDPS() => GetDPS(Level);

    /// <summary>
    /// Damage of one shot, as rate times interval: 3 per second fired every 0.5 seconds makes 1.5 a
    /// shot.
    /// </summary>
    public double GetDP() => GetDPS() * NominalFireInterval;

    /// <summary>
    /// The interval is the same at every level; only hit points and damage scale.
    /// </summary>
    public float GetFireInterval(int level) => NominalFireInterval;

    /// <summary>
    /// The comparison is inclusive, so damage equal to the hit points already kills.
    /// </summary>
    public bool IsDead() => Save is not null && Save.DamageTaken >= GetHP();

    public bool IsShooting
    {
        get => _isShooting;
        set
        {
            // Setting the same value again stops here, so a repeated true does not add the enemy
            // to ActiveEnemies a second time.
            if (_isShooting == value) return;
            _isShooting = value;
            if (Board is not { } board) return;
            if (value) board.ActiveEnemies.Add(this);
            else board.ActiveEnemies.Remove(this);
        }
    }

    public bool Flipped
    {
        set
        {
            if (_flipped == value) return;
            _flipped = value;
            // The box colliders are off for as long as the enemy is mirrored on X, and come back
            // when it is flipped back.
            foreach (var box in GetComponentsInChildren<BoxCollider>(true)) box.enabled = !value;
            transform.localScale = value ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        }
    }

    public float EstimatedDeathTime
    {
        get => _estimatedDeathTime;
        set
        {
            // Stored before the notification, so the handler reads the new value; it is called
            // even when the value has not changed.
            _estimatedDeathTime = value;
            OnEstimatedDeathTimeChanged();
        }
    }

    public bool DeadVisually => _deadVisually;

    /// <summary>
    /// Also true before ComputePreDependancies has run, since the list starts empty.
    /// </summary>
    public bool IsStartUnit => _preDependancies.Count == 0;

    /// <summary>
    /// SectionIndex counts from zero: in a level of 3 sections, only a barricade of section 2 is a
    /// door.
    /// </summary>
    public bool IsDoor => IsBarricade && Board?.CurrentLevel is { } level && SectionIndex + 1 == level.SectionCount;

    /// <summary>
    /// A negative TutoOrder means none was set; the hit points, cut to a whole number, then serve
    /// instead.
    /// </summary>
    public int TutoHintIndex => TutoOrder >= 0 ? TutoOrder : (int)GetHP();

    public int RandomSalt
    {
        get
        {
            var p = transform.position;
            // Depends only on the position, so the same spot gives the same number: at X 1, Z 1
            // the sum is 14708 and the result 2712. The remainder keeps its sign, so negative
            // positions can give negative numbers.
            return (int)MathF.Floor(p.X * 7879f + p.Z * 6829f) % 2999;
        }
    }

    public Bounds Bounds
    {
        get
        {
            foreach (var renderer in _renderers)
            {
                // Takes the first renderer still alive, not the union of them. Before Init the
                // array is empty and the result is a zero-size box at the enemy's position.
                if (renderer) return renderer.bounds;
            }

            return new Bounds(transform.position, Vector3.Zero);
        }
    }

    public HitBlink? HitBlink => _blink;

    /// <summary>Attaches the record and places the enemy: removed when its part of the level is cleared, broken when a dead barricade.</summary>
    public void Init(EnemyUnitSave save)
    {
        // Set first, because the IsDead checks below read it.
        Save = save;
        EnsureColumns();
        foreach (var slot in Slots)
        {
            if (slot.AffiliatedDropZone is { Liberated: true } && !IsDead()) Log.Error("Instancing an alive Enemy on a liberated DropZone, Why?");
        }

        // The "or" belongs to the type pattern, so both breakable types must also lie below the
        // front line's Z to count as passed. With the front line at Z 10, one at Z 9 has passed
        // and one at Z 10 has not.
        var passed = Type is EnemyType.Breakable or EnemyType.Breakablecover && Board is { } board && save.Z < board.FrontLinePosition.Z;
        // A dead barricade is spared by the first test only; if it has also been passed, it is
        // destroyed like the rest.
        if ((IsDead() && !IsBarricade) || passed)
        {
            Destroy();
            return;
        }

        BindToGrid();
        if (IsDead()) PutInBrokenState(true);
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
        _blink = new HitBlink(_renderers);
        MoveTransformToGridPosition();
        _lootDrop = GetComponent<LootDrop>();
        foreach (var muzzle in Weapon.Muzzles) muzzle.MuzzleObject?.sceneObject.SetActive(false);
    }

    /// <summary>Leaves the board at once: no more shots, no soldier keeps it as a target.</summary>
    public override void Destroy()
    {
        // Runs before the base call, so the board and soldiers have let go by the time the object
        // is destroyed.
        LeaveBoard();
        base.Destroy();
    }

    protected override void OnDestroy() => LeaveBoard();

    private void LeaveBoard()
    {
        if (_removed) return;
        // Set before the clean-up, so a second call, from OnDestroy after Destroy or from within
        // the steps below, does nothing.
        _removed = true;
        RemoveHUD();
        RequireTargetPreviewArrow(false);
        ClearTargeting();
        IsShooting = false;
        if (Board is not { } board) return;
        // The setter above skips its own removal when the flag was already false; this one does
        // not depend on the flag.
        board.ActiveEnemies.Remove(this);
        // Soldiers only drop the reference here; one left without targets searches again when its
        // Target is next read.
        foreach (var ally in board.Allies) ally.ForgetEnemy(this);
    }

    private void EnsureColumns()
    {
        // With a matching width the lists and their contents are kept; otherwise they are replaced
        // by empty ones.
        if (BlockedBy.Length == GridSizeX) return;
        BlockedBy = new List<EnemyUnit>[GridSizeX];
        for (var i = 0; i < GridSizeX; i++) BlockedBy[i] = [];
    }

    public void Highlight(bool requireArrow)
    {
        _isHighlighted = true;
        RefreshHighlight();
        if (requireArrow) RequireTargetPreviewArrow(true);
    }

    public void UnHighlight()
    {
        _isHighlighted = false;
        RefreshHighlight();
        RequireTargetPreviewArrow(false);
    }

    public void RefreshHighlight() => SwapOutline(_blink, _renderers, _isHighlighted, false);

    // The kill order: the killable enemies that stand before this one in each of its columns.
    public void CleanUpDependancies()
    {
        // Must come before the list is cleared, as it is the way to reach the explosives whose
        // damage is put back to TiedDamages.
        foreach (var explosive in RelatedExplosives)
        {
            if (explosive && explosive.GetComponent<Explosive>() is { } e) e.Damages = Explosive.TiedDamages;
        }

        Level = 1;
        RelatedExplosives.Clear();
        // Clears this enemy's own lists only. Other enemies may still list it, so clean them all
        // before computing links again.
        _preDependancies.Clear();
        PostDependancies.Clear();
    }

    /// <summary>
    /// Finds the nearest killable enemy in front of each column and records the link on both sides.
    /// The position comes from the transform, so no save record is needed.
    /// </summary>
    public void ComputePreDependancies(BattleField? editorBF)
    {
        var board = editorBF ?? Board;
        _preDependancies.Clear();
        if (board is null) return;
        var (x0, z0) = ComputeGridPosFromTransform();
        for (var x = x0; x < x0 + GridSizeX; x++)
        {
            // Starts one row before the footprint, so the enemy never meets itself: at X 2, Z 5
            // with width 2, columns 2 and 3 are searched from row 4 down to 0.
            for (var z = z0 - 1; z >= 0; z--)
            {
                var slot = board.GetSlotAtPosition(x, z);
                if (slot is null) break;
                // Empty cells, other occupants, destroyed enemies and pass-through ones do not
                // block, so the search goes on behind them.
                if (slot.Item is not EnemyUnit enemy || !enemy || enemy.Type == EnemyType.PassThrough) continue;
                // An unbreakable enemy ends the column with no link, even if a killable one stands
                // further on.
                if (enemy.Type == EnemyType.Unbreakable) break;
                // A wide enemy can be met from several columns but is listed once.
                if (!_preDependancies.Contains(enemy)) _preDependancies.Add(enemy);
                if (!enemy.PostDependancies.Contains(this)) enemy.PostDependancies.Add(this);
                break;
            }
        }
    }

    public void AddSoftCurrencyLoot(HugeNumber amount) => AddCurrencyLoot(RewardDefinition.RewardType.SoftCurrency, amount);

    public void AddUpgradeCurrencyLoot(int amount) => AddCurrencyLoot(RewardDefinition.RewardType.UpgradeCurrency, amount);

    public void AddHardCurrencyLoot(int amount) => AddCurrencyLoot(RewardDefinition.RewardType.HardCurrency, amount);

    public void AddChestLoot(string id)
    {
        var drop = sceneObject.AddComponent<ChestLootDrop>();
        drop.ChestId = id;
        // The last drop added is the one DeathLoot reads; earlier components stay attached until
        // ClearLootDrops.
        _lootDrop = drop;
    }

    public void ClearLootDrops()
    {
        foreach (var drop in GetComponents<LootDrop>()) DestroyImmediate(drop);
        // Without this, DeathLoot would still draw its reward from a drop already destroyed.
        _lootDrop = null;
    }

    public RewardDefinition? DeathLoot() => _lootDrop?.GetLoot();

    private void AddCurrencyLoot(RewardDefinition.RewardType type, HugeNumber amount)
    {
        var drop = sceneObject.AddComponent<CurrencyLootDrop>();
        drop.Type = type;
        drop.Amount = amount;
        _lootDrop = drop;
    }
}
