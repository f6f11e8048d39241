/*
 * Finds a campaign's cards and chest kinds, filters the cards by unlock conditions and prices
 * their upgrades. A price goes from the card's rarity to a scheme, then to that scheme's table at
 * level − 1. Methods about the game being played read its saves from EconomyHost and give an empty
 * list or 0 when there is none. Lookups scan the lists in order and take the first match, so they
 * rely on the unique ids and non-empty lists that Validate requires.
 */
using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A campaign's cards, their upgrade costs by rarity and its chest kinds.</summary>
public sealed class CardsDeck : IDesignerAsset
{
    public List<CardDefinition> Deck = [];
    /// <summary>
    /// One scheme per rarity; go through GetUpgradeSchemeByRarity, because the field names do not
    /// match the rarities.
    /// </summary>
    public CardUpgradeScheme CommonCardUpgradeScheme;
    public CardUpgradeScheme UnCommonCardUpgradeScheme;
    public CardUpgradeScheme RareCardUpgradeScheme;
    public CardUpgradeScheme LegendaryCardUpgradeScheme;
    public List<ChestDefinition> Chests = [];

    public CardDefinition? GetCardByID(string id)
    {
        // The comparison is ordinal, so an id that differs only in case is not found and gives
        // null.
        foreach (var card in Deck)
        {
            if (string.Equals(card.ID, id, StringComparison.Ordinal)) return card;
        }

        return null;
    }

    /// <summary>The cards unlocked for the level and progression being played, in deck order.</summary>
    public List<CardDefinition> GetUnlockedCards()
    {
        var host = EconomyHost.Current;
        // Both saves are needed: the progression gives the campaign level, the level save gives
        // the section.
        if (host?.CurrentLevelSave is not { } level || host.CurrentProgressionSave is not { } progression) return [];
        return GetUnlockedCardsAtSectionAndLevel(progression.CurrentLevel, level.CurrentSection);
    }

    public List<CardDefinition> GetUnlockedCardsAtSectionAndLevel(int level, int section) =>
        [.. Deck.Where(card => CardUtility.IsUnlocked(card, level, section))];

    /// <summary>The cards that reaching this campaign level unlocks.</summary>
    public List<CardDefinition> GetUnlockedCardsForNewLevel(int newLevel) =>
        [.. Deck.Where(card => card.MinCampaignLevel == newLevel)];

    /// <summary>
    /// Compares the rarity alone, so cards that are still locked take part in the draw.
    /// </summary>
    public CardDefinition? GetRandomCardByRarity(CardDefinition.RarityLevel rarity) =>
        Deck.Where(card => card.Rarity == rarity).ToList().RandomItem();

    // The scheme names are shifted one rarity: Rare cards use the "UnCommon" scheme.
    public CardUpgradeScheme GetUpgradeSchemeByRarity(CardDefinition.RarityLevel rarity) => rarity switch
    {
        CardDefinition.RarityLevel.Rare => UnCommonCardUpgradeScheme,
        CardDefinition.RarityLevel.Epic => RareCardUpgradeScheme,
        CardDefinition.RarityLevel.Legendary => LegendaryCardUpgradeScheme,
        _ => CommonCardUpgradeScheme,
    };

    public int GetCardDuplicatesRequired(CardDefinition card, int level) => GetCardDuplicatesRequired(card.Rarity, level);

    /// <summary>
    /// The level is the one the card has now: going from level 3 to 4 reads index 2 of the table.
    /// </summary>
    public int GetCardDuplicatesRequired(CardDefinition.RarityLevel rarity, int level) =>
        GetUpgradeSchemeByRarity(rarity).DuplicatesRequired.Evaluate(level - 1);

    public long GetCardUCCost(CardDefinition card, int level) => GetCardUCCost(card.Rarity, level);

    public long GetCardUCCost(CardDefinition.RarityLevel rarity, int level) =>
        GetUpgradeSchemeByRarity(rarity).UCCost.Evaluate(level - 1);

    public CardDefinition.CardUpgrade GetCardUpgrade(CardDefinition card, int level)
    {
        // The copies come from the deck being played, the same one CardUtility.TryUpgradeCard
        // charges; this deck stands in when no campaign is played.
        var currentDeck = EconomyHost.CurrentDeck ?? this;
        return new CardDefinition.CardUpgrade
        {
            DuplicatesRequired = currentDeck.GetCardDuplicatesRequired(card, level),
            UCCost = GetCardUCCost(card, level),
            UpgradeString = card.GetUpgradeString(level),
        };
    }

    /// <summary>Owned cards whose copies and the upgrade-currency balance cover their next upgrade.</summary>
    public int GetNbCardsUpgradable()
    {
        if (EconomyHost.Current?.CurrentProgressionSave is not { } progression) return 0;
        var count = 0;
        foreach (var card in Deck)
        {
            // A card without an entry in the progression is not owned and is not counted.
            var owned = progression.CardsUpgrades.Find(u => u.AssociatedID == card.ID);
            if (owned is null) continue;
            // Each card is compared with the whole balance, not with what earlier cards would
            // leave. With a balance of 100, two cards costing 80 each both count, though only one
            // can be paid for.
            if (owned.Duplicates >= GetCardDuplicatesRequired(card.Rarity, owned.Level)
                && progression.UpgradeCurrencyBalance >= GetCardUCCost(card.Rarity, owned.Level))
                count++;
        }

        return count;
    }

    /// <summary>The chest kind with that id, or the first one when the id is unknown.</summary>
    public ChestDefinition GetChestByID(string id)
    {
        foreach (var chest in Chests)
        {
            if (string.Equals(chest.ID, id, StringComparison.Ordinal)) return chest;
        }

        // An unknown id gives the first chest without any error, and an empty list throws;
        // Validate requires at least one chest.
        return Chests[0];
    }

    /// <summary>Logs the chest kinds as configuration patches, ready to paste.</summary>
    public void DumpChestsConfig()
    {
        // Invariant culture: the text is meant for the configuration, not for the player.
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        foreach (var chest in Chests)
        {
            // The name without its spaces becomes the target on the left of each assignment
            // written below.
            var n = chest.DisplayName.Replace(" ", "", StringComparison.Ordinal);
            text.Append("// ").AppendLine(chest.DisplayName);
            text.AppendLine(string.Format(inv, "{0}.MinClusters = {1}", n, chest.MinClusters));
            text.AppendLine(string.Format(inv, "{0}.MaxClusters = {1}", n, chest.MaxClusters));
            AppendPolynomial(text, n + ".MinUpgradeCurrency", chest.MinUpgradeCurrency);
            AppendPolynomial(text, n + ".MaxUpgradeCurrency", chest.MaxUpgradeCurrency);
            AppendPolynomial(text, n + ".CardAmount", chest.CardAmount);
            // The index is kept because it is part of the assignment's target, Guarantees[i].
            for (var i = 0; i < chest.Guarantees.Length; i++)
            {
                var guarantee = chest.Guarantees[i];
                text.AppendLine(string.Format(inv, "//{0} card garantee", guarantee.Rarity));
                AppendPolynomial(text, string.Format(inv, "{0}.Guarantees[{1}].MinAmount", n, i), guarantee.MinAmount);
            }

            text.AppendLine();
        }

        Log.Info(text.ToString());
    }

    /// <summary>
    /// Writes one assignment. The invariant culture matters here: a decimal comma would turn 0.5
    /// into two arguments of the Polynomial constructor.
    /// </summary>
    private static void AppendPolynomial(StringBuilder text, string target, Polynomial p) =>
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0} = new Polynomial({1},{2},{3})", target, p.A, p.B, p.C));

    public void Validate(DesignerValidation v)
    {
        v.Require(Deck.Count > 0, nameof(Deck), "must hold at least one card");
        v.Require(Chests.Count > 0, nameof(Chests), "must hold at least one chest");
        // Ordinal like the lookup in GetCardByID, so two ids differing only in case count as
        // distinct in both.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Deck.Count; i++)
        {
            var card = Deck[i];
            // A null entry is reported and skipped, since the next lines read the card; the
            // remaining cards are still checked.
            if (!v.Require(card is not null, $"{nameof(Deck)}[{i}]", "is null")) continue;
            v.Child(card!, $"{nameof(Deck)}[{i}]", card!.Validate);
            // Add returns false for an id already seen. GetCardByID would only ever return the
            // first of two such cards.
            v.Require(ids.Add(card.ID), $"{nameof(Deck)}[{i}].{nameof(CardDefinition.ID)}", $"repeats the card id \"{card.ID}\"");
        }

        ValidateScheme(v, nameof(CommonCardUpgradeScheme), CommonCardUpgradeScheme);
        ValidateScheme(v, nameof(UnCommonCardUpgradeScheme), UnCommonCardUpgradeScheme);
        ValidateScheme(v, nameof(RareCardUpgradeScheme), RareCardUpgradeScheme);
        ValidateScheme(v, nameof(LegendaryCardUpgradeScheme), LegendaryCardUpgradeScheme);

        var chestIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Chests.Count; i++)
        {
            var chest = Chests[i];
            if (!v.Require(chest is not null, $"{nameof(Chests)}[{i}]", "is null")) continue;
            v.Child(chest!, $"{nameof(Chests)}[{i}]", chest!.Validate);
            // A repeated chest id would hide the later chest from GetChestByID in the same way.
            v.Require(chestIds.Add(chest.ID), $"{nameof(Chests)}[{i}].{nameof(ChestDefinition.ID)}", $"repeats the chest id \"{chest.ID}\"");
        }
    }

    /// <summary>
    /// The name is the scheme's field name, so a message points to the exact table. Zero is refused
    /// for copies but allowed for the currency cost.
    /// </summary>
    private static void ValidateScheme(DesignerValidation v, string name, CardUpgradeScheme scheme)
    {
        var duplicates = name + "." + nameof(CardUpgradeScheme.DuplicatesRequired);
        ValidateTable(v, duplicates, scheme.DuplicatesRequired);
        // An upgrade needing no copy would level the card again and again for its currency alone.
        v.Require(scheme.DuplicatesRequired.Values.All(x => x != 0), duplicates + ".Values", "must not require 0 duplicates");
        ValidateTable(v, name + "." + nameof(CardUpgradeScheme.UCCost), scheme.UCCost);
    }

    private static void ValidateTable(DesignerValidation v, string field, DesignedProgression table)
    {
        // Stops here for a missing or empty table, because the check below would throw on null and
        // pass on an empty one.
        if (!v.Require(table.Values is { Length: > 0 }, field + ".Values", "must hold at least one value")) return;
        v.Require(table.Values.All(x => x >= 0), field + ".Values", "must not hold negative costs");
    }
}
