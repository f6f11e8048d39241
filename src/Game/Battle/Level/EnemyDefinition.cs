using System.Globalization;

namespace Korvessa.Game;

/// <summary>
/// A kind of enemy (resources "Enemies/…"): how it stands in the lines of fire, its footprint, its
/// nominal numbers, its weapon and its look. Level templates place kinds on the grid.
/// </summary>
public sealed class EnemyDefinition : IDesignerAsset
{
    public EnemyLook Look = EnemyLook.Rifleman;
    public EnemyType Type = EnemyType.Breakable;
    public bool IsBarricade;
    public int GridSizeX = 1;
    public int GridSizeZ = 1;
    public double NominalHP = 3;
    public double NominalDPS = 3;
    public float NominalFireInterval = 1;
    public float LootDelay = 1;
    public bool UseRagdoll;
    public bool PhysicsDrivenDeath;
    public bool ShakeOnHurt;
    public float TargetAimingLine = 0.5f;
    public string AimLeftRightParam = "";
    public WeaponData? Weapon;
    public ExplosiveData? Explosive;

    /// <summary>How much of the level's time goal this kind takes, against the others (the balancing's share).</summary>
    public float RelativeFriction = 1;

    public bool IsArmed => NominalDPS > 0;

    public void Validate(DesignerValidation v)
    {
        v.Require(Enum.IsDefined(Look), nameof(Look), "is not a known look");
        v.Require(Enum.IsDefined(Type), nameof(Type), "is not a known enemy type");
        v.Require(GridSizeX is >= 1 and <= BattleField.BFCOLUMNS, nameof(GridSizeX), "must be 1 to 7");
        v.Require(GridSizeZ >= 1, nameof(GridSizeZ), "must be 1 or more");
        v.Require(NominalHP > 0 && double.IsFinite(NominalHP), nameof(NominalHP), "must be above 0");
        v.Require(NominalDPS >= 0 && double.IsFinite(NominalDPS), nameof(NominalDPS), "must be 0 or more");
        // A shorter interval fires faster than the frames and makes the simulator crawl (a zero, not at all).
        v.Require(NominalFireInterval >= BattleSimulator.MinFireInterval && float.IsFinite(NominalFireInterval), nameof(NominalFireInterval),
            "must be at least " + BattleSimulator.MinFireInterval.ToString(CultureInfo.InvariantCulture) + " s, not " + NominalFireInterval.ToString(CultureInfo.InvariantCulture));
        v.Require(LootDelay >= 0 && float.IsFinite(LootDelay), nameof(LootDelay), "must be 0 or more");
        v.Require(RelativeFriction >= 0 && float.IsFinite(RelativeFriction), nameof(RelativeFriction), "must be 0 or more");
        v.Require(!IsArmed || Weapon is not null, nameof(Weapon), "is required for an armed enemy (NominalDPS above 0)");
        if (Weapon is not null) v.Child(Weapon, nameof(Weapon), Weapon.Validate);
        if (Explosive is not null) v.Child(Explosive, nameof(Explosive), Explosive.Validate);
    }
}

/// <summary>The explosion of an exploding enemy: its reach in cells and the damage to each enemy in it.</summary>
public sealed class ExplosiveData
{
    public int ExplosionRadius = 1;
    public double Damages = Korvessa.Game.Explosive.TiedDamages;

    public void Validate(DesignerValidation v)
    {
        v.Require(ExplosionRadius >= 1, nameof(ExplosionRadius), "must be 1 or more");
        v.Require(Damages > 0 && double.IsFinite(Damages), nameof(Damages), "must be above 0");
    }
}

/// <summary>The model an enemy is drawn with.</summary>
public enum EnemyLook
{
    Rifleman,
    Gunner,
    Sniper,
    Jeep,
    Tank,
    Turret,
    Barricade,
    Door,
    Sandbags,
    Rock,
    Tree,
    Barrel,
    Crate,
    Fence,
}
