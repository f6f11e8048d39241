using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class PopUpDropZoneAutomation
{
    /// <summary>The placement upgrades made here report.</summary>
    public const string Placement = "DropZone";

    /// <summary>What getting the card one step closer lacks, priced in hard currency.</summary>
    public readonly record struct Shortage(long Price, PopUpNotEnoughResources.MissingResource[] Missing, long Cost, bool Level1);

    /// <summary>
    /// The main button while the zone cannot be automated: upgrades at once when copies and upgrade currency
    /// cover it, else offers what lacks through the shortage popup.
    /// </summary>
    public void TryUpgradeCard()
    {
        if (_card is not { } card || _dropZone is not { } zone || _currentDeck is not { } deck || GameController.Instance is not { } controller) return;
        var upgrade = CurrentUpgrade(card);
        var shortage = GetShortage(card, upgrade, zone.CardLevelRequiredToAutomate, deck, controller);
        if (shortage.Missing.Length == 0)
        {
            if (upgrade is not null) PayAndUpgrade(card, upgrade, shortage.Cost);
            return;
        }

        if (UIController.Instance?.PopUpNotEnoughResources is not { } popup)
        {
            Log.Error("No resource shortage popup: card " + card.ID + " cannot be bought for its drop zone");
            return;
        }

        popup.OpenWithResources(shortage.Price, bought => OnShortageAnswered(bought, card, shortage), shortage.Missing);
    }

    /// <summary>
    /// What lacks, the upgrade currency first and the copies second. A card not owned is sold with as many
    /// copies as its first upgrade takes (at least one), so the upgrade that follows the purchase never
    /// leaves its copies below zero; when one level is all the zone needs, one copy and no currency.
    /// </summary>
    public static Shortage GetShortage(CardDefinition card, CardUpgrade? upgrade, int requiredLevel, CardsDeck deck, GameController controller)
    {
        var level1 = requiredLevel == 1;
        var level = upgrade?.Level ?? 1;
        var duplicates = upgrade?.Duplicates ?? 0;
        var required = upgrade is not null ? deck.GetCardDuplicatesRequired(card, level)
            : level1 ? 1 : Math.Max(1, deck.GetCardDuplicatesRequired(card, 1));
        var cost = deck.GetCardUCCost(card, level);
        var balance = controller.UpgradeCurrencyBalance;
        var missing = new List<PopUpNotEnoughResources.MissingResource>(2);
        long price = 0;
        if (balance < cost && !level1)
        {
            missing.Add(new PopUpNotEnoughResources.MissingResource(PopUpNotEnoughResources.Resources.UpgradeCurrency, cost - balance, null));
            price += controller.GetHCPriceForUpgradeCurrency(new HugeNumber(cost - balance));
        }

        if (duplicates < required)
        {
            missing.Add(new PopUpNotEnoughResources.MissingResource(PopUpNotEnoughResources.Resources.Card, required - duplicates, card));
            price += controller.GetHCPriceForCard(required - duplicates, card.Rarity);
        }

        return new Shortage(price, missing.ToArray(), cost, level1);
    }

    private void OnShortageAnswered(bool bought, CardDefinition card, Shortage shortage)
    {
        if (!bought) return;
        if (shortage.Level1)
        {
            Refresh();
            return;
        }

        // Read again: a card not owned before has its record only now.
        if (CurrentUpgrade(card) is not { } upgrade || _currentDeck is not { } deck) return;
        if (upgrade.Duplicates < deck.GetCardDuplicatesRequired(card, upgrade.Level) || UpgradeCurrencyBalance < shortage.Cost)
        {
            Log.Warning("The purchase for card " + card.ID + " did not cover its upgrade: nothing is upgraded");
            Refresh();
            return;
        }

        PayAndUpgrade(card, upgrade, shortage.Cost);
    }

    // The currency goes only for an upgrade that will take effect, and comes back if it did not.
    private void PayAndUpgrade(CardDefinition card, CardUpgrade upgrade, long cost)
    {
        if (GameController.Instance is not { } controller) return;
        if (!CardUtility.CanUpgradeCard(card, upgrade) || !controller.TryToSpendUpgradeCurrency(cost))
        {
            Log.Warning("Card " + card.ID + " cannot be upgraded for its drop zone: nothing is taken");
            Refresh();
            return;
        }

        if (!UpgradeCard(card, upgrade)) controller.AddUpgradeCurrency(cost);
    }

    /// <summary>Plays the card upgrade page over this popup; once the player closes it, both read the new level.</summary>
    public bool UpgradeCard(CardDefinition card, CardUpgrade upgrade)
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (UIController.Instance?.PopUpCardUpgrade is not { } upgradePopup)
        {
            var done = CardUtility.TryUpgradeCard(card, upgrade, Placement);
            Refresh();
            return done;
        }

        upgradePopup.Open(card);
        var upgraded = upgradePopup.TryUpgradeCardWithAnim(card, upgrade, Placement, () =>
        {
            upgradePopup.ClosePopup();
            Refresh();
        });
        if (!upgraded) upgradePopup.ClosePopup();
        Refresh();
        return upgraded;
    }
}
