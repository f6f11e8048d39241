/*
 * Pins down how drop zones receive their automation cards and the levels they require. The first
 * class calls the assignment on bare zones with a small handmade campaign, seeding the shared
 * generator before each call, and also tests the PickList that deals out the cards. The second
 * class balances a bound board, and the third lets the game bind a level. Both then repeat the
 * assignment with the seed the balancing uses, the level's seed plus 5, and expect the same cards.
 */
using Korvessa.Engine;
using static Korvessa.Game.UpgradableCurrencySource;

namespace Korvessa.Game.Tests;

/// <summary>Drop zones get their automation cards from one pick list per source type, the cheaper sources first.</summary>
public sealed class DropZoneCardAssignmentTests : IDisposable
{
    private readonly List<SceneObject> _made = [];

    public void Dispose()
    {
        // Scene objects outlive the test that made them, so they are destroyed here at once.
        foreach (var o in _made) EngineObject.DestroyImmediate(o);
    }

    private List<DropZone> Zones(int count)
    {
        var zones = new List<DropZone>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Zone" + i);
            _made.Add(o);
            zones.Add(o.AddComponent<DropZone>());
        }

        return zones;
    }

    /// <summary>
    /// The ten default values set the card's last level to 10, high enough that the cap on required
    /// levels doesn't interfere unless a test passes fewer values.
    /// </summary>
    private static DropZoneCardDefinition ZoneCard(string id, string source, string rarity = "Common", int[]? values = null) =>
        (DropZoneCardDefinition)TestData.Card("DropZone", id, rarity, modulator: source, designed: values ?? [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);

    // Falcon earns least, then Wolf, then Cobra: that order, whatever the deck's.
    private static CampaignDefinition Campaign() => new()
    {
        CurrencySources =
        [
            new() { Type = CurrencySourceType.Jeep, BaseGainsPerSecond = [100] },
            new() { Type = CurrencySourceType.Cobra, BaseGainsPerSecond = [9, 1, 1, 1] },
            new() { Type = CurrencySourceType.Wolf, BaseGainsPerSecond = [5, 1, 1, 1] },
            new() { Type = CurrencySourceType.Falcon, BaseGainsPerSecond = [1, 50, 50, 50] },
        ],
    };

    // Deck order puts the dearer source and the rarer cards first, so both sorts show.
    private static List<CardDefinition> WolfAndFalcon() =>
    [
        ZoneCard("w_epic", "Wolf", "Epic"), TestData.Card("Multiplier", "not_a_zone_card"), ZoneCard("f_rare", "Falcon", "Rare"),
        ZoneCard("w_common", "Wolf"), ZoneCard("f_common", "Falcon"), ZoneCard("w_rare", "Wolf", "Rare"),
    ];

    private static Dictionary<string, int> FalconRank => new() { ["f_common"] = 0, ["f_rare"] = 1 };

    /// <summary>
    /// Seeds the generator, runs the assignment and returns the card IDs in the order of the zones.
    /// The mission level is written into the given meta, replacing what it held. Zones may be
    /// reused between calls, since each assignment overwrites their cards; a zone left without a
    /// card would fail here.
    /// </summary>
    private static string[] Assign(IReadOnlyList<DropZone> zones, List<CardDefinition> unlocked, int missionLevel, int seed, MetaExpectation? meta = null)
    {
        SharedRandom.InitState(seed);
        meta ??= new MetaExpectation();
        meta.MissionLevel = missionLevel;
        new Balancing().BalanceDropzoneAutomateCards(meta, zones, unlocked, Campaign());
        return [.. zones.Select(z => z.CardToAutomate!.ID)];
    }

    /// <summary>
    /// With three zones and two lists, one list serves two zones. Falcon goes first because its
    /// first gain is 1 against Wolf's 5, although its later gains are far higher. Below mission
    /// level 7 the lists are not thinned, so the two zones get the two lowest rarities: Falcon
    /// twice gives f_common, f_rare, w_common, and Wolf twice gives f_common, w_common, w_rare.
    /// </summary>
    [Fact]
    public void Three_zones_and_two_sources_before_mission_level_7_the_list_used_twice_hands_out_its_cards_in_turn_lowest_rarity_first()
    {
        var zones = Zones(3);
        var doubled = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            var cards = Assign(zones, WolfAndFalcon(), 6, seed);
            var sources = zones.Select(z => z.CardToAutomate!.SourceType).ToArray();

            // The cheaper source's zones come first, and each source's zones are side by side.
            Assert.Equal(sources.OrderBy(s => s == CurrencySourceType.Falcon ? 0 : 1), sources);
            Assert.Equal(2, sources.Distinct().Count());
            // Falcon's zones lead, so the middle zone tells which source was used twice.
            if (sources[1] == CurrencySourceType.Falcon)
            {
                Assert.Equal(["f_common", "f_rare", "w_common"], cards);
                doubled.Add("Falcon");
            }
            else
            {
                Assert.Equal(["f_common", "w_common", "w_rare"], cards);
                doubled.Add("Wolf");
            }
        }

        // Which list serves two zones is drawn.
        Assert.Equal(2, doubled.Count);
    }

    /// <summary>
    /// At mission level 7 each list is first cut at random to the number of zones it serves. A list
    /// serving one zone may therefore hand out its rarest card, which the lower levels never do in
    /// this setup, while a pair still comes out in order of rarity.
    /// </summary>
    [Fact]
    public void From_mission_level_7_each_list_keeps_as_many_random_cards_as_it_serves_zones()
    {
        var zones = Zones(3);
        var singleZoneCards = new HashSet<string>();
        for (var seed = 0; seed < 60; seed++)
        {
            var cards = Assign(zones, WolfAndFalcon(), 7, seed);
            var sources = zones.Select(z => z.CardToAutomate!.SourceType).ToArray();
            // Three zones over two sources always split 2 and 1, so exactly one group has two
            // members.
            var twice = sources.GroupBy(s => s).Single(g => g.Count() == 2).Key;

            // The list serving two zones keeps two different cards, lowest rarity first.
            var pair = cards.Where((_, i) => sources[i] == twice).ToArray();
            Assert.NotEqual(pair[0], pair[1]);
            if (twice == CurrencySourceType.Falcon) Assert.Equal(["f_common", "f_rare"], pair);
            else Assert.True(ZoneRarity(pair[0]) < ZoneRarity(pair[1]), string.Join(",", pair));
            singleZoneCards.Add(cards.Where((_, i) => sources[i] != twice).Single());
        }

        // A list serving one zone keeps one random card, not always its commonest.
        Assert.Contains("w_epic", singleZoneCards);
        Assert.Contains("f_rare", singleZoneCards);
    }

    /// <summary>
    /// Ranks Wolf cards; Falcon pairs are compared by ID before this is reached.
    /// </summary>
    private static int ZoneRarity(string id) => id switch { "w_common" => 0, "w_rare" => 1, _ => 2 };

    [Fact]
    public void More_sources_than_zones_drops_lists_at_random_and_the_same_seed_gives_the_same_cards()
    {
        var zones = Zones(1);
        List<CardDefinition> unlocked = [ZoneCard("w", "Wolf"), ZoneCard("f", "Falcon"), ZoneCard("c", "Cobra")];

        // One zone leaves room for one of three lists. Over 40 seeds each source has to turn up,
        // which would fail if the cheapest were always kept.
        var seen = Enumerable.Range(0, 40).Select(seed => Assign(zones, unlocked, 1, seed)[0]).ToHashSet();
        Assert.Equal(["c", "f", "w"], seen.Order());

        Assert.Equal(Assign(zones, unlocked, 1, 123), Assign(zones, unlocked, 1, 123));
        // Beyond equal cards, a repeat from seed 123 must also end in the same generator state,
        // meaning it makes the same draws. Otherwise later results drawn from the generator would
        // shift.
        var random = SharedRandom.CurrentState;
        SharedRandom.InitState(123);
        new Balancing().BalanceDropzoneAutomateCards(new MetaExpectation(), zones, unlocked, Campaign());
        Assert.Equal(random, SharedRandom.CurrentState);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(3, new[] { 4, 5, 6 })]
    public void The_same_card_on_further_zones_requires_one_level_more_each_time(int expectedLevel, int[] required)
    {
        var zones = Zones(3);
        var meta = new MetaExpectation();
        if (expectedLevel > 0)
        {
            // Creates the card's entry, which has to exist before its level can be overwritten
            // through Cards[0].
            meta.AddExpectation("wolf", 40);
            meta.Cards[0].Level = expectedLevel;
        }

        Assign(zones, [ZoneCard("wolf", "Wolf")], 1, 5, meta);

        // A single card serves three zones, so each use adds one: an expected level of 3 gives 4,
        // 5 and 6, and a card with no expectation counts from 0.
        Assert.Equal(required, zones.Select(z => z.CardLevelRequiredToAutomate));
    }

    [Fact]
    public void The_required_level_stops_at_the_cards_last_level_so_the_zone_can_still_be_automated()
    {
        var zones = Zones(2);
        var meta = new MetaExpectation();
        meta.AddExpectation("wolf", 40);
        meta.Cards[0].Level = 2;

        Assign(zones, [ZoneCard("wolf", "Wolf", values: [2, 3, 4])], 1, 5, meta);

        // The first zone wants 2 + 1 = 3 and the second 2 + 2 = 4, but three designed values end
        // at level 3, so both require 3.
        Assert.Equal([3, 3], zones.Select(z => z.CardLevelRequiredToAutomate));
    }

    [Fact]
    public void Without_an_unlocked_zone_card_the_zones_are_left_without_one_and_it_is_logged()
    {
        var zones = Zones(2);
        // The zones start with a card, so the null checks below prove that the assignment clears
        // them and doesn't simply skip them.
        foreach (var zone in zones) zone.SetCardToAutomate(ZoneCard("from_template", "Wolf"), 3);
        using var log = Log.Capture();

        SharedRandom.InitState(1);
        new Balancing().BalanceDropzoneAutomateCards(new MetaExpectation(), zones, [TestData.Card("Multiplier", "dps_card")], Campaign());

        Assert.All(zones, z => Assert.Null(z.CardToAutomate));
        Assert.All(zones, z => Assert.Null(z.CurrencySource));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("2 drop zone(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Pick_lists_hand_out_round_robin_and_prune_down_to_their_references()
    {
        // The fourth pick wraps to the first entry. After pruning to two references the list holds
        // two of its entries, whichever were drawn, and its position must still be inside the
        // shorter list. With more references than entries, as in the second list, pruning removes
        // nothing.
        var list = new Balancing.PickList<int>([1, 2, 3]);
        Assert.Equal([1, 2, 3, 1], Enumerable.Range(0, 4).Select(_ => list.Pick()));

        list.References = 2;
        list.Prune();
        Assert.Equal(2, list.Count);
        Assert.All(list, x => Assert.Contains(x, new[] { 1, 2, 3 }));
        // Picking goes on from a valid place after entries went.
        Assert.Contains(list.Pick(), list);

        var big = new Balancing.PickList<int>([1, 2]) { References = 3 };
        big.Prune();
        Assert.Equal([1, 2], big);
    }
}

/// <summary>The card assignment on a bound board: the zones in the board's order, the one the numbering and the income sources use.</summary>
public sealed class DropZoneCardAssignmentOnBoardTests : BalancingFixture
{
    [Fact]
    public void Zones_authored_out_of_board_order_get_their_cards_in_the_board_order()
    {
        // The far zone is written first: the board lists the near one first.
        Play(Template(3, [Placed(0, 5, Kind(), "Front")], """[{"Position":[1.5,31.5]},{"Position":[1.5,11.5]},{"Position":[4.5,21.5]}]"""));
        var meta = new MetaExpectation();

        Balance(campaignLevel: 5, meta: meta);
        var zones = Board.ListAllDropZones();
        // Evaluated now with ToList, since the second assignment below changes these same zones
        // and a lazy query would then compare them with themselves.
        var balanced = zones.Select(z => (z.CardToAutomate?.ID, z.CardLevelRequiredToAutomate)).ToList();

        SharedRandom.InitState(Board.CurrentLevel!.Seed + 5);
        // Passing the zones in the board's order reproduces the balanced cards, so the balancing
        // must have used that order and not the authored one, in which the far zone comes first.
        Balancing.BalanceDropzoneAutomateCards(meta, zones, Campaign.Deck.GetUnlockedCardsAtSectionAndLevel(5, 0), Campaign);

        Assert.Equal(zones.Select(z => (z.CardToAutomate?.ID, z.CardLevelRequiredToAutomate)), balanced);
        // The numbering has to follow the same order, so the nearest zone is number 1.
        Assert.Equal([1, 2, 3], zones.Select(z => z.IndexInLevel));
    }
}

/// <summary>The game assigns the zones' cards while it binds a level, before the zones read their records and build their widgets.</summary>
public sealed class DropZoneCardAssignmentOnBindTests : BoardFixture
{
    [Fact]
    public void A_bound_level_is_started_with_the_cards_its_balancing_assigned_not_those_of_its_template()
    {
        WriteRegularLevelSave(5, 4);
        Begin();
        var zones = Board.ListAllDropZones();
        // Read before the assignment is repeated, so these are the cards the game itself left on
        // the zones while binding.
        var bound = zones.Select(z => (z.CardToAutomate?.ID, z.CardLevelRequiredToAutomate)).ToList();
        var level = Board.CurrentLevel!;

        SharedRandom.InitState(level.Seed + 5);
        // A new Balancing is enough for the repeat: the cards depend on the seed, the saved
        // expectations, the zones and the unlocked cards, not on what the game's own instance did
        // before.
        new Balancing().BalanceDropzoneAutomateCards(Game.CurrentProgressionSave!.MetaProgress, zones,
            Game.CurrentDeck!.GetUnlockedCardsAtSectionAndLevel(5, 0), Game.CurrentCampaignDefinition);

        Assert.Equal(zones.Select(z => (z.CardToAutomate?.ID, z.CardLevelRequiredToAutomate)), bound);
        // The template asks for the Wolf card at level 2 on its first zone: the unlocked cards of level 5 are handed out instead.
        Assert.NotEqual(("wolf_pack", 2), bound[0]);
    }
}
