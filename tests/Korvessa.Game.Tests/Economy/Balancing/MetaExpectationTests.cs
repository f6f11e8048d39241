/*
 * Checks the model of what an average player owns at each point of the campaign. Most tests build
 * a small deck with Deck and an expectation with Meta, then call one step alone: the lookups, the
 * fold into modulators or the purchase of upgrades. The later ones load the game's deck and run
 * UpdateExpectationsAfterLevel, which takes in currency and chest contents, then buys, then raises
 * the mission level. The second class drives the same advance through Game.GoToNextLevel and reads
 * the result back from the save file.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The expected player's cards and currency: their modulators, the greedy upgrade buyer, the advance after a level and the save.</summary>
public sealed class MetaExpectationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own host, created
    /// before the constructor body runs.
    /// </summary>
    private readonly FakeEconomyHost _host = new();

    /// <summary>
    /// The designer data cache is static and outlives a test, so it is emptied on both sides:
    /// before, so no deck loaded elsewhere is picked up, and after, so none is left behind.
    /// </summary>
    public MetaExpectationTests() => DesignerData.ClearCache();

    public void Dispose()
    {
        _host.Dispose();
        DesignerData.ClearCache();
    }

    /// <summary>A deck whose Common and Rare cards use the given schemes (copies required and costs by level).</summary>
    private static CardsDeck Deck(IEnumerable<CardDefinition> cards, (int[] Copies, int[] Costs) common, (int[] Copies, int[] Costs)? rare = null)
    {
        // The rare scheme goes into UnCommonCardUpgradeScheme because that is where the deck looks
        // up the costs of a Rare card. Moved to RareCardUpgradeScheme, it would no longer reach
        // the "r" card of the purchase cases, which would then cost 1. Without a rare scheme, one
        // copy and 1 currency are asked.
        var deck = TestData.Parse<CardsDeck>(new
        {
            Deck = new object[] { new Dictionary<string, object> { ["$type"] = "MultiplierCardDefinition", ["ID"] = "placeholder", ["_modulatorID"] = "dps", ["_vType"] = "Designed", ["_valueDesigned"] = new { Values = new[] { 1 } } } },
            CommonCardUpgradeScheme = TestData.Scheme(common.Copies, common.Costs),
            UnCommonCardUpgradeScheme = TestData.Scheme(rare?.Copies ?? [1], rare?.Costs ?? [1]),
            RareCardUpgradeScheme = TestData.Scheme([1], [1]),
            LegendaryCardUpgradeScheme = TestData.Scheme([1], [1]),
            Chests = new[] { TestData.Chest("basic", 5) },
        }, "deck");
        // The placeholder exists only for parsing. The real cards are finished objects, so they
        // are put in afterwards, in the order given.
        deck.Deck.Clear();
        deck.Deck.AddRange(cards);
        return deck;
    }

    /// <summary>
    /// The value is 0·n² + 1·n + 1 with n = level - 1, so it equals the level. A polynomial has no
    /// last value, so only copies and currency can stop the purchase of such a card.
    /// </summary>
    private static CardDefinition Poly(string id, string rarity = "Common") => TestData.Card("Multiplier", id, rarity, polynomial: (0, 1, 1));

    /// <summary>
    /// Entries keep the order of the arguments and start at level 1. Tests index meta.Cards by that
    /// order.
    /// </summary>
    private static MetaExpectation Meta(double uc, params (string Id, float Copies)[] cards)
    {
        var meta = new MetaExpectation { UpgradeCurrency = uc };
        foreach (var (id, copies) in cards) meta.AddExpectation(id, copies);
        return meta;
    }

    [Fact]
    public void Lookups_give_0_for_a_card_not_expected_and_adding_grows_the_one_entry()
    {
        // 0.5 and 1.25 add up exactly in binary, so the sum can be compared without a tolerance.
        var meta = Meta(0, ("a", 0.5f));
        meta.AddExpectation("a", 1.25f);

        Assert.Single(meta.Cards);
        Assert.Equal(1.75f, meta.GetExpectedAmount("a"));
        Assert.Equal(1, meta.GetExpectedLevel("a"));
        Assert.Equal(0, meta.GetExpectedLevel("b"));
        Assert.Equal(0f, meta.GetExpectedAmount("b"));
    }

    [Fact]
    public void Modulators_fold_every_expected_card_at_its_level_in_list_order_however_few_copies_it_has()
    {
        var deck = Deck([
            TestData.Card("Multiplier", "few", modulator: "dps", designed: [3, 5]),
            TestData.Card("Percentage", "pct", modulator: "dps", designed: [50, 100]),
            TestData.Card("Multiplier", "levelled", modulator: "armor", designed: [2, 4, 8]),
        ], ([1], [1]));
        // The order differs from the deck's on purpose. Folded in deck order, the multiplier would
        // come first and the percentage would add 0.5 to 3, giving 3.5 instead of 4.5. "unknown"
        // has no card in the deck and must add no key, hence the count of 2 below.
        var meta = Meta(0, ("pct", 3), ("few", 0.2f), ("levelled", 9), ("unknown", 4));
        meta.Cards[2].Level = 3;

        var modulators = meta.ComputeModulators(deck);

        // In list order: the percentage first (1 + 50 %), then the multiplier of the card expected with 0.2 copies, at level 1.
        Assert.Equal(1.5 * 3, modulators["dps"], 9);
        Assert.Equal(8, modulators["armor"], 9);
        Assert.Equal(2, modulators.Count);
    }

    /// <summary>
    /// The columns are the case name, the Common scheme, the Rare scheme (null for the default),
    /// the currency at the start, the expected cards with their copies, then the levels and the
    /// currency wanted afterwards. The first entry of a scheme is the price of leaving level 1. In
    /// the last row the 1000 copies asked at level 2 keep both cards from being candidates again.
    /// </summary>
    public static TheoryData<string, (int[], int[]), (int[], int[])?, double, (string, float)[], int[], double> PurchaseCases => new()
    {
        // 30 to spend, upgrades at 10 and 25: the 10 is bought; the card's next costs 25 too, over the 20 left.
        { "cheapest first, stops at the first it cannot pay", ([1, 1], [10, 25]), ([1], [25]), 30, [("c", 5), ("r", 5)], [2, 1], 20 },
        // 5 copies against 2, 4, 8: two upgrades, the copies never spent.
        { "copies only compared", ([2, 4, 8], [1, 1, 1]), null, 100, [("c", 5)], [3], 98 },
        // After the 5 upgrade the card's next costs 50: the list is sorted again, and the other card's 20 comes first.
        { "sorted again after each upgrade", ([1, 1], [5, 50]), ([1], [20]), 30, [("c", 5), ("r", 5)], [2, 2], 5 },
        { "too few copies is no candidate", ([2], [1]), null, 100, [("c", 1.99f)], [1], 100 },
        { "a card missing from the deck is skipped", ([1], [1]), null, 100, [("gone", 50), ("c", 0)], [1, 1], 100 },
        { "equal costs keep the list order", ([1, 1000], [10, 1000]), ([1, 1000], [10, 1000]), 15, [("r", 5), ("c", 5)], [2, 1], 5 },
    };

    [Theory]
    [MemberData(nameof(PurchaseCases))]
    public void The_greedy_buyer(string name, (int[], int[]) common, (int[], int[])? rare, double uc, (string, float)[] cards, int[] levels, double left)
    {
        var deck = Deck([Poly("c"), Poly("r", "Rare")], common, rare);
        var meta = Meta(uc, cards);

        meta.PurchaseUpgrades(deck);

        // SequenceEqual inside Assert.True lets the failure message carry the case name and the
        // levels reached.
        Assert.True(levels.SequenceEqual(meta.Cards.Select(c => c.Level)), name + ": levels " + string.Join(",", meta.Cards.Select(c => c.Level)));
        Assert.Equal(left, meta.UpgradeCurrency, 9);
        // Copies must come back untouched even where upgrades were bought, unlike
        // CardUtility.UpgradeCard, which takes them from the owned card.
        Assert.Equal(cards.Select(c => c.Item2), meta.Cards.Select(c => c.Expectation));
    }

    [Fact]
    public void A_designed_card_is_not_bought_past_its_last_value_since_the_game_refuses_that_upgrade()
    {
        // Two designed values make level 2 the last. The 50 copies and the 99 currency left would
        // pay for many more upgrades at 1 each, so only the cap can end the purchase here.
        var deck = Deck([TestData.Card("Multiplier", "d", designed: [2, 3])], ([1], [1]));
        var meta = Meta(100, ("d", 50));

        meta.PurchaseUpgrades(deck);

        Assert.Equal(2, meta.GetExpectedLevel("d"));
        Assert.Equal(99, meta.UpgradeCurrency);
    }

    [Fact]
    public void Upgrades_that_cost_nothing_stop_at_the_limit_with_an_error_instead_of_hanging()
    {
        // The last entry of a scheme goes on applying at higher levels, so a price of 0 never runs
        // out and neither copies nor currency can end the loop. The card starts at level 1, which
        // is the 1 added to the limit below.
        var deck = Deck([Poly("c")], ([1], [0]));
        var meta = Meta(0, ("c", 1));
        using var log = Log.Capture();

        meta.PurchaseUpgrades(deck);

        Assert.Equal(1 + MetaExpectation.MaxUpgradesPerPurchase, meta.GetExpectedLevel("c"));
        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("card c", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dump_is_one_message_of_the_entries_then_the_currency()
    {
        var meta = Meta(42.5, ("a", 1.5f), ("b", 0.25f));
        meta.Cards[0].Level = 3;
        using var log = Log.Capture();

        meta.DumpMeta();

        // The whole message list is compared, so a second message, or one message per entry, would
        // fail too.
        Assert.Equal(["Meta Expect, Id, Lvl\n1.5, a, 3\n0.25, b, 1\nUC: 42.5"], log.Messages);
    }

    private static LevelInstance Level(double uc, params (string Id, int Count)[] chests)
    {
        var level = new SceneObject("ExpectedLevel").AddComponent<LevelInstance>();
        level.UCExpectation = uc;
        level.ChestExpectations = [.. chests.Select(c => new ChestExpectation { ChestId = c.Id, Expectation = c.Count })];
        return level;
    }

    [Fact]
    public void After_a_level_the_expectation_takes_its_currency_and_chests_buys_upgrades_and_moves_one_mission_level_on()
    {
        // The game's deck: at mission level 1, section 0, only the Common HQ card is unlocked.
        var deck = DesignerData.Load<CardsDeck>("Cards/MainDeck");
        var meta = new MetaExpectation();

        // The order inside the call shows in the numbers. The level's own 10 could not pay the
        // upgrade at 20, so the 55 from the chests must be added before buying: 10 + 55 - 20 = 45.
        new Balancing().UpdateExpectationsAfterLevel(deck, Level(10, ("wooden_chest", 2)), meta);

        // Two wooden chests at level 1: (20 + 35) / 2 currency each and 6 cards, of which the Common share 100 / 160 goes to the one Common card.
        Assert.Equal(["jeep_profits"], meta.Cards.Select(c => c.Id));
        Assert.Equal(2 * 6 * 100f / 160, meta.GetExpectedAmount("jeep_profits"), 4);
        // 65 in all; 7.5 copies buy level 2 (2 copies, 20) but not level 3 (50 against the 45 left).
        Assert.Equal(2, meta.GetExpectedLevel("jeep_profits"));
        Assert.Equal(45, meta.UpgradeCurrency, 4);
        Assert.Equal(2, meta.MissionLevel);
    }

    [Fact]
    public void An_expected_chest_the_deck_lacks_counts_as_the_decks_first_chest_which_the_game_gives_for_it_and_is_logged()
    {
        var deck = DesignerData.Load<CardsDeck>("Cards/MainDeck");
        var unknown = new MetaExpectation();
        var first = new MetaExpectation();
        using var log = Log.Capture();

        new Balancing().UpdateExpectationsAfterLevel(deck, Level(0, ("no_such_chest", 3)), unknown);
        new Balancing().UpdateExpectationsAfterLevel(deck, Level(0, (deck.Chests[0].ID, 3)), first);

        Assert.Equal(first.UpgradeCurrency, unknown.UpgradeCurrency);
        Assert.Equal(first.Cards.Select(c => (c.Id, c.Expectation, c.Level)), unknown.Cards.Select(c => (c.Id, c.Expectation, c.Level)));
        // The level itself brings no currency, so this amount comes from the chests. Without the
        // check, two expectations that both gained nothing would pass as equal.
        Assert.True(unknown.UpgradeCurrency > 0);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("no_such_chest", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_level_unlocks_by_the_expectations_mission_level()
    {
        var deck = DesignerData.Load<CardsDeck>("Cards/MainDeck");
        var meta = new MetaExpectation { MissionLevel = 2 };

        // Cards are unlocked by the mission level held in the expectation before it is raised: it
        // ends at 3, yet no level 3 card has been handed out.
        new Balancing().UpdateExpectationsAfterLevel(deck, Level(0, ("wooden_chest", 1)), meta);

        // Level 2 unlocks the Falcon and Wolf zone cards and the other cards of level 2, not those of level 3.
        Assert.Contains("falcon_eye", meta.Cards.Select(c => c.Id));
        Assert.Contains("wolf_pack", meta.Cards.Select(c => c.Id));
        Assert.DoesNotContain("field_medic", meta.Cards.Select(c => c.Id));
        Assert.Equal(3, meta.MissionLevel);
    }

    [Fact]
    public void An_advanced_expectation_comes_back_from_the_save_as_it_was()
    {
        var save = new KVSave();
        var meta = save.CampaignProgression.MetaProgress;
        meta.UpgradeCurrency = 123.625;
        meta.MissionLevel = 7;
        meta.AddExpectation("wolf_pack", 3.2f);
        meta.AddExpectation("jeep_profits", 11.5f);
        meta.Cards[1].Level = 4;

        var json = JSONUtils.ToJson(save);
        var back = JSONUtils.FromJson<KVSave>(json)!.CampaignProgression.MetaProgress;

        // Pins the key and the short number form in the save. A renamed key would still survive
        // this round trip but would no longer match saves already written.
        Assert.Contains("\"expc\":3.2", json, StringComparison.Ordinal);
        Assert.Equal(123.625, back.UpgradeCurrency);
        Assert.Equal(7, back.MissionLevel);
        Assert.Equal([("wolf_pack", 3.2f, 1), ("jeep_profits", 11.5f, 4)], back.Cards.Select(c => (c.Id, c.Expectation, c.Level)));
    }
}

/// <summary>Completing a level moves the saved expectation on once.</summary>
public sealed class MetaExpectationLevelFlowTests : BoardFixture
{
    [Fact]
    public void Each_next_level_advances_the_saved_expectation_once_by_what_the_finished_level_expected()
    {
        Begin();
        var meta = Game.CurrentProgressionSave!.MetaProgress;
        var start = meta.MissionLevel;
        // With the chests emptied, the finished level's only contribution is this currency.
        Board.CurrentLevel!.UCExpectation = 1000;
        Board.CurrentLevel.ChestExpectations = [];

        Game.GoToNextLevel();
        Assert.Equal(start + 1, meta.MissionLevel);
        var afterFirst = meta.UpgradeCurrency;
        Assert.True(afterFirst > 0, "the finished level's 1000 expected currency is taken (less what the upgrades cost)");

        // A level that expects nothing must leave the currency as it was. If the first level's
        // 1000 were counted again, the balance would move. The buyer had already stopped after the
        // first advance, so it finds nothing new to buy.
        Board.CurrentLevel!.UCExpectation = 0;
        Board.CurrentLevel.ChestExpectations = [];
        Game.GoToNextLevel();
        EngineLoop.Step(Frame);

        Assert.Equal(start + 2, meta.MissionLevel);
        Assert.Equal(afterFirst, meta.UpgradeCurrency);
        // Reads the file again instead of the live object, so it proves that the second advance
        // reached the disk.
        Assert.Equal(start + 2, JSONUtils.LoadJson<KVSave>(SavePath)!.CampaignProgression.MetaProgress.MissionLevel);
    }
}
