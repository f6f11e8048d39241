using System.Globalization;

namespace Korvessa.Game;

/// <summary>
/// A soldier type (resources "Units/…"): its nominal numbers at merge level 1 and its weapons, used
/// in turn by merge level. The file's name is the type's name, kept in each soldier's record.
/// </summary>
public sealed class PlayerUnitData : IDesignerAsset
{
    public string Description = "";
    public double NominalHP = 3;
    public double NominalDPS = 3;
    public float NominalFireInterval = 1;
    public float NominalHealCooldown = 3;
    public List<WeaponData> Weapons = [new()];

    private string? _name;

    /// <summary>The type's name: its file's name ("Units/Rifleman" is "Rifleman"); kept once known, as merge checks read it every frame of a drag.</summary>
    public string Name => _name ?? (DesignerData.SourceOf(this) is { } source ? _name = source[(source.LastIndexOf('/') + 1)..] : "");

    public double GetHP(int level) => NominalHP * MathF.Pow(GameController.AllyHPLevelMultiply, level - 1);

    public double GetDPS(int level) => NominalDPS * MathF.Pow(GameController.AllyDPSLevelMultiply, level - 1);

    public float GetFireInterval(int level) => NominalFireInterval / (1f + 0.15f * ((level - 1) / 5));

    public float GetHealCoolDown(int level) => NominalHealCooldown;

    public void Validate(DesignerValidation v)
    {
        v.Require(NominalHP > 0 && double.IsFinite(NominalHP), nameof(NominalHP), "must be above 0");
        v.Require(NominalDPS >= 0 && double.IsFinite(NominalDPS), nameof(NominalDPS), "must be 0 or more");
        // A shorter interval fires faster than the frames and makes the simulator crawl (a zero, not at all).
        v.Require(NominalFireInterval >= BattleSimulator.MinFireInterval && float.IsFinite(NominalFireInterval), nameof(NominalFireInterval),
            "must be at least " + BattleSimulator.MinFireInterval.ToString(CultureInfo.InvariantCulture) + " s, not " + NominalFireInterval.ToString(CultureInfo.InvariantCulture));
        v.Require(NominalHealCooldown > 0 && float.IsFinite(NominalHealCooldown), nameof(NominalHealCooldown), "must be above 0");
        if (!v.Require(Weapons is { Count: > 0 }, nameof(Weapons), "must hold at least one weapon")) return;
        for (var i = 0; i < Weapons!.Count; i++)
        {
            if (v.Require(Weapons[i] is not null, $"{nameof(Weapons)}[{i}]", "is null")) v.Child(Weapons[i], $"{nameof(Weapons)}[{i}]", Weapons[i].Validate);
        }
    }
}
