using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The unlock test, the card upgrade, the card-change event and the modulator folding.</summary>
public static class CardUtility
{
    public const string CardUpgradeEvent = "CardUpgrade:ID:Level:From";

    public delegate void CardEvent(string id);

    public static event CardEvent? OnCardUpdated;

    public static bool IsUnlocked(CardDefinition card, LevelSave campaignSave, MetaProgressionSave progressionSave) =>
        IsUnlocked(card, progressionSave.CurrentLevel, campaignSave.CurrentSection);

    public static bool IsUnlocked(CardDefinition card, int curLevel, int curSection) =>
        curLevel >= card.MinCampaignLevel && curSection >= card.MinLevelSection;

    /// <summary>Only designed curves end; the others grow for ever.</summary>
    public static bool IsCardMaxed(CardDefinition card, CardUpgrade upgrade) => IsCardMaxed(card, upgrade.Level);

    public static bool IsCardMaxed(CardDefinition card, int level) => level >= LastLevel(card);

    /// <summary>A designed card's last value; the others have no last level.</summary>
    public static int LastLevel(CardDefinition card) => card.VType == CardDefinition.ValueType.Designed ? card.NbDesignedValues : int.MaxValue;

    /// <summary>Levels the card up and spends its copies; see <see cref="TryUpgradeCard"/>.</summary>
    public static void UpgradeCard(CardDefinition card, CardUpgrade upgrade, string placement) => TryUpgradeCard(card, upgrade, placement);

    /// <summary>Whether <see cref="TryUpgradeCard"/> would take effect: the card is not maxed and a campaign is played.</summary>
    public static bool CanUpgradeCard(CardDefinition card, CardUpgrade upgrade) => !IsCardMaxed(card, upgrade) && EconomyHost.CurrentDeck is not null;

    /// <summary>
    /// Levels the card up and spends its copies; false, with no effect, for a maxed card or outside a
    /// campaign. The caller has checked both costs; it takes the upgrade currency before the call, once
    /// <see cref="CanUpgradeCard"/> says the upgrade will take effect, so the card event sees the balance paid.
    /// </summary>
    public static bool TryUpgradeCard(CardDefinition card, CardUpgrade upgrade, string placement)
    {
        if (IsCardMaxed(card, upgrade)) return false;
        var host = EconomyHost.Current;
        if (host?.CurrentCampaign?.Deck is not { } deck)
        {
            Log.Error("Cannot upgrade card " + card.ID + ": no campaign is being played");
            return false;
        }

        var oldLevel = upgrade.Level;
        upgrade.Level = oldLevel + 1;
        upgrade.Duplicates -= deck.GetCardDuplicatesRequired(card.Rarity, oldLevel);
        host.OnCardUpgraded(card.ID, upgrade.Level);
        host.RequireSave(true);
        host.LogAppEvent(CardUpgradeEvent, new Dictionary<string, object>
        {
            ["ID"] = card.ID,
            ["Level"] = upgrade.Level,
            ["From"] = placement,
            ["CampaignLevel"] = host.CurrentProgressionSave?.CurrentLevel ?? 0,
            ["GlobalPlaytime"] = host.CurrentLevelSave?.PlayTime ?? 0f,
        });
        OnCardUpdated?.Invoke(card.ID);
        return true;
    }

    public static void CallForUpdate(string id) => OnCardUpdated?.Invoke(id);

    /// <summary>Adds copies of a card to the progression; a card not owned before is news for the tutorial.</summary>
    public static void GainCard(MetaProgressionSave progression, string id, int count)
    {
        if (progression.AddCard(id, count)) EconomyHost.Current?.OnNewCardGained(id);
        CallForUpdate(id);
    }

    /// <summary>
    /// The modulator table of a set of cards at their levels, in the given order: cards sharing a
    /// modulator combine from their neutral value. Ids missing from the deck are skipped.
    /// </summary>
    public static Dictionary<string, double> FoldModulators(CardsDeck deck, IEnumerable<(string Id, int Level)> cards)
    {
        var modulators = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (id, level) in cards)
        {
            if (deck.GetCardByID(id) is not { } card) continue;
            var previous = modulators.TryGetValue(card.ModulatorID, out var value) ? value : card.NeutralModulator;
            modulators[card.ModulatorID] = card.ApplyModulator(previous, level);
        }

        return modulators;
    }

    public static Dictionary<string, double> FoldModulators(CardsDeck deck, IEnumerable<CardUpgrade> owned) =>
        FoldModulators(deck, owned.Select(u => (u.AssociatedID, u.Level)));
}
