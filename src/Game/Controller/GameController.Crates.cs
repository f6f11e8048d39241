using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Supply crates: the free unit-drop supply becomes crates flown in from the van, each holding soft
/// currency, upgrade currency, a soldier or a grenade; and the loot enemies leave where they die.
/// </summary>
public sealed partial class GameController
{
    public const string CrateSoldierID = "Soldier";
    public const string CrateGrenadeID = "GrenadePU";

    // Scratch for the soldier levels on the board: no list is made per crate.
    private readonly List<int> _soldierLevels = [];

    /// <summary>
    /// Once a second: while more than one free drop is in the supply, a drop becomes a crate on a free
    /// back-line cell, or is used up on a full board; whole drops saved up while away all land at once.
    /// </summary>
    public void HandleLootDrops()
    {
        if (CurrentLevelSave is not { } level || CurrentBattleField is not { } board) return;
        var supply = level.DropsSupply;
        var campaign = CurrentCampaignDefinition;
        while (supply.FreeRemaining > 1f)
        {
            supply.FreeRemaining -= 1f;
            var isRV = false;
            if (campaign is not null && supply.RVRemaining > 1f && SharedRandom.Range(0f, 100f) < campaign.RVDropProbability
                && board.GetRVBoxCountOnBoard() < campaign.MaxSimultRVDrops)
            {
                supply.RVRemaining -= 1f;
                isRV = true;
            }

            if (!board.IsMaxUnitCountReached() && board.GetFirstAvailableSlotInBackLine() is { } slot)
                DropLootFromVanToSlot(ChoseBestLootDrop(isRV), isRV ? Loot.BoxType.RV : Loot.BoxType.Classic, slot, false);
            RequireSave(false);
        }
    }

    /// <summary>What a crate holds, drawn from the shared random generator.</summary>
    public RewardDefinition ChoseBestLootDrop(bool isRV)
    {
        var r = SharedRandom.Range(0f, 1f);
        if (r < CrateSCProba)
        {
            var minutes = (isRV ? LootSCGPSMinutesRV : LootSCGPSMinutes).Random();
            var amount = (GetCurrentGPS() * new HugeNumber(minutes * 60.0)).Rounded;
            return new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, amount) { TrackingAmount = minutes };
        }

        if (r < CrateSCProba + CrateUCProba)
        {
            var drops = isRV ? CrateRVUCDrops : CrateUCDrops;
            var amount = drops.Length == 0 ? 0 : drops[SharedRandom.Range(0, drops.Length)];
            return new RewardDefinition(RewardDefinition.RewardType.UpgradeCurrency, amount) { TrackingAmount = amount };
        }

        if (r < CrateSCProba + CrateUCProba + CrateUnitProba)
        {
            var level = Math.Max(1, CrateSoldierLevel(isRV));
            return new RewardDefinition(RewardDefinition.RewardType.Unit, level, CrateSoldierID) { TrackingAmount = level };
        }

        var grenadeLevel = Math.Max(1, HighestSoldierLevel() is var highest and > 0
            ? Mathf.CeilToInt((isRV ? GrenadeLevelPercentageRV : GrenadeLevelPercentage).Random() * highest)
            : isRV ? 2 : 1);
        return new RewardDefinition(RewardDefinition.RewardType.PowerUp, grenadeLevel, CrateGrenadeID) { TrackingAmount = grenadeLevel };
    }

    // With one place left on the board the crate must still be mergeable: a drawn level no soldier has
    // becomes the highest level on the board below it (else the lowest), so the last crate finds a partner.
    private int CrateSoldierLevel(bool isRV)
    {
        _soldierLevels.Clear();
        if (CurrentBattleField is { } board)
        {
            foreach (var soldier in board.Allies)
            {
                if (soldier && soldier.Save is { } save) _soldierLevels.Add(save.MergeLevel);
            }
        }

        if (_soldierLevels.Count == 0) return isRV ? 3 : 1;
        _soldierLevels.Sort();
        var level = Mathf.CeilToInt((isRV ? LootUnitLevelPercentageRV : LootUnitLevelPercentage).Random() * _soldierLevels[^1]);
        if (CurrentBattleField is { CurrentLevel: { } instance } field && instance.MaxUnits - field.GetUnitCountOnBoard() == 1
            && !_soldierLevels.Contains(level))
        {
            var partner = _soldierLevels[0];
            foreach (var owned in _soldierLevels)
            {
                if (owned <= level) partner = owned;
            }

            level = partner;
        }

        return level;
    }

    private int HighestSoldierLevel()
    {
        var highest = 0;
        if (CurrentBattleField is not { } board) return 0;
        foreach (var soldier in board.Allies)
        {
            if (soldier && soldier.Save is { } save && save.MergeLevel > highest) highest = save.MergeLevel;
        }

        return highest;
    }

    /// <summary>A crate flies from the van onto <paramref name="toSlot"/>; the tutorial's switches can turn drops away unless forced.</summary>
    public void DropLootFromVanToSlot(RewardDefinition reward, Loot.BoxType boxType, Slot? toSlot, bool force)
    {
        if (toSlot is null || CurrentLevelSave is not { } level || IsLootDropTurnedAway(level, reward, force)) return;
        if (CurrentBattleField?.CurrentLevel?.LootRoot is not { } root) return;
        var loot = Loot.Create(root);
        loot.Init(level.CreateLoot(toSlot.X, toSlot.Z, reward, boxType), false);
        loot.BindToGrid();
        loot.FlyTo(toSlot);
        UIController.Instance?.RefreshUnitCounter();
        RequireSave(true);
    }

    private static bool IsLootDropTurnedAway(LevelSave level, RewardDefinition reward, bool force) =>
        (!level.LootDropEnabled && !force) || (level.LootDropUnitOnly && reward.Type != RewardDefinition.RewardType.Unit);

    /// <summary>Loot left where an enemy died: placed at once, moved by <paramref name="offset"/> from its cell.</summary>
    public void DropLootAt(RewardDefinition reward, Loot.BoxType boxType, int x, int z, Vector3 offset)
    {
        if (CurrentLevelSave is not { } level) return;
        if (CurrentBattleField?.CurrentLevel?.LootRoot is not { } root)
        {
            // No level to stand on: the reward still waits in the save.
            level.CreateLoot(x, z, reward, boxType);
            RequireSave(false);
            return;
        }

        var loot = Loot.Create(root);
        // Placed at once but not instant: a fresh drop pops in (and a chest jumps) like any new loot.
        loot.Init(level.CreateLoot(x, z, reward, boxType), false);
        loot.BindToGrid();
        loot.transform.position = loot.GridPosition + offset;
        UIController.Instance?.RefreshUnitCounter();
        RequireSave(false);
    }
}
