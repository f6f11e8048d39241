using Korvessa.Engine;

namespace Korvessa.Game;

// Step callbacks that script the loot the van drops and what the next chest holds.
public sealed partial class TutorialManager
{
    public const int GrenadeLootAmount = 5;

    public void EnableDropLoots(bool on) => CallbackLevelSave?.LootDropEnabled = on;

    public void SetDropLootUnitOnly(bool on) => CallbackLevelSave?.LootDropUnitOnly = on;

    [ConsoleCommand(Description = "Drop a soldier crate from the van onto the first free back-line cell")]
    public void DropUnitLoot() => DropTutorialLoot(new RewardDefinition(RewardDefinition.RewardType.Unit, new HugeNumber(1)));

    [ConsoleCommand(Description = "Drop a crate of grenades from the van onto the first free back-line cell")]
    public void DropGrenadeLoot() =>
        DropTutorialLoot(new RewardDefinition(RewardDefinition.RewardType.PowerUp, new HugeNumber(GrenadeLootAmount), TutorialCallbacks.GrenadePowerUpID));

    // Forced past the switch that turns the van's drops away; a full back line gives no cell and no drop.
    private void DropTutorialLoot(RewardDefinition reward)
    {
        if (CallbackController is not { } controller) return;
        _cachedSlot = CallbackBoard?.GetFirstAvailableSlotInBackLine();
        controller.DropLootFromVanToSlot(reward, Loot.BoxType.Classic, _cachedSlot, true);
    }

    public void SetNextCardDrops(string cardDrops)
    {
        if (TutoArgs.ParseCardDrops(cardDrops) is not { } drops)
        {
            LogUnreadArgument(nameof(SetNextCardDrops), cardDrops, TutoArgs.CardDropsFormat);
            return;
        }

        foreach (var (id, amount) in drops) AddNextChestDrop(SaveDrop.Drop.DropType.Cards, amount, id);
    }

    public void SetNextUpgradeCurrencyDrop(int amount) => AddNextChestDrop(SaveDrop.Drop.DropType.UpgradeCurrency, amount, null);

    /// <summary>Half of what the guided card's first upgrade costs, so that the chest and the player's own earnings pay for it together.</summary>
    public void SetNextUCHalfUpgradeCurrencyInOrderToBuyCard()
    {
        if (CallbackController?.CurrentDeck is not { } deck) return;
        if (deck.GetCardByID(GuidedUpgradeCardID) is not { } card)
        {
            Log.Error("Tutorial callback " + nameof(SetNextUCHalfUpgradeCurrencyInOrderToBuyCard) + ": the deck has no card " + GuidedUpgradeCardID + ": nothing done");
            return;
        }

        AddNextChestDrop(SaveDrop.Drop.DropType.UpgradeCurrency, (int)(deck.GetCardUCCost(card, 1) / 2), null);
    }

    public void ResetNextCardDrops() => CallbackLevelSave?.NextChestReward = null;

    public void ResetForcedCard() => CallbackLevelSave?.ForcedCard = null;

    private static void AddNextChestDrop(SaveDrop.Drop.DropType type, int amount, string? id)
    {
        if (CallbackLevelSave is not { } level) return;
        level.NextChestReward ??= [];
        level.NextChestReward.Add(new SaveDrop.Drop { Type = type, Amount = amount, ID = id });
    }
}
