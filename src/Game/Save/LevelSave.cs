using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>The saved state of the level being played: its economy, its board and the tutorial's flags.</summary>
public class LevelSave
{
    public float PlayTime;
    public int CurrentSection;

    // Always written: a balance of 0 must read back as 0, not as the start value.
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public HugeNumber SoftCurrencyBalance = new(30);

    public int SoldiersBought;
    public List<PlayerUnitSave> PlayerUnits = [];
    public List<EnemyUnitSave> EnemyUnits = [];
    public List<LootSave> Loots = [];
    public List<PowerUpSave> PowerUps = [];
    public UpgradableCurrencySourceSave PassiveIncomeSave = new();
    public List<DropZoneSave> DropZones = [];
    public LimitedSupplyFreeStuffSave DropsSupply = new();
    public bool NotANewLevel;
    public List<(int, int)> ForcedSlots = [];
    public bool BuyButtonLocked;
    public bool PlayerMovesLocked;
    public List<string>? EnemyOneShottableOnly;
    public bool LockScrolling;

    [DefaultValue(true)]
    public bool LootDropEnabled = true;

    public bool LootDropUnitOnly;
    public bool ForceMerge;
    public bool AutoHighlightForEnemies;

    [DefaultValue(true)]
    public bool EnableShop = true;

    [DefaultValue(true)]
    public bool EnableCardList = true;

    [DefaultValue(true)]
    public bool EnableWheel = true;

    [DefaultValue(true)]
    public bool EnableEvents = true;

    public bool BlockHCForMissingResources;
    public List<SaveDrop.Drop>? NextChestReward;
    public string? ForcedCard;

    // An advance pays its barricade's loot and its chest once: a restart in the middle of it finishes it without paying again.
    public bool AdvanceUnderWay;
    public bool AdvanceChestGiven;

    public PlayerUnitSave CreatePlayerUnit(string objectID, int level, int x, int z)
    {
        var unit = new PlayerUnitSave(x, z, objectID) { MergeLevel = level };
        PlayerUnits.Add(unit);
        return unit;
    }

    public LootSave CreateLoot(int x, int z, RewardDefinition rewardDefinition, Loot.BoxType boxType)
    {
        var loot = new LootSave(x, z, rewardDefinition, boxType);
        Loots.Add(loot);
        return loot;
    }

    public PowerUpSave CreatePowerUp(int x, int z, int level, string id)
    {
        var powerUp = new PowerUpSave(x, z) { MergeLevel = level, ObjectID = id };
        PowerUps.Add(powerUp);
        return powerUp;
    }

    public void RemovePlayerUnit(PlayerUnitSave unitSave) => RemoveByIdentity(PlayerUnits, unitSave);

    public void RemoveLoot(LootSave lootSave) => RemoveByIdentity(Loots, lootSave);

    public void RemovePowerUp(PowerUpSave powerupSave) => RemoveByIdentity(PowerUps, powerupSave);

    public EnemyUnitSave? FindEnemyUnitSave(int posX, int posZ)
    {
        foreach (var enemy in EnemyUnits)
        {
            if (enemy.X == posX && enemy.Z == posZ) return enemy;
        }

        return null;
    }

    // Records compare by identity: two equal-looking soldiers are still two soldiers.
    private static void RemoveByIdentity<T>(List<T> list, T item) where T : class
    {
        var index = list.FindIndex(r => ReferenceEquals(r, item));
        if (index >= 0) list.RemoveAt(index);
    }
}
