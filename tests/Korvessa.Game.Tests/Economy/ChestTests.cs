/*
 * Rolls rewards from chest definitions and checks the rules of the roll: how many cards, which
 * rarities, how many clusters and how much upgrade currency. Roll seeds the shared random
 * generator and calls ChestUtility; CardRewards then checks the shape of the list and turns it
 * into card and copy pairs. Many tests repeat a roll over a range of seeds, so they assert bounds
 * and sums rather than one drawn result. The later tests cover the expectation, lookup and dump
 * methods, which need no seed.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a level set on this host does
    /// not leak into the next test.
    /// </summary>
    private readonly FakeEconomyHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// IDs are the prefix plus an index from 0: three cards with prefix "c" are c0, c1 and c2.
    /// Rarities mixed in one test need different prefixes, because CardRewards looks a card up with
    /// Single.
    /// </summary>
    private static List<CardDefinition> Cards(string rarity, int count, string prefix) =>
        [.. Enumerable.Range(0, count).Select(i => TestData.Card("Percentage", prefix + i, rarity))];

    private static ChestDefinition Chest(float cards, int minClusters = 3, int maxClusters = 4, float minUc = 10, float maxUc = 20,
        params (string Rarity, float Amount)[] guarantees) =>
        TestData.Parse<ChestDefinition>(TestData.Chest("chest", cards, minClusters, maxClusters, minUc, maxUc, guarantees));

    /// <summary>
    /// Seeding right before the roll makes the result depend on the seed and the arguments, not on
    /// draws made earlier.
    /// </summary>
    private static List<RewardDefinition> Roll(ChestDefinition chest, List<CardDefinition> unlocked, int seed)
    {
        SharedRandom.InitState(seed);
        return ChestUtility.GetRewardsFromChestDefinition(chest, unlocked);
    }

    /// <summary>
    /// Checks what a roll must keep before returning its cards: currency comes first, the rest are
    /// cards, a card appears once at most, and its copies are above zero. Single also fails on a
    /// reward whose card was not unlocked.
    /// </summary>
    private static List<(CardDefinition Card, int Copies)> CardRewards(List<RewardDefinition> rewards, List<CardDefinition> unlocked)
    {
        Assert.Equal(RewardDefinition.RewardType.UpgradeCurrency, rewards[0].Type);
        Assert.All(rewards.Skip(1), r => Assert.Equal(RewardDefinition.RewardType.Card, r.Type));
        var cards = rewards.Skip(1).Select(r => (unlocked.Single(c => c.ID == r.ID), r.Amount.ToLossyInt())).ToList();
        Assert.Equal(cards.Count, cards.Select(c => c.Item1.ID).Distinct().Count());
        Assert.All(cards, c => Assert.True(c.Item2 > 0));
        // OrderBy is stable, so this demands ascending rarity but leaves the order within one
        // rarity free.
        Assert.Equal(cards.OrderBy(c => c.Item1.Rarity).Select(c => c.Item1.ID), cards.Select(c => c.Item1.ID));
        return cards;
    }

    [Fact]
    public void Only_common_cards_spread_over_as_many_clusters_as_splitting_allows()
    {
        var unlocked = Cards("Common", 3, "c");
        for (var seed = 0; seed < 40; seed++)
        {
            var rewards = Roll(Chest(5), unlocked, seed);
            // The upper bound of 20 is exclusive, so 19 is the highest amount.
            Assert.InRange(rewards[0].Amount.ToLossyInt(), 10, 19);
            var cards = CardRewards(rewards, unlocked);
            Assert.Equal(5, cards.Sum(c => c.Copies));
            // The chest asks for 3 to 4 clusters, but a card holds only one cluster, so three
            // cards cap the count at 3.
            Assert.InRange(cards.Count, 1, 3);
        }
    }

    [Fact]
    public void Guarantee_of_a_rarity_without_unlocked_cards_is_ignored()
    {
        var unlocked = Cards("Common", 4, "c");
        for (var seed = 0; seed < 20; seed++)
        {
            // The two epic copies are not subtracted from the amount: all 4 cards still come from
            // the common pool.
            var cards = CardRewards(Roll(Chest(4, guarantees: ("Epic", 2)), unlocked, seed), unlocked);
            Assert.Equal(4, cards.Sum(c => c.Copies));
        }
    }

    [Fact]
    public void Guarantees_beyond_the_card_amount_are_all_given_without_odds()
    {
        var unlocked = Cards("Common", 3, "c").Concat(Cards("Rare", 3, "r")).Concat(Cards("Epic", 3, "e")).ToList();
        for (var seed = 0; seed < 20; seed++)
        {
            // The guarantees add up to 3 + 3 = 6, more than the 4 cards asked for, so nothing is
            // left for the odds and no common card may appear.
            var cards = CardRewards(Roll(Chest(4, guarantees: [("Rare", 3), ("Epic", 3)]), unlocked, seed), unlocked);
            Assert.Equal(6, cards.Sum(c => c.Copies));
            Assert.DoesNotContain(cards, c => c.Card.Rarity == CardDefinition.RarityLevel.Common);
            Assert.Equal(3, cards.Where(c => c.Card.Rarity == CardDefinition.RarityLevel.Epic).Sum(c => c.Copies));
        }
    }

    [Fact]
    public void Legendary_cards_come_only_from_guarantees()
    {
        var unlocked = Cards("Common", 2, "c").Concat(Cards("Legendary", 2, "l")).ToList();
        var cards = CardRewards(Roll(Chest(30), unlocked, 3), unlocked);
        Assert.DoesNotContain(cards, c => c.Card.Rarity == CardDefinition.RarityLevel.Legendary);

        // One of the 3 cards is the guaranteed legendary; the other two go through the odds and
        // must be common.
        cards = CardRewards(Roll(Chest(3, guarantees: ("Legendary", 1)), unlocked, 3), unlocked);
        Assert.Equal(1, cards.Where(c => c.Card.Rarity == CardDefinition.RarityLevel.Legendary).Sum(c => c.Copies));
    }

    [Fact]
    public void Odds_favour_common_over_rare_over_epic()
    {
        var unlocked = Cards("Common", 1, "c").Concat(Cards("Rare", 1, "r")).Concat(Cards("Epic", 1, "e")).ToList();
        // One card in one cluster puts the only card reward at index 1, after the currency.
        var chest = Chest(1, 1, 1);
        var counts = new int[3];
        // Seeded once, outside the loop: reseeding per roll would repeat the same draw 3200 times.
        SharedRandom.InitState(11);
        for (var i = 0; i < 3200; i++)
        {
            var id = ChestUtility.GetRewardsFromChestDefinition(chest, unlocked)[1].ID;
            counts[(int)unlocked.Single(c => c.ID == id).Rarity]++;
        }

        Assert.InRange(counts[0], 1800, 2200); // 100/160 of 3200 = 2000
        Assert.InRange(counts[1], 850, 1150); // 50/160 = 1000
        Assert.InRange(counts[2], 120, 300); // 10/160 = 200
    }

    [Fact]
    public void Cluster_of_one_is_never_split_and_of_two_splits_in_halves()
    {
        var unlocked = Cards("Common", 5, "c");
        var single = CardRewards(Roll(Chest(1), unlocked, 5), unlocked);
        Assert.Equal([1], single.Select(c => c.Copies));

        for (var seed = 0; seed < 10; seed++)
        {
            // Both cluster bounds are 2, so the pair becomes two single copies, and CardRewards
            // proves they are different cards.
            var pair = CardRewards(Roll(Chest(2, 2, 2), unlocked, seed), unlocked);
            Assert.Equal([1, 1], pair.Select(c => c.Copies));
        }
    }

    [Fact]
    public void Two_unlocked_cards_make_at_most_two_clusters()
    {
        var unlocked = Cards("Common", 2, "c");
        for (var seed = 0; seed < 20; seed++)
            Assert.InRange(CardRewards(Roll(Chest(12, 3, 4), unlocked, seed), unlocked).Count, 1, 2);
    }

    [Fact]
    public void Cluster_count_stays_within_its_bounds_when_cards_allow()
    {
        var unlocked = Cards("Common", 6, "c").Concat(Cards("Rare", 6, "r")).ToList();
        // Collects the counts met, to prove that both 3 and 4 do occur and the maximum is
        // therefore inclusive.
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            var cards = CardRewards(Roll(Chest(20, 3, 4), unlocked, seed), unlocked);
            Assert.InRange(cards.Count, 3, 4);
            Assert.Equal(20, cards.Sum(c => c.Copies));
            seen.Add(cards.Count);
        }

        Assert.Equal([3, 4], seen.Order());
    }

    [Fact]
    public void Seeded_roll_is_reproducible()
    {
        var unlocked = Cards("Common", 5, "c").Concat(Cards("Rare", 4, "r")).Concat(Cards("Epic", 3, "e")).ToList();
        var chest = Chest(15, 3, 5, 10, 50, ("Rare", 2), ("Epic", 1));
        // Flattens type, ID and amount in list order, so a change of order counts as a difference
        // too.
        string Text(List<RewardDefinition> rewards) => string.Join(",", rewards.Select(r => r.Type + ":" + r.ID + ":" + r.Amount.ToLossyInt()));
        Assert.Equal(Text(Roll(chest, unlocked, 42)), Text(Roll(chest, unlocked, 42)));
        Assert.NotEqual(Text(Roll(chest, unlocked, 42)), Text(Roll(chest, unlocked, 43)));
    }

    [Fact]
    public void Contents_grow_with_the_campaign_level()
    {
        var unlocked = Cards("Common", 4, "c");
        // A polynomial is A·x² + B·x + C, with x one less than the campaign level: level 4 gives x
        // = 3.
        var chest = TestData.Parse<ChestDefinition>(new
        {
            ID = "g", CardAmount = new { A = 0f, B = 2f, C = 3f },
            MinUpgradeCurrency = new { A = 1f, B = 0f, C = 0f }, MaxUpgradeCurrency = new { A = 1f, B = 0f, C = 1f },
        });
        _host.CurrentProgressionSave!.CurrentLevel = 4;
        var rewards = Roll(chest, unlocked, 1);
        Assert.Equal(9, rewards[0].Amount.ToLossyInt()); // 3² drawn from [9, 10)
        Assert.Equal(9, CardRewards(rewards, unlocked).Sum(c => c.Copies)); // 3 + 2 × 3
    }

    [Fact]
    public void Roll_ends_when_no_rarity_the_odds_can_pick_has_a_card()
    {
        // With no card to pick, the roll must stop and leave a single reward. Legendary cards
        // alone are no help, since the odds do not pick them.
        Assert.Single(Roll(Chest(5), [], 1));
        var legendary = Cards("Legendary", 2, "l");
        Assert.Single(Roll(Chest(5), legendary, 1));
    }

    [Fact]
    public void Reversed_bounds_never_throw()
    {
        var unlocked = Cards("Common", 5, "c");
        var chest = new ChestDefinition
        {
            ID = "odd", MinClusters = 4, MaxClusters = 1,
            MinUpgradeCurrency = new Polynomial(0, 0, 30), MaxUpgradeCurrency = new Polynomial(0, 0, 10),
            CardAmount = new Polynomial(0, 0, 6),
        };
        for (var seed = 0; seed < 20; seed++)
        {
            var rewards = Roll(chest, unlocked, seed);
            // With the bounds reversed the exclusive end stays at MaxUpgradeCurrency: 30 can be
            // drawn, 10 cannot.
            Assert.InRange(rewards[0].Amount.ToLossyInt(), 11, 30);
            Assert.Equal(6, CardRewards(rewards, unlocked).Sum(c => c.Copies));
        }
    }

    [Fact]
    public void Expectation_adds_average_currency_and_copies_per_card()
    {
        var unlocked = Cards("Common", 2, "c").Concat(Cards("Rare", 1, "r")).ToList();
        var meta = new MetaExpectation();
        // The last argument is the number of chests. Currency averages (10 + 20) / 2 = 15 per
        // chest, so 30 for two. The epic guarantee is ignored, which leaves 10 − 2 = 8 cards for
        // the odds.
        ChestUtility.GetRewardExpectationFromChestDefinition(Chest(10, guarantees: [("Rare", 2), ("Epic", 5)]), unlocked, meta, 2);

        Assert.Equal(30, meta.UpgradeCurrency, 6);
        // 8 cards by odds: 5 common, 2.5 rare, 0.5 epic (dropped: no epic card unlocked).
        Assert.Equal(["c0", "c1", "r0"], meta.Cards.Select(c => c.Id));
        Assert.Equal(5f, meta.Cards[0].Expectation, 4);
        Assert.Equal(5f, meta.Cards[1].Expectation, 4);
        // Two chests of 2 guaranteed plus 2.5 expected copies give 9, all on the one rare card.
        Assert.Equal(9f, meta.Cards[2].Expectation, 4);

        // A second call adds to the same object: one more chest brings 2.5 copies per common card,
        // 5 + 2.5 = 7.5.
        ChestUtility.GetRewardExpectationFromChestDefinition(Chest(10, guarantees: [("Rare", 2), ("Epic", 5)]), unlocked, meta, 1);
        Assert.Equal(7.5f, meta.Cards[0].Expectation, 4);
        Assert.Equal(3, meta.Cards.Count);
    }

    [Fact]
    public void Maximum_guarantee_and_chest_lookup()
    {
        Assert.Null(Chest(3).GetMaximumGuarantee());
        Assert.Equal(CardDefinition.RarityLevel.Common, Chest(3).GetMaximumRarity());
        var chest = Chest(3, guarantees: [("Rare", 1), ("Epic", 2), ("Epic", 3), ("Common", 1)]);
        // Of two guarantees with the same rarity the first wins, even though the second has the
        // larger amount.
        Assert.Same(chest.Guarantees[1], chest.GetMaximumGuarantee());
        Assert.Equal(CardDefinition.RarityLevel.Epic, chest.GetMaximumRarity());

        var deck = TestData.Deck([], TestData.Chest("wood", 3), TestData.Chest("gold", 8));
        Assert.Equal("gold", deck.GetChestByID("gold").ID);
        // An unknown ID falls back to the first chest of the deck.
        Assert.Equal("wood", deck.GetChestByID("nope").ID);
    }

    [Fact]
    public void Dumps_chests_as_configuration_patches()
    {
        var deck = TestData.Deck([], new
        {
            ID = "silver", DisplayName = "Silver Chest", MinClusters = 2, MaxClusters = 5,
            MinUpgradeCurrency = new { A = 0.5f, B = 1f, C = 2f }, MaxUpgradeCurrency = new { A = 1f, B = 3f, C = 4f },
            CardAmount = new { A = 0f, B = 1.25f, C = 6f },
            Guarantees = new[] { new { MinAmount = new { A = 0f, B = 0.5f, C = 1f }, Rarity = "Rare" } },
        });
        using var cap = Log.Capture();
        // French writes 0.5 as 0,5, which would merge with the commas between arguments; the dump
        // must keep the point under any culture.
        using (new CultureScope(new System.Globalization.CultureInfo("fr-FR"))) deck.DumpChestsConfig();
        // The prefix follows the display name without its space, not the ID. The two empty strings
        // at the end stand for two closing line breaks.
        var expected = string.Join(Environment.NewLine,
            "// Silver Chest",
            "SilverChest.MinClusters = 2",
            "SilverChest.MaxClusters = 5",
            "SilverChest.MinUpgradeCurrency = new Polynomial(0.5,1,2)",
            "SilverChest.MaxUpgradeCurrency = new Polynomial(1,3,4)",
            "SilverChest.CardAmount = new Polynomial(0,1.25,6)",
            "//Rare card garantee",
            "SilverChest.Guarantees[0].MinAmount = new Polynomial(0,0.5,1)",
            "", "");
        Assert.Equal(expected, Assert.Single(cap.Messages));
    }
}
