/*
 * Checks loot crates from the draw of their content to their place on the board. ChoseBestLootDrop
 * picks a reward whose level depends on the soldiers standing there, so tests set up the board
 * before drawing. HandleLootDrops turns the level's remaining supply into crates and adds their
 * records to Level.Loots. DropLootFromVanToSlot and DropLootAt place one given reward directly.
 */
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

public sealed class CrateTests : BoardFixture
{
    /// <summary>
    /// The level's own supply object, so a value written here is what the next HandleLootDrops
    /// spends.
    /// </summary>
    private LimitedSupplyFreeStuffSave Supply => Level.DropsSupply;

    private List<RewardDefinition> Draw(bool isRV, int count = 400)
    {
        // A fixed seed keeps the share checks from failing by chance. Each call restarts the
        // sequence, so two calls with the same flag and board draw the same rewards.
        SharedRandom.InitState(1234);
        return [.. Enumerable.Range(0, count).Select(_ => Game.ChoseBestLootDrop(isRV))];
    }

    [Fact]
    public void Crates_hold_soft_currency_upgrade_currency_a_soldier_or_a_grenade_by_the_designer_odds()
    {
        Begin();
        // With 8000 draws a share of one half has a standard deviation of about 0.006, so a margin
        // of 0.02 is more than three deviations wide.
        var drops = Draw(false, 8000);
        double Share(RewardType type) => drops.Count(d => d.Type == type) / (double)drops.Count;

        // The centres of the four ranges, 0.2, 0.1, 0.5 and 0.2, add up to 1, so no other kind of
        // reward has a share of its own.
        Assert.InRange(Share(RewardType.SoftCurrency), 0.18, 0.22);
        Assert.InRange(Share(RewardType.UpgradeCurrency), 0.085, 0.115);
        Assert.InRange(Share(RewardType.Unit), 0.48, 0.52);
        Assert.InRange(Share(RewardType.PowerUp), 0.18, 0.22);
        Assert.All(drops.Where(d => d.Type == RewardType.UpgradeCurrency), d => Assert.Contains((int)d.TrackingAmount, Game.CrateUCDrops));
        Assert.All(drops.Where(d => d.Type == RewardType.SoftCurrency), d => Assert.InRange(d.TrackingAmount, 1.5f, 2f));
        Assert.All(drops.Where(d => d.Type == RewardType.Unit), d => Assert.Equal("Soldier", d.ID));
        Assert.All(drops.Where(d => d.Type == RewardType.PowerUp), d => Assert.Equal("GrenadePU", d.ID));

        var rewarded = Draw(true);
        // Rewarded crates draw upgrade currency from their own list, and their soft currency range
        // starts above the top of the free one.
        Assert.All(rewarded.Where(d => d.Type == RewardType.UpgradeCurrency), d => Assert.Contains((int)d.TrackingAmount, Game.CrateRVUCDrops));
        Assert.All(rewarded.Where(d => d.Type == RewardType.SoftCurrency), d => Assert.InRange(d.TrackingAmount, 5f, 10f));
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 3, 2)]
    public void On_an_empty_board_a_soldier_crate_and_a_grenade_crate_have_fixed_levels(bool isRV, int soldier, int grenade)
    {
        Begin();
        var drops = Draw(isRV);
        // For soldiers and grenades TrackingAmount is read as the merge level. With no soldier on
        // the board there is no best level to take a share of, so the level is fixed.
        Assert.All(drops.Where(d => d.Type == RewardType.Unit), d => Assert.Equal(soldier, (int)d.TrackingAmount));
        Assert.All(drops.Where(d => d.Type == RewardType.PowerUp), d => Assert.Equal(grenade, (int)d.TrackingAmount));
    }

    [Theory]
    [InlineData(false, 1, 3)] // ceiling of 0 to 2.5, at least 1
    [InlineData(true, 5, 8)]  // ceiling of 5 to 7.5
    public void With_a_best_soldier_of_level_10_crate_levels_follow_the_level_share(bool isRV, int low, int high)
    {
        Begin();
        SoldierOn(1, 5, 10);
        // The weaker soldier shows that the best level counts, not the latest or the average. The
        // bounds are shares of 10: up to a quarter for a free crate, a half to three quarters for
        // a rewarded one.
        SoldierOn(2, 5, 4);
        var levels = Draw(isRV).Where(d => d.Type is RewardType.Unit or RewardType.PowerUp).Select(d => (int)d.TrackingAmount).ToList();
        Assert.All(levels, l => Assert.InRange(l, low, high));
        // One level may be missing. For rewarded crates the ceiling gives 5 only when the draw is
        // exactly 5.0, so in practice 6, 7 and 8 appear, and three distinct levels are enough.
        Assert.True(levels.Distinct().Count() >= high - low, "the levels between are all drawn");
    }

    [Fact]
    public void With_one_place_left_a_soldier_crate_takes_a_level_that_stands_on_the_board()
    {
        Begin();
        SoldierOn(0, 5, 10);
        // With the level 10 soldier and the one in row 7 this makes nine, one below the limit.
        // Eight of them are level 1, so a new level 1 soldier always has a partner to merge with.
        for (var x = 0; x < 7; x++) SoldierOn(x, 6, 1);
        SoldierOn(0, 7, 1);
        Assert.Equal(1, Board.CurrentLevel!.MaxUnits - Board.GetUnitCountOnBoard());

        var levels = Draw(false).Concat(Draw(true)).Where(d => d.Type == RewardType.Unit).Select(d => (int)d.TrackingAmount).Distinct();
        Assert.Equal([1], levels);
    }

    [Fact]
    public void Every_whole_drop_above_one_becomes_a_crate_in_the_same_run_on_the_back_line()
    {
        Begin();
        Supply.RVRemaining = 0;
        // The limit is strict: exactly 1 drops nothing. The 2.5 set below falls to 1.5 and then
        // 0.5, giving two crates in one call.
        Supply.FreeRemaining = 1f;
        Game.HandleLootDrops();
        Assert.Empty(Level.Loots);

        Supply.FreeRemaining = 2.5f;
        // Read before the call, because the first crate takes this cell and the next query would
        // give another.
        var first = Board.GetFirstAvailableSlotInBackLine()!;
        Game.HandleLootDrops();
        Assert.Equal(0.5f, Supply.FreeRemaining);
        Assert.Equal(2, Level.Loots.Count);
        Assert.Equal((first.X, first.Z, Loot.BoxType.Classic), (Level.Loots[0].X, Level.Loots[0].Z, Level.Loots[0].BoxType));
        Assert.IsType<Loot>(first.Item);
        Assert.NotEqual((first.X, first.Z), (Level.Loots[1].X, Level.Loots[1].Z));

        Game.HandleLootDrops();
        Assert.Equal(2, Level.Loots.Count);
    }

    [Fact]
    public void Rewarded_crates_use_their_own_supply_and_never_exceed_the_campaigns_limit_on_the_board()
    {
        Begin();
        SharedRandom.InitState(77);
        var campaign = Game.CurrentCampaignDefinition!;
        Supply.FreeRemaining = 16f;
        Supply.RVRemaining = 20f;
        // The repeated calls give later runs the chance to break the limit on rewarded crates
        // while earlier ones still stand.
        for (var i = 0; i < 15; i++) Game.HandleLootDrops();

        var rv = Level.Loots.Count(l => l.BoxType == Loot.BoxType.RV);
        Assert.Equal(15, Level.Loots.Count);
        Assert.Equal(campaign.MaxSimultRVDrops, rv);
        // Each rewarded crate costs one unit of its own supply, so what is gone from the 20 must
        // equal the rewarded crates on the board.
        Assert.Equal(20f - rv, Supply.RVRemaining);
    }

    [Fact]
    public void On_a_full_board_free_drops_are_used_up_without_crates()
    {
        Begin();
        for (var x = 0; x < 7; x++) SoldierOn(x, 6);
        for (var x = 0; x < 3; x++) SoldierOn(x, 7);
        Assert.True(Board.IsMaxUnitCountReached());
        Supply.RVRemaining = 0;
        // Three drops are spent, 3.5 to 0.5, though none can be placed. They are not saved up for
        // when a cell frees.
        Supply.FreeRemaining = 3.5f;

        Game.HandleLootDrops();

        Assert.Equal(0.5f, Supply.FreeRemaining);
        Assert.Empty(Level.Loots);
    }

    [Fact]
    public void The_tutorial_switches_turn_drops_away()
    {
        Begin();
        var gold = new RewardDefinition(RewardType.SoftCurrency, 10);
        var soldier = new RewardDefinition(RewardType.Unit, 1, "Soldier");

        Level.LootDropEnabled = false;
        Game.DropLootFromVanToSlot(gold, Loot.BoxType.Classic, SlotAt(0, 3), false);
        Assert.Empty(Level.Loots);
        // The last argument lets a drop through although drops are switched off.
        Game.DropLootFromVanToSlot(gold, Loot.BoxType.Classic, SlotAt(0, 3), true);
        Assert.Single(Level.Loots);

        Level.LootDropEnabled = true;
        Level.LootDropUnitOnly = true;
        // The same argument does not override the unit-only switch: gold is still turned away,
        // while a soldier passes without it.
        Game.DropLootFromVanToSlot(gold, Loot.BoxType.Classic, SlotAt(1, 3), true);
        Assert.Single(Level.Loots);
        Game.DropLootFromVanToSlot(soldier, Loot.BoxType.Classic, SlotAt(1, 3), false);
        Assert.Equal(2, Level.Loots.Count);
    }

    [Fact]
    public void Every_campaign_level_can_build_the_grenade_a_crate_holds()
    {
        var campaign = GameControllerSettings.Load().MainCampaignDefinition!;
        // Reads the designer data with no board begun, so a level added to either list is checked
        // as well.
        foreach (var name in campaign.OnboardingLevels.Concat(campaign.Levels))
        {
            var level = DesignerData.Load<LevelPrefab>(campaign.LevelsFolder + name);
            Assert.True(level.LevelUnitsPowerUpPrefabs.Exists(p => p.ID == GameController.CrateGrenadeID), $"{name} has no \"{GameController.CrateGrenadeID}\" power-up");
        }
    }

    [Fact]
    public void A_dead_enemys_loot_is_placed_at_once_moved_by_its_offset()
    {
        Begin();
        Game.DropLootAt(new RewardDefinition(RewardType.SoftCurrency, 7), Loot.BoxType.None, 4, 10, new System.Numerics.Vector3(0.2f, 0f, -0.3f));
        var record = Assert.Single(Level.Loots);
        // The record keeps the whole cell, while the offset moves only the visible object: (4, 10)
        // plus (0.2, -0.3) stands at (4.2, 9.7).
        Assert.Equal((4, 10), (record.X, record.Z));
        var loot = Assert.IsType<Loot>(SlotAt(4, 10).Item);
        Assert.Equal(new System.Numerics.Vector3(4.2f, 0f, 9.7f), loot.transform.position);
        // A fresh drop pops in (only loot rebuilt from the save shows at once).
        Assert.Equal(0.5f, loot.SoftCurrencyVisual!.transform.localScale.X, 3);
        EngineLoop.StepSeconds(0.5f);
        Assert.Equal(1f, loot.SoftCurrencyVisual.transform.localScale.X, 3);
    }
}
