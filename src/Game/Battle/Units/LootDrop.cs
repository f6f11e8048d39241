namespace Korvessa.Game;

/// <summary>An enemy's loot source: what it leaves when it dies. A fresh reward every time, so the source never changes.</summary>
public abstract class LootDrop : Korvessa.Engine.Component
{
    public abstract RewardDefinition GetLoot();
}

public sealed class CurrencyLootDrop : LootDrop
{
    public RewardDefinition.RewardType Type = RewardDefinition.RewardType.SoftCurrency;
    public HugeNumber Amount;

    public override RewardDefinition GetLoot() => new(Type, Amount);
}

public sealed class ChestLootDrop : LootDrop
{
    public string ChestId = "";

    public override RewardDefinition GetLoot() => new(RewardDefinition.RewardType.Chest, new HugeNumber(1), ChestId);
}
