using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class PopUpCardUpgrade
{
    /// <summary>The placement the upgrade button reports with its upgrades.</summary>
    public const string Placement = "PopUpUpgrade";

    /// <summary>
    /// The upgrade button: upgrades at once when both costs are covered, else offers what is missing for
    /// hard currency. Nothing is taken for a card that cannot go further.
    /// </summary>
    public void OnButtonClicked()
    {
        var controller = GameController.Instance;
        controller?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (_card is not { } card || _currentDeck is not { } deck || controller?.CurrentProgressionSave?.GetCardUpgrade(card.ID) is not { } upgrade) return;
        if (CardUtility.IsCardMaxed(card, upgrade))
        {
            RefreshVisuals();
            return;
        }

        var offer = GetShortage(card, upgrade, deck, controller);
        if (offer.Missing.Length == 0)
        {
            UpgradePaid(card, upgrade, deck.GetCardUCCost(card, upgrade.Level));
            return;
        }

        if (UIController.Instance?.PopUpNotEnoughResources is not { } shortage)
        {
            Log.Error("No resource shortage popup: the upgrade of card " + card.ID + " cannot be bought");
            return;
        }

        shortage.OpenWithResources(offer.Price, OnShortageAnswered, offer.Missing);
    }

    /// <summary>What the next upgrade of an owned card lacks and its hard-currency price.</summary>
    public readonly record struct Shortage(long Price, PopUpNotEnoughResources.MissingResource[] Missing);

    /// <summary>
    /// What the card's next upgrade lacks, the upgrade currency first and the copies second, priced in hard
    /// currency by the controller's rates; nothing and 0 when both costs are covered.
    /// </summary>
    public static Shortage GetShortage(CardDefinition card, CardUpgrade upgrade, CardsDeck deck, GameController controller)
    {
        var required = deck.GetCardDuplicatesRequired(card, upgrade.Level);
        var cost = deck.GetCardUCCost(card, upgrade.Level);
        var balance = controller.UpgradeCurrencyBalance;
        var missing = new List<PopUpNotEnoughResources.MissingResource>(2);
        long price = 0;
        if (balance < cost)
        {
            missing.Add(new PopUpNotEnoughResources.MissingResource(PopUpNotEnoughResources.Resources.UpgradeCurrency, cost - balance, null));
            price += controller.GetHCPriceForUpgradeCurrency(new HugeNumber(cost - balance));
        }

        if (upgrade.Duplicates < required)
        {
            missing.Add(new PopUpNotEnoughResources.MissingResource(PopUpNotEnoughResources.Resources.Card, required - upgrade.Duplicates, card));
            price += controller.GetHCPriceForCard(required - upgrade.Duplicates, card.Rarity);
        }

        return new Shortage(price, missing.ToArray());
    }

    /// <summary>
    /// The shortage popup's answer: after a purchase the card shown is upgraded and its upgrade currency
    /// taken; without one nothing changes. Once this popup has closed, what was bought stays unspent.
    /// </summary>
    public void OnShortageAnswered(bool bought)
    {
        if (!bought || !IsOpened || _card is not { } card) return;
        if (GameController.Instance?.CurrentProgressionSave?.GetCardUpgrade(card.ID) is { } upgrade) UpgradeAfterPurchase(card, upgrade);
    }

    /// <summary>
    /// Performs the upgrade and plays the upgrade page; false, with nothing changed and no page, when the
    /// card cannot be upgraded (maxed, or no campaign). A caller with its own costs takes them first, once
    /// <see cref="CardUtility.CanUpgradeCard"/> allows the upgrade.
    /// </summary>
    public bool TryUpgradeCardWithAnim(CardDefinition card, CardUpgrade upgrade, string placement, Action? onUpgradeCardCloseCallback)
    {
        // Made before the upgrade and not registered to card changes: it shows the old level until the
        // page refreshes it.
        var pageTile = CreateTile(card, _UPCardPlaceholder, registered: false);
        if (!CardUtility.TryUpgradeCard(card, upgrade, placement))
        {
            DestroyTile(ref pageTile);
            NotUpgraded(card, upgrade);
            return false;
        }

        // A page still up from an earlier upgrade ends first, its caller answered.
        if (IsUpgradePageShown) CloseUpgradePage();
        _UPCardUI = pageTile;
        OpenUpgradePage(card, upgrade, onUpgradeCardCloseCallback);
        RefreshVisuals();
        return true;
    }

    private void NotUpgraded(CardDefinition card, CardUpgrade upgrade)
    {
        Log.Info("Card " + card.ID + " was not upgraded (" + (CardUtility.IsCardMaxed(card, upgrade) ? MaxedText : "no campaign") + "): nothing is taken");
        RefreshVisuals();
    }

    public void UpgradeCardWithAnim(CardDefinition card, CardUpgrade upgrade, string placement, Action? onUpgradeCardCloseCallback) =>
        TryUpgradeCardWithAnim(card, upgrade, placement, onUpgradeCardCloseCallback);

    // The purchase brought what was missing: both costs are checked again, since an answer that did not
    // deliver must not leave the balance or the copies below zero.
    private void UpgradeAfterPurchase(CardDefinition card, CardUpgrade upgrade)
    {
        if (GameController.Instance is not { } controller || _currentDeck is not { } deck) return;
        var cost = deck.GetCardUCCost(card, upgrade.Level);
        if (upgrade.Duplicates < deck.GetCardDuplicatesRequired(card, upgrade.Level) || controller.UpgradeCurrencyBalance < cost)
        {
            Log.Warning("The purchase for card " + card.ID + " did not cover its upgrade: nothing is upgraded");
            RefreshVisuals();
            return;
        }

        UpgradePaid(card, upgrade, cost);
    }

    // The upgrade currency is taken only for an upgrade that will take effect, and before it: the upgrade's
    // card event redraws every tile of the card against the balance.
    private void UpgradePaid(CardDefinition card, CardUpgrade upgrade, long cost)
    {
        if (!CardUtility.CanUpgradeCard(card, upgrade))
        {
            NotUpgraded(card, upgrade);
            return;
        }

        if (GameController.Instance is not { } controller || !controller.TryToSpendUpgradeCurrency(cost))
        {
            Log.Error("The " + cost + " upgrade currency for card " + card.ID + " could not be taken: nothing is upgraded");
            RefreshVisuals();
            return;
        }

        if (!TryUpgradeCardWithAnim(card, upgrade, Placement, null)) controller.AddUpgradeCurrency(cost);
    }
}
