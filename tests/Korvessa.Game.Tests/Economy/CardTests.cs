/*
 * Covers cards from their value to their effect: the value of each curve and its display text, the
 * fold of owned cards into modulators, the price of an upgrade, the unlock rules, and upgrading or
 * gaining a card. CardUtility works against the campaign and saves of the current host, so tests
 * set those on the fake host first and then read what it recorded. CardUtility.OnCardUpdated is
 * static, so tests that subscribe to it unsubscribe in a finally block, or their handlers would go
 * on being called by later tests.
 */
using System.Globalization;

namespace Korvessa.Game.Tests;

public sealed class CardTests : IDisposable
{
    /// <summary>
    /// Supplies the campaign and the saves and records save requests, tracked events and tutorial
    /// calls. It is new for each test, which is why the recorded lists can be compared whole.
    /// </summary>
    private readonly FakeEconomyHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Level 0 shows the neutral value of the kind (x1, +0, +0%), not the first designed value,
    /// which belongs to level 1. A Cardinal value of 0 at a real level has no sign, unlike the +0
    /// of level 0.
    /// </summary>
    [Theory]
    [InlineData("Multiplier", new[] { 2, 3 }, 0, "x1")]
    [InlineData("Multiplier", new[] { 2, 3 }, 2, "x3")]
    [InlineData("DropZone", new[] { 2, 3 }, 1, "x2")]
    [InlineData("Cardinal", new[] { 0, 0 }, 0, "+0")]
    [InlineData("Cardinal", new[] { 1, 0 }, 2, "0")]
    [InlineData("Cardinal", new[] { 1, 5 }, 2, "+5")]
    [InlineData("Cardinal", new[] { 1, -2 }, 2, "-2")]
    [InlineData("Percentage", new[] { 15, 25 }, 0, "+0%")]
    [InlineData("Percentage", new[] { 15, 25 }, 2, "+25%")]
    public void Upgrade_strings(string kind, int[] values, int level, string expected)
    {
        // Signs and the percent format depend on the culture, so it is fixed to keep the result
        // the same on each machine.
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, TestData.Card(kind, "c", designed: values).GetUpgradeString(level));
    }

    [Fact]
    public void Polynomial_value_is_rounded_half_to_even()
    {
        // With n = level - 1 the value is 0.5n + 1.5. Level 3 gives 2.5 and is the case that tells
        // the rounding apart: away from zero it would show x3.
        var card = TestData.Card("Multiplier", "c", polynomial: (0, 0.5f, 1.5f));
        using var _ = new CultureScope(new CultureInfo("fr-FR"));
        // The polynomial value is rounded half to even: 1.5 -> 2, 2 -> 2, 2.5 -> 2, 3 -> 3.
        Assert.Equal(["x2", "x2", "x2", "x3"], Enumerable.Range(1, 4).Select(card.GetUpgradeString));

        // -0.4 rounds to zero, which is shown as 0, never as -0.
        var nearZero = TestData.Card("Cardinal", "z", polynomial: (0, -0.3f, -0.4f));
        // Level 2 is -0.3 - 0.4 = -0.7, which rounds to -1.
        Assert.Equal(["0", "-1"], new[] { 1, 2 }.Select(nearZero.GetUpgradeString));
    }

    [Fact]
    public void Value_by_curve_type()
    {
        // The first number is the value at level 1 and the second the factor per level: 10, 10 ×
        // 3, 10 × 3².
        Assert.Equal([10, 30, 90], new[] { 1, 2, 3 }.Select(TestData.Card("Multiplier", "e", exponential: (10, 3)).GetValue));
        // Past the last designed value the curve stays there, so level 9 still gives 4.
        Assert.Equal([3, 4, 4], new[] { 1, 2, 9 }.Select(TestData.Card("Multiplier", "d", designed: [3, 4]).GetValue));
        // With n = level - 1: n = 0 leaves the constant 1, n = 1 gives 2.5 + 2.5 + 1 = 6, n = 2
        // gives 10 + 5 + 1 = 16.
        Assert.Equal([1, 6, 16], new[] { 1, 2, 3 }.Select(TestData.Card("Cardinal", "p", polynomial: (2.5f, 2.5f, 1)).GetValue));
    }

    [Fact]
    public void Modulators_fold_over_owned_cards_in_list_order()
    {
        var deck = TestData.Deck([
            TestData.Card("Multiplier", "m1", modulator: "dps", designed: [15]),
            TestData.Card("Multiplier", "m2", modulator: "dps", designed: [2]),
            TestData.Card("Percentage", "p1", modulator: "heal", designed: [15]),
            TestData.Card("Percentage", "p2", modulator: "heal", designed: [10]),
            TestData.Card("Cardinal", "a1", modulator: "ArmySize", designed: [1, 2]),
            TestData.Card("Cardinal", "a2", modulator: "ArmySize", designed: [3]),
            TestData.Card("DropZone", "wolf", modulator: "Wolf", designed: [2, 3]),
            TestData.Card("Percentage", "mix", modulator: "armor", designed: [50]),
            TestData.Card("Multiplier", "mix2", modulator: "armor", designed: [2]),
        ]);
        // Replaces m1 by a curve that is 1.5 at each level, so that the fold has to round before
        // it multiplies. Unrounded, the result would be 3, not 4.
        deck.Deck[0] = TestData.Card("Multiplier", "m1", modulator: "dps", polynomial: (0, 0, 1.5f));

        // Levels matter as well as order: a1 at level 2 adds 2 and a2 at level 1 adds 3, which
        // makes the 5 below. "unknown" matches no card of the deck and is passed over.
        var owned = new List<CardUpgrade>
        {
            new("m1"), new("m2"), new("p1"), new("unknown"), new("a1") { Level = 2 }, new("a2"),
            new("wolf") { Level = 2 }, new("mix"), new("mix2"),
        };
        var modulators = CardUtility.FoldModulators(deck, owned);

        Assert.Equal(4, modulators["dps"], 12); // 1.5 rounds half to even to 2, times 2
        Assert.Equal(1.15, modulators["heal"], 12);
        Assert.Equal(5, modulators["ArmySize"]);
        Assert.Equal(3, modulators["Wolf"]);
        Assert.Equal(3, modulators["armor"], 12); // (1 + 0.5) × 2: mixed kinds apply in list order
        // A modulator that no owned card feeds has no entry at all, not a neutral one, so a reader
        // has to handle the missing key.
        Assert.False(modulators.ContainsKey("Grenade"));

        // Percentages of one modulator add up: 1 + 0.15 + 0.10 = 1.25, where multiplying them
        // would give 1.265.
        owned.Insert(3, new CardUpgrade("p2"));
        Assert.Equal(1.25, CardUtility.FoldModulators(deck, owned)["heal"], 12);
    }

    [Fact]
    public void Drop_zone_card_feeds_the_modulator_of_its_source()
    {
        // SourceType and _modulatorID disagree on purpose, which shows that the source wins for a
        // drop zone card.
        var card = TestData.Parse<CardDefinition>(new Dictionary<string, object>
        {
            ["$type"] = "DropZoneCardDefinition", ["ID"] = "z", ["SourceType"] = "Falcon", ["_modulatorID"] = "Wolf",
            ["_vType"] = "Designed", ["_valueDesigned"] = new { Values = new[] { 2 } },
        });
        Assert.Equal("Falcon", card.ModulatorID);
        Assert.Equal(1, card.NeutralModulator);
    }

    [Fact]
    public void Upgrade_costs_follow_the_shifted_schemes()
    {
        var deck = TestData.Deck([]);
        // The level passed is the one the card has now, and the answer is the price of leaving it.
        Assert.Equal(2, deck.GetCardDuplicatesRequired(CardDefinition.RarityLevel.Common, 1));
        Assert.Equal(10, deck.GetCardDuplicatesRequired(CardDefinition.RarityLevel.Common, 7));
        Assert.Equal(30L, deck.GetCardUCCost(CardDefinition.RarityLevel.Common, 3));
        Assert.Equal(3, deck.GetCardDuplicatesRequired(CardDefinition.RarityLevel.Rare, 1));
        Assert.Equal(100L, deck.GetCardUCCost(CardDefinition.RarityLevel.Rare, 4));
        Assert.Equal(5, deck.GetCardDuplicatesRequired(CardDefinition.RarityLevel.Epic, 1));
        Assert.Equal(300L, deck.GetCardUCCost(CardDefinition.RarityLevel.Legendary, 1));
        // A rarity value of 9 gets the same 2 copies as Common at level 1 instead of throwing.
        Assert.Equal(2, deck.GetCardDuplicatesRequired((CardDefinition.RarityLevel)9, 1));

        var epic = TestData.Card("Percentage", "e", "Epic");
        Assert.Equal(5, deck.GetCardDuplicatesRequired(epic, 1));
        Assert.Equal(200L, deck.GetCardUCCost(epic, 2));
    }

    [Fact]
    public void Card_upgrade_takes_duplicates_from_the_current_deck_and_currency_from_this_one()
    {
        var card = TestData.Card("Multiplier", "m", designed: [2, 3]);
        var other = TestData.Deck([card]);
        var current = TestData.Deck([card]);
        // Only the campaign's deck asks 9 copies and 99 currency, so each number in the answer
        // shows its deck: 9 copies come from the campaign's, while the cost of 10 comes from the
        // deck the method is called on.
        current.CommonCardUpgradeScheme = new CardUpgradeScheme
        {
            DuplicatesRequired = new DesignedProgression(9), UCCost = new DesignedProgression(99),
        };
        _host.CurrentCampaign = TestData.Campaign(current);

        var upgrade = other.GetCardUpgrade(card, 1);
        Assert.Equal(9, upgrade.DuplicatesRequired);
        Assert.Equal(10L, upgrade.UCCost);
        Assert.Equal("x2", upgrade.UpgradeString);
    }

    [Fact]
    public void Upgrade_card_levels_up_saves_tracks_and_raises_the_event()
    {
        var card = TestData.Card("Multiplier", "m", designed: [2, 3, 4]);
        _host.CurrentCampaign = TestData.Campaign(TestData.Deck([card]));
        _host.CurrentProgressionSave!.CurrentLevel = 4;
        _host.CurrentLevelSave!.PlayTime = 12.5f;
        // Leaving level 2 takes 4 copies, so 5 become 1.
        var owned = new CardUpgrade("m", 5) { Level = 2 };
        var raised = new List<string>();
        CardUtility.CardEvent handler = raised.Add;
        CardUtility.OnCardUpdated += handler;
        try
        {
            CardUtility.UpgradeCard(card, owned, "CardList");
        }
        finally
        {
            CardUtility.OnCardUpdated -= handler;
        }

        Assert.Equal(3, owned.Level);
        Assert.Equal(1, owned.Duplicates);
        Assert.Equal(["m"], raised);
        Assert.Equal([true], _host.SaveRequests);
        Assert.Equal([("m", 3)], _host.TutorialUpgrades);
        // The event carries the level reached, 3, not the one left. CampaignLevel and
        // GlobalPlaytime come from the progression and level saves set above.
        var (name, parameters) = Assert.Single(_host.Events);
        Assert.Equal("CardUpgrade:ID:Level:From", name);
        Assert.Equal("m", parameters["ID"]);
        Assert.Equal(3, parameters["Level"]);
        Assert.Equal("CardList", parameters["From"]);
        Assert.Equal(4, parameters["CampaignLevel"]);
        Assert.Equal(12.5f, parameters["GlobalPlaytime"]);
    }

    [Fact]
    public void Gaining_a_card_tells_the_tutorial_only_about_new_ones_and_always_raises_the_update()
    {
        var updated = new List<string>();
        CardUtility.OnCardUpdated += updated.Add;
        try
        {
            var progression = _host.CurrentProgressionSave!;
            // The first gain creates the entry and the second only adds to it, 3 + 2 = 5. The
            // tutorial therefore hears of FalconEye once, while the update is raised for all three
            // gains.
            CardUtility.GainCard(progression, "FalconEye", 3);
            CardUtility.GainCard(progression, "FalconEye", 2);
            CardUtility.GainCard(progression, "WolfPack", 1);

            Assert.Equal(5, progression.GetCardUpgrade("FalconEye")!.Duplicates);
            Assert.Equal(["FalconEye", "WolfPack"], _host.TutorialNewCards);
            Assert.Equal(["FalconEye", "FalconEye", "WolfPack"], updated);
        }
        finally
        {
            // Each mention of updated.Add makes a new delegate, but delegates with the same target
            // and method are equal, so this removes the one added above.
            CardUtility.OnCardUpdated -= updated.Add;
        }
    }

    /// <summary>
    /// Five designed values make level 5 the last. The 50 copies are plenty in each row, so only
    /// the cap or the missing campaign can refuse.
    /// </summary>
    [Theory]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)] // maxed
    [InlineData(4, false, false)] // no campaign
    public void The_upgrade_is_announced_possible_exactly_when_it_then_takes_effect(int level, bool campaign, bool expected)
    {
        var card = TestData.Card("Multiplier", "d", designed: [1, 2, 3, 4, 5]);
        _host.CurrentCampaign = campaign ? TestData.Campaign(TestData.Deck([card])) : null;
        var owned = new CardUpgrade("d", 50) { Level = level };

        // The question has to come before the attempt: a successful attempt takes the card from 4
        // to 5, where the answer would turn to false.
        Assert.Equal(expected, CardUtility.CanUpgradeCard(card, owned));
        Assert.Equal(expected, CardUtility.TryUpgradeCard(card, owned, "x"));
        Assert.Equal(expected ? level + 1 : level, owned.Level);
    }

    [Fact]
    public void Maxed_designed_card_is_not_upgraded_and_other_curves_never_max()
    {
        var designed = TestData.Card("Multiplier", "d", designed: [1, 2, 3, 4, 5]);
        var polynomial = TestData.Card("Percentage", "p", polynomial: (0, 1, 1));
        _host.CurrentCampaign = TestData.Campaign(TestData.Deck([designed, polynomial]));
        var maxed = new CardUpgrade("d", 50) { Level = 5 };
        var raised = 0;
        CardUtility.CardEvent handler = _ => raised++;
        CardUtility.OnCardUpdated += handler;
        try
        {
            Assert.True(CardUtility.IsCardMaxed(designed, maxed));
            // On a maxed card the call must return without any effect: the assertions after the
            // block require the same level and copies, no event, no save request and no tracking.
            CardUtility.UpgradeCard(designed, maxed, "x");
            Assert.False(CardUtility.IsCardMaxed(designed, new CardUpgrade("d") { Level = 4 }));
            // A polynomial gives a value for any level, so even level 1000 is not the end.
            Assert.False(CardUtility.IsCardMaxed(polynomial, new CardUpgrade("p") { Level = 1000 }));
        }
        finally
        {
            CardUtility.OnCardUpdated -= handler;
        }

        Assert.Equal(5, maxed.Level);
        Assert.Equal(50, maxed.Duplicates);
        Assert.Equal(0, raised);
        Assert.Empty(_host.SaveRequests);
        Assert.Empty(_host.Events);
    }

    [Fact]
    public void Unlocking_needs_both_the_campaign_level_and_the_section()
    {
        var cards = new[]
        {
            TestData.Card("Percentage", "a", minLevel: 1, minSection: 0),
            TestData.Card("Percentage", "b", minLevel: 1, minSection: 2),
            TestData.Card("Percentage", "c", minLevel: 3, minSection: 0),
            TestData.Card("Percentage", "d", minLevel: 3, minSection: 1),
        };
        var deck = TestData.Deck(cards);
        // Both minimums must be met: b and d fail on the section alone, although their levels are
        // reached.
        Assert.Equal(["a", "c"], deck.GetUnlockedCardsAtSectionAndLevel(3, 0).Select(c => c.ID));
        Assert.Equal(["a", "b", "c", "d"], deck.GetUnlockedCardsAtSectionAndLevel(5, 2).Select(c => c.ID));
        // Picks cards whose minimum level is exactly 3 and ignores the section, so d is included
        // while a and b, unlocked earlier, are not.
        Assert.Equal(["c", "d"], deck.GetUnlockedCardsForNewLevel(3).Select(c => c.ID));

        // Without arguments the deck takes level and section from the host's saves. At level 1,
        // section 2, card d passes on the section but fails on the level.
        _host.CurrentProgressionSave!.CurrentLevel = 1;
        _host.CurrentLevelSave!.CurrentSection = 2;
        Assert.Equal(["a", "b"], deck.GetUnlockedCards().Select(c => c.ID));
        Assert.True(CardUtility.IsUnlocked(cards[1], _host.CurrentLevelSave, _host.CurrentProgressionSave));
        Assert.False(CardUtility.IsUnlocked(cards[3], _host.CurrentLevelSave, _host.CurrentProgressionSave));
    }

    [Fact]
    public void Counts_owned_cards_whose_next_upgrade_is_covered()
    {
        // Each card is held against the full balance, not against what the others would leave: a
        // costs 10 and b costs 20, yet both count with 20 in hand. At 19 only b drops out. Card d
        // is not owned and "ghost" is not in the deck, so neither counts.
        var deck = TestData.Deck([
            TestData.Card("Percentage", "a"), TestData.Card("Percentage", "b"), TestData.Card("Percentage", "c", "Rare"),
            TestData.Card("Percentage", "d"),
        ]);
        var progression = _host.CurrentProgressionSave!;
        progression.UpgradeCurrencyBalance = 20;
        progression.CardsUpgrades.AddRange([
            new CardUpgrade("a", 2), // level 1: 2 copies, 10 currency: covered
            new CardUpgrade("b", 4) { Level = 2 }, // 4 copies, 20 currency: covered
            new CardUpgrade("c", 3), // rare: 3 copies but 100 currency
            new CardUpgrade("ghost", 99),
        ]);
        Assert.Equal(2, deck.GetNbCardsUpgradable());
        progression.UpgradeCurrencyBalance = 19;
        Assert.Equal(1, deck.GetNbCardsUpgradable());
    }

    [Fact]
    public void Card_lookup_is_exact_and_random_pick_stays_in_the_rarity()
    {
        var deck = TestData.Deck([TestData.Card("Percentage", "a"), TestData.Card("Percentage", "b", "Epic"), TestData.Card("Percentage", "c", "Epic")]);
        Assert.Same(deck.Deck[1], deck.GetCardByID("b"));
        Assert.Null(deck.GetCardByID("B"));
        Assert.Null(deck.GetRandomCardByRarity(CardDefinition.RarityLevel.Legendary));
        Assert.Same(deck.Deck[0], deck.GetRandomCardByRarity(CardDefinition.RarityLevel.Common));
        // The pick is random between the two Epic cards, so it is repeated to make a stray rarity
        // likely to show. The single Common card above needs one call only.
        for (var i = 0; i < 20; i++)
            Assert.Equal(CardDefinition.RarityLevel.Epic, deck.GetRandomCardByRarity(CardDefinition.RarityLevel.Epic)!.Rarity);
    }
}
