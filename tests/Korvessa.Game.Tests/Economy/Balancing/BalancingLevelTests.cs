/*
 * Sets up a small board or a shipped level, runs the balancing over it and checks what it leaves
 * on the enemies, zones and level against what the run reports. An enemy has two levels to keep
 * apart: the one in the report, chosen before the last adjustments and used for its loot, and
 * Level, which holds the adjusted one. Orders and loot are read after Balance, since the run
 * assigns them. Tests that need a certain outcome set the balancing's probabilities or thresholds
 * before the run.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A level played through by the simulated player: the enemies' order, levels and loot, the zones, the explosives and the level's expectations.</summary>
public sealed class BalancingLevelTests : BalancingFixture
{
    [Fact]
    public void Enemies_are_ordered_by_their_longest_chain_then_barricades_last_and_explosives_first_and_the_start_state_is_what_can_be_shot_first()
    {
        // A, B, C and the two-cell-wide Tank stand behind one another from x = 0; Wall, Guard and
        // the barrel each have a free column.
        Play(1,
            Placed(0, 10, Kind(), "A"), Placed(0, 11, Kind(), "B"), Placed(0, 12, Kind(), "C"),
            Placed(0, 13, Kind(sizeX: 2), "Tank", sizeX: 2),
            Placed(3, 10, Kind(barricade: true, dps: 0), "Wall"),
            Placed(4, 10, Kind(), "Guard"),
            Placed(5, 10, Kind(dps: 0), "ExplosiveBarrel"));

        // B, C and Tank are missing because A shields them. Order() sorts the names, so the list's
        // own order does not matter.
        Assert.Equal(["A", "ExplosiveBarrel", "Guard", "Wall"], Board.StartingUnits.Select(e => e.name).Order());
        var run = Balance();

        // Order is the depth in the chain of blockers: A has nobody in front and gets 1, Tank has
        // three and gets 4.
        Assert.Equal([1, 2, 3, 4], new[] { "A", "B", "C", "Tank" }.Select(n => Named(n).Order));
        var order = Enemies.OrderBy(e => e.UniqueOrder).Select(e => e.name).ToList();
        Assert.Equal("ExplosiveBarrel", order[0]);
        // A and Guard tie at depth 1, so either may come first.
        Assert.Equal(["A", "Guard"], order[1..3].Order());
        // Wall is also at depth 1: a barricade goes last among its equals, yet still before B at
        // depth 2.
        Assert.Equal(["Wall", "B", "C", "Tank"], order[3..]);
        // The numbers run from 0 without gaps or repeats, which lets other tests use them as list
        // indexes.
        Assert.Equal(Enumerable.Range(0, 7), Enemies.Select(e => e.UniqueOrder).Order());
        Assert.Equal(order, ReportedLevels(run).Select(r => r.Name));
    }

    [Fact]
    public void Loot_goes_to_chest_holders_and_plain_enemies_while_zone_holders_explosives_and_barricades_drop_nothing()
    {
        // At 1 a rare loot is certain to be upgrade currency; at 0, further down, it is certain to
        // be hard currency.
        Balancing.UCvsHCProbability = 1;
        // OnZone's cell (1, 11) has its centre at (1.5, 11.5), where the zone lies. Big's 2000 hit
        // points earn it the rare loot.
        Play(Template(1, [
            Placed(3, 10, Kind(), "Holder", extra: "\"ChestHolder\":true"),
            Placed(1, 11, Kind(), "OnZone"),
            Placed(5, 10, Kind(dps: 0), "ExplosiveBarrel"),
            Placed(6, 10, Kind(barricade: true, dps: 0), "Wall"),
            Placed(0, 10, Kind(hp: 2000), "Big"),
            Placed(4, 10, Kind(), "Plain")], """[{"Position":[1.5,11.5]}]"""));

        var run = Balance();

        var chests = Campaign.Deck.Chests;
        Assert.Equal(RewardDefinition.RewardType.Chest, Named("Holder").DeathLoot()!.Type);
        Assert.Contains(Named("Holder").DeathLoot()!.ID, new[] { chests[0].ID, chests[1].ID });
        Assert.All(new[] { "OnZone", "ExplosiveBarrel", "Wall" }, n => Assert.Null(Named(n).DeathLoot()));
        Assert.True(Named("OnZone").IsOnDropZone);
        var big = Named("Big").DeathLoot()!;
        Assert.Equal(RewardDefinition.RewardType.UpgradeCurrency, big.Type);
        // The amount is drawn at random from UCDRops, so only membership can be checked.
        Assert.Contains(big.Amount.ToLossyInt(), Balancing.UCDRops);
        Assert.Equal(big.Amount.ToLossyDouble(), run.UCExpectation);
        var plain = Named("Plain");
        var reported = ReportedLevels(run).Single(r => r.Name == "Plain").Level;
        // The drop equals the hit points at the reported level, not at the lower level a
        // first-section enemy ends with. In section 0 the multiplier's power is 1.
        Assert.Equal(new HugeNumber(plain.GetHP(reported)).Rounded, plain.DeathLoot()!.Amount);

        Balancing.UCvsHCProbability = 0;
        Balance();
        Assert.Equal((RewardDefinition.RewardType.HardCurrency, 5), (Named("Big").DeathLoot()!.Type, Named("Big").DeathLoot()!.Amount.ToLossyInt()));
    }

    [Theory]
    [InlineData(2, 20, 1)]
    [InlineData(12, 120, 11)]
    public void Soft_currency_grows_by_the_section_multiplier_up_to_the_enemys_real_section(int sections, int z, int section)
    {
        Play(sections, Placed(3, z, Kind(), "Far", section));

        var run = Balance();

        var far = Named("Far");
        Assert.Equal(section, far.SectionIndex);
        // Sections count from 0: z = 20 lies in section 1 and multiplies once, z = 120 in section
        // 11 and multiplies eleven times.
        var expected = new HugeNumber(far.GetHP(ReportedLevels(run)[0].Level)) * Math.Pow(Balancing.KillGainsSectionMultiplier, section);
        Assert.Equal(expected.Rounded, far.DeathLoot()!.Amount);
    }

    [Fact]
    public void Zones_are_numbered_in_the_board_order_get_a_deck_chest_and_open_to_the_player_after_their_holders_turn()
    {
        // The zones are written far one first, and the second lies under Holder's cell (0, 11).
        Play(Template(1, [Placed(0, 10, Kind(), "Front"), Placed(0, 11, Kind(), "Holder")],
            """[{"Position":[4.5,15.5]},{"Position":[0.5,11.5]}]"""));

        var run = Balance();

        var zones = Board.ListAllDropZones();
        Assert.Equal([1, 2], zones.Select(z => z.IndexInLevel));
        var chests = Campaign.Deck.Chests;
        Assert.All(zones, z => Assert.Contains(z.ChestID, new[] { chests[1].ID, chests[2].ID }));
        // The headquarters from the start, the held zone after its holder, the free zone from the start.
        Assert.Equal([-1, Named("Holder").UniqueOrder, -1], run.SourcesAvailableAfter);
        // Front shields Holder and takes order 0. Orders start at 0, so the -1 above means open
        // before the first enemy.
        Assert.Equal(1, Named("Holder").UniqueOrder);
        Assert.All(zones, z => Assert.Contains(run.ChestExpectations, e => e.ChestId == z.ChestID));
    }

    [Fact]
    public void A_source_reaching_level_10_20_and_on_adds_its_upgrade_currency_per_step_to_the_level()
    {
        // No enemy reaches this threshold, so the upgrade currency expected can only come from the
        // sources.
        Balancing.MinNominalHPForRareLoots = int.MaxValue;
        Play(DesignerData.Load<LevelPrefab>("Levels/Level10"));

        var run = Balance(campaignLevel: 13, goalMinutes: Campaign.GetCurrentTimeGoalForLevel(13));

        // The headquarters' Jeep comes first, then the zones that have a card in board order; this
        // must match SourceLevels, because Zip pairs by position.
        List<UpgradableCurrencySource> sources = [Campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep),
            .. Board.ListAllDropZones().Where(z => z.CardToAutomate is not null).Select(z => Campaign.GetCurrencySource(z.CardToAutomate!.SourceType))];
        // Guards the sum below, which would be 0 on both sides if no source got to level 10.
        Assert.Contains(run.SourceLevels, l => l >= 10);
        // The division drops the remainder: levels 10 to 19 count one step, 20 to 29 two.
        Assert.Equal(sources.Zip(run.SourceLevels).Sum(p => p.First.UCPerStep * (p.Second / 10)), run.UCExpectation);
    }

    public static TheoryData<string, bool, float, float> Neighbours => new()
    {
        // neighbour kind, gains a level, least and most share of its hit points the blast takes
        { Kind(), false, 1f, 1f },
        { Kind(sizeX: 2), false, 0.5f, 0.8f },
        { Kind(dps: 0), true, 0.5f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void An_explosive_takes_a_share_of_its_neighbours_life_and_an_unarmed_neighbour_is_made_a_level_tougher(string kind, bool tougher, float least, float most)
    {
        // With a radius of 1, the blast from x = 3 reaches the neighbour at x = 4.
        var barrel = Kind(dps: 0, look: "Barrel", extra: ",\"Explosive\":{\"ExplosionRadius\":1,\"Damages\":1}");
        // In the second section, where no level is taken off afterwards.
        Play(2, Placed(3, 20, barrel, "ExplosiveBarrel", 1), Placed(4, 20, kind, "Neighbour", 1, sizeX: kind.Contains("\"GridSizeX\":2") ? 2 : 1));

        var run = Balance();

        var neighbour = Named("Neighbour");
        var reported = ReportedLevels(run).Single(r => r.Name == "Neighbour").Level;
        Assert.Equal(tougher ? reported + 1 : reported, neighbour.Level);
        var damages = Named("ExplosiveBarrel").GetComponent<Explosive>()!.Damages;
        // The share is of the neighbour's hit points after the run: with 100 of them, 0.5 to 0.8
        // allows damages of 50 to 80. The outer factors only absorb rounding.
        Assert.InRange(damages, neighbour.GetHP() * least * 0.9999, neighbour.GetHP() * most * 1.0001);
    }

    [Fact]
    public void Enemies_of_the_first_section_lose_a_level_down_to_1_and_the_others_keep_theirs()
    {
        Play(DesignerData.Load<LevelPrefab>("Levels/Level03"));

        var run = Balance(campaignLevel: 6, goalMinutes: 240);

        var reported = ReportedLevels(run);
        var byOrder = Enemies.OrderBy(e => e.UniqueOrder).ToList();
        // Makes sure that some first-section enemy has a level to lose; otherwise the loop would
        // prove nothing about the loss.
        Assert.Contains(byOrder, e => e.SectionIndex == 0 && reported[e.UniqueOrder].Level > 1);
        // Leaves out unarmed enemies tied to an explosive, which gain a level and so do not follow
        // this rule.
        foreach (var enemy in byOrder.Where(e => e.RelatedExplosives.Count == 0 || e.NominalDPS > 0))
        {
            // In the first section a reported 5 becomes 4 and a 1 stays 1; in later sections 5
            // stays 5. The report lists enemies by UniqueOrder, so that number is the index.
            var expected = enemy.SectionIndex == 0 ? Math.Max(1, reported[enemy.UniqueOrder].Level - 1) : reported[enemy.UniqueOrder].Level;
            Assert.Equal(expected, enemy.Level);
        }

        Assert.Equal(byOrder.Select(e => e.Level), run.EnemyLevels);
    }

    [Fact]
    public void Shop_chests_expected_over_the_level_are_rounded_half_to_even()
    {
        // 60 minutes × 10 chests an hour × 50 % = 5, of which 10 % silver: 4.5 wooden and 0.5 silver.
        Campaign = CampaignWith(("ChestsSupply", """{"FreePerHours":4,"RVPerHours":6,"MaxAmountFree":1,"MaxAmountRV":2}"""), ("SilverChestProbability", "10"));
        Play(1, Placed(3, 10, Kind(), "Plain"));

        var run = Balance(goalMinutes: 60);

        // One chest for the only section, and 4 from the shop; no silver chest.
        var only = Assert.Single(run.ChestExpectations);
        // Half to even turns 4.5 into 4 and 0.5 into 0, so the total is 1 + 4 = 5. Rounding halves
        // up would give 6 and a silver chest besides.
        Assert.Equal((Campaign.Deck.Chests[0].ID, 5), (only.ChestId, only.Expectation));
        Assert.Equal(run.ChestExpectations.Select(e => (e.ChestId, e.Expectation)), Board.CurrentLevel!.ChestExpectations.Select(e => (e.ChestId, e.Expectation)));
    }

    [Fact]
    public void The_soldiers_price_carried_from_purchase_to_purchase_is_the_campaigns_price_per_spawn()
    {
        Play(1, Placed(3, 10, Kind(), "Plain"));
        // GetCheapestUnitCost is given no campaign, so the balancing has to have run for one
        // first.
        Balance();

        // The spawns climb, jump ahead, then fall back to 5 and 0: a price carried along must also
        // be right after a step backwards.
        foreach (var spawn in new[] { 0, 1, 2, 3, 17, 40, 5, 0, 63 })
        {
            Assert.Equal(Campaign.GetPricePerSpawn(null, spawn), Balancing.GetCheapestUnitCost(spawn, out var level));
            // The level rises by one every ten spawns: 0 to 9 give 1, 17 gives 2, 40 gives 5 and
            // 63 gives 7.
            Assert.Equal(spawn / 10 + 1, level);
        }
    }
}
