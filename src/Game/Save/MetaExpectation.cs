using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>What a player is expected to own at this point of the campaign: the chests add to it, the level balancing reads it.</summary>
public class MetaExpectation
{
    /// <summary>Upgrades one call may buy: a scheme whose upgrades cost nothing would otherwise level a card for ever.</summary>
    public const int MaxUpgradesPerPurchase = 10_000;

    public double UpgradeCurrency;
    public List<CardExpectation> Cards = [];
    public int MissionLevel = 1;

    private sealed class Candidate(long cost, CardExpectation entry, CardDefinition card)
    {
        public long Cost = cost;
        public readonly CardExpectation Entry = entry;
        public readonly CardDefinition Card = card;
    }

    private CardExpectation? GetEntry(string cardId)
    {
        foreach (var entry in Cards)
        {
            if (entry.Id == cardId) return entry;
        }

        return null;
    }

    /// <summary>The card's expected level; 0 when nothing of it is expected.</summary>
    public int GetExpectedLevel(string cardId) => GetEntry(cardId)?.Level ?? 0;

    /// <summary>The card's expected copies; 0 when nothing of it is expected.</summary>
    public float GetExpectedAmount(string cardId) => GetEntry(cardId)?.Expectation ?? 0f;

    public void AddExpectation(string cardId, float value)
    {
        if (GetEntry(cardId) is { } entry)
        {
            entry.Expectation += value;
            return;
        }

        Cards.Add(new CardExpectation(cardId, value));
    }

    /// <summary>
    /// Buys the cheapest upgrade the expected copies and currency allow, again and again. Copies are only
    /// compared with each upgrade's requirement, never spent: they count what a player has gathered in all.
    /// </summary>
    public void PurchaseUpgrades(CardsDeck deck)
    {
        var candidates = new List<Candidate>();
        foreach (var entry in Cards)
        {
            if (deck.GetCardByID(entry.Id) is not { } card || !CanUpgrade(deck, card, entry)) continue;
            candidates.Add(new Candidate(deck.GetCardUCCost(card, entry.Level), entry, card));
        }

        SortByCost(candidates);
        var bought = 0;
        while (candidates.Count > 0)
        {
            var first = candidates[0];
            if (first.Cost > UpgradeCurrency) return;
            if (bought++ == MaxUpgradesPerPurchase)
            {
                Log.Error("Meta expectation stopped buying upgrades after " + MaxUpgradesPerPurchase.ToString(CultureInfo.InvariantCulture)
                    + " in one go: check the upgrade costs of card " + first.Card.ID);
                return;
            }

            first.Entry.Level++;
            UpgradeCurrency -= first.Cost;
            if (!CanUpgrade(deck, first.Card, first.Entry))
            {
                candidates.RemoveAt(0);
                continue;
            }

            first.Cost = deck.GetCardUCCost(first.Card, first.Entry.Level);
            SortByCost(candidates);
        }
    }

    // A maxed card is refused by the game's own upgrade, so the expected player cannot buy it either.
    private static bool CanUpgrade(CardsDeck deck, CardDefinition card, CardExpectation entry) =>
        entry.Expectation >= deck.GetCardDuplicatesRequired(card, entry.Level)
        && !CardUtility.IsCardMaxed(card, entry.Level);

    // Stable, so equal costs keep the order of the cards in the list.
    private static void SortByCost(List<Candidate> candidates)
    {
        var sorted = candidates.OrderBy(c => c.Cost).ToList();
        candidates.Clear();
        candidates.AddRange(sorted);
    }

    /// <summary>The modulators of every expected card at its expected level, however few copies are expected.</summary>
    public Dictionary<string, double> ComputeModulators(CardsDeck deck) =>
        CardUtility.FoldModulators(deck, Cards.Select(c => (c.Id, c.Level)));

    public void DumpMeta()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder("Meta Expect, Id, Lvl");
        foreach (var entry in Cards) text.Append('\n').Append(string.Format(inv, "{0}, {1}, {2}", entry.Expectation, entry.Id, entry.Level));
        text.Append('\n').Append(string.Format(inv, "UC: {0}", UpgradeCurrency));
        Log.Info(text.ToString());
    }
}
