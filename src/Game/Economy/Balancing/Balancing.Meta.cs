using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class Balancing
{
    /// <summary>Advances the expectation by what the completed level was expected to yield, then buys the card upgrades it allows.</summary>
    public void UpdateExpectationsAfterLevel(CardsDeck deck, LevelInstance level, MetaExpectation meta)
    {
        meta.UpgradeCurrency += level.UCExpectation;
        var unlocked = deck.GetUnlockedCardsAtSectionAndLevel(meta.MissionLevel, 0);
        foreach (var expected in level.ChestExpectations)
        {
            // The game hands out the deck's first chest for an id it lacks, so that is the chest expected.
            if (!deck.Chests.Exists(c => string.Equals(c.ID, expected.ChestId, StringComparison.Ordinal)))
                Log.Warning("Expected chest \"" + expected.ChestId + "\" is not in the deck: the deck's first chest is expected instead");
            ChestUtility.GetRewardExpectationFromChestDefinition(deck.GetChestByID(expected.ChestId), unlocked, meta, expected.Expectation);
        }

        meta.PurchaseUpgrades(deck);
        meta.MissionLevel += 1;
    }

    /// <summary>Gives each drop zone of the board being balanced an unlocked drop-zone card and the level that automates it.</summary>
    public void BalanceDropzoneAutomateCards(MetaExpectation progress)
    {
        if (RunBoard is not { CurrentLevel: not null } board || RunDeck is not { } deck)
        {
            Log.Error("Drop-zone cards are assigned only while a level is balanced");
            return;
        }

        // The board's order, as the zones are numbered and listed as income sources; the template may list them otherwise.
        BalanceDropzoneAutomateCards(progress, board.ListAllDropZones(), deck.GetUnlockedCardsAtSectionAndLevel(RunCampaignLevel, RunSection), RunCampaign);
    }

    /// <summary>
    /// One pick list per source type, the cheapest sources first, as many lists as zones (a list may serve
    /// several zones in a row); every draw comes from the shared generator the balancing has seeded.
    /// The run's entry above passes the board's zones and the cards unlocked at the level being balanced.
    /// </summary>
    public void BalanceDropzoneAutomateCards(MetaExpectation progress, IReadOnlyList<DropZone> zones, List<CardDefinition> unlocked,
        CampaignDefinition? campaign)
    {
        var lists = GroupBySourceType(unlocked);
        lists = [.. lists.OrderBy(list => FirstBaseGain(campaign, list[0].SourceType))];
        while (lists.Count > zones.Count) lists.RemoveAt(SharedRandom.Range(0, lists.Count));
        for (var i = 0; i < lists.Count; i++) lists[i] = new PickList<DropZoneCardDefinition>(lists[i].OrderBy(card => card.Rarity));

        if (lists.Count == 0)
        {
            LeaveWithoutCard(zones);
            return;
        }

        while (lists.Count < zones.Count)
        {
            var i = SharedRandom.Range(0, lists.Count);
            lists[i].References++;
            lists.Insert(i, lists[i]);
        }

        if (progress.MissionLevel > 6)
        {
            foreach (var list in lists) list.Prune();
        }

        var required = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < zones.Count; i++)
        {
            var card = lists[i].Pick();
            var level = required.TryGetValue(card.ID, out var earlier) ? earlier + 1 : progress.GetExpectedLevel(card.ID) + 1;
            required[card.ID] = level;
            zones[i].SetCardToAutomate(card, ReachableLevel(card, level));
        }
    }

    private static List<PickList<DropZoneCardDefinition>> GroupBySourceType(List<CardDefinition> unlocked)
    {
        var lists = new List<PickList<DropZoneCardDefinition>>();
        foreach (var card in unlocked)
        {
            if (card is not DropZoneCardDefinition zoneCard) continue;
            var list = lists.Find(l => l[0].SourceType == zoneCard.SourceType);
            if (list is null) lists.Add([zoneCard]);
            else list.Add(zoneCard);
        }

        return lists;
    }

    private static double FirstBaseGain(CampaignDefinition? campaign, UpgradableCurrencySource.CurrencySourceType type) =>
        campaign is { CurrencySources.Count: > 0 } && campaign.GetCurrencySource(type).BaseGainsPerSecond is { Length: > 0 } gains ? gains[0] : 0;

    // A designed card stops at its last value: asking for more would leave the zone impossible to automate.
    private static int ReachableLevel(CardDefinition card, int level) => CardUtility.LastLevel(card) is > 0 and var last ? Math.Min(level, last) : level;

    private static void LeaveWithoutCard(IReadOnlyList<DropZone> zones)
    {
        if (zones.Count == 0) return;
        Log.Warning("No drop-zone card is unlocked: the level's " + zones.Count.ToString(CultureInfo.InvariantCulture)
            + " drop zone(s) stay without a card and earn nothing");
        foreach (var zone in zones) zone.SetCardToAutomate(null, 1);
    }
}
