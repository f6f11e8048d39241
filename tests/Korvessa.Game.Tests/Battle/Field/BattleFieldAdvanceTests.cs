/*
 * Drives section advances through the running game: a typical test lays out sections, soldiers and
 * loot, clears the section, presses the advance button and steps frames for a set time. The
 * outcome is then read from the level save and the board's slots, which have to agree. What
 * happens on the way is recorded by handlers on board, game and loot events, so they are attached
 * before the press. Begin comes before PlaySections, which puts the written level in place of the
 * loaded one; the authored-level test writes a save before Begin instead.
 */
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

/// <summary>The advance of the running game: chests, loot, front line, troops and van.</summary>
public sealed class BattleFieldAdvanceTests : AdvanceFixture
{
    [Fact]
    public void Soldiers_walk_forward_row_by_row_front_first_with_a_pause_after_each_row_that_moved()
    {
        Begin();
        PlaySections(2);
        var front1 = SoldierOn(1, 8);
        var front2 = SoldierOn(4, 8);
        var middle = SoldierOn(5, 7);
        var back = SoldierOn(0, 0);
        var rows = new List<(int Row, float At)>();
        Board.TroopRowMoved += row => rows.Add((row, Time.unscaledTime));
        ClearSection();

        AdvanceAndWait();

        // Rows are reported from the front backwards, and the empty rows 6 to 1 raise no event, so
        // they cost no pause either.
        Assert.Equal([8, 7, 0], rows.Select(r => r.Row));
        // Each row is paired with the next one; the thousandth of a second allows for rounding in
        // the summed frame times.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.At - pair.First.At >= BattleField.RowWalkPause - 1e-3f));
        // The back line is two rows behind the new front, 15 - 2 = 13, and fills from column 0 in
        // walking order: (1, 8) takes column 0, (4, 8) column 1, (5, 7) column 2 and (0, 0) column
        // 3.
        Assert.Equal([(0, 13), (1, 13), (2, 13), (3, 13)], new[] { front1, front2, middle, back }.Select(s => (s.Save!.X, s.Save.Z)));
        Assert.Equal(15f, Board.AllyFrontMinZ);
        for (var z = (int)Board.AllyFrontMinZ; z < Board.AllyFrontMaxZ; z++)
        {
            for (var x = 0; x < BattleField.BFCOLUMNS; x++) Assert.IsNotType<PlayerUnit>(SlotAt(x, z).Item);
        }
    }

    [Fact]
    public void Chests_open_one_after_the_other_before_any_other_loot_then_boxes_ride_in_the_van_and_open_coins_are_paid()
    {
        Begin();
        PlaySections(2);
        // The save records are kept rather than the loot objects, because the level's loot list
        // and the van's list are both compared by record.
        var first = ChestOn(0, 4).Save!;
        var second = ChestOn(5, 4).Save!;
        var coin = CoinOn(6, 6, 9).Save!;
        var box = BoxOn(1, 6, 4);
        var snapshots = new List<(bool First, bool Second, bool Coin, int InVan)>();
        // Each chest payment raises this event, so a snapshot shows what was still on the board at
        // that payment. The section's own chest comes first and leaves both board chests in place;
        // the next snapshot already misses the first of them.
        Game.OnUpgradeCurrencyUpdate += () =>
            snapshots.Add((Level.Loots.Contains(first), Level.Loots.Contains(second), Level.Loots.Contains(coin), Game.LootInVan.Count));
        var vanArrived = false;
        // The flag turns true only if the van is already empty when it reports its arrival, so the
        // unloading has to come before the event.
        Board.VanArrived += () => vanArrived = Game.LootInVan.Count == 0;
        var balance = Game.SoftCurrencyBalance;
        ClearSection();

        Button.OnClick();
        EngineLoop.StepSeconds(2f);
        Assert.Contains(box, Game.LootInVan);
        EngineLoop.StepSeconds(6f);

        // The section's own chest, then the two on the board in scan order, all before the coin or the box move.
        Assert.Equal((true, true, true, 0), snapshots[0]);
        Assert.Equal((false, true, true, 0), snapshots[1]);
        Assert.Equal((false, false, true, 0), snapshots[2]);
        // Only the open coin's 9 is paid; the 4 in the box stays unpaid, since the box is carried
        // along and set down again.
        Assert.Equal(balance + new HugeNumber(9), Game.SoftCurrencyBalance);
        Assert.True(vanArrived);
        var back = Assert.Single(Level.Loots);
        Assert.Equal(Loot.BoxType.Classic, back.BoxType);
        Assert.True(back.Z <= Board.AllyFrontMinZ - 2, "the box comes back on the new back line");
    }

    [Fact]
    public void The_advance_opens_its_chests_even_while_every_loot_tap_is_turned_away()
    {
        Begin();
        PlaySections(2);
        var chest = ChestOn(0, 4).Save!;
        ClearSection();
        // A rewarded box waiting for its ad turns every tap away, as a popup or the finger on the button does.
        Loot.IsRVLootClicked = true;

        AdvanceAndWait();

        Assert.DoesNotContain(chest, Level.Loots);
        Assert.Equal(1, Level.CurrentSection);
        // The button is given back at the end of the advance, so a free button together with the
        // new section number shows that the advance ran through.
        Assert.False(Button.Used);
    }

    [Theory]
    [InlineData(0.5f)] // blown up, the chest not given yet
    [InlineData(1.5f)] // the chest shown, the barricade's loot not fallen yet
    [InlineData(3f)] // the chest shown, the loot on the board
    public void A_quit_at_any_moment_of_an_advance_pays_the_barricade_and_the_chest_once_over_both_runs(float quitAt)
    {
        // The fixture skips the chest screen by default; here it has to open, because two of the
        // quit moments fall while it is showing.
        UIController.SkipChestsOpening = false;
        Begin();
        PlaySections(2);
        Barricade(0).AddSoftCurrencyLoot(new HugeNumber(7));
        ClearSection();
        var chestGrants = 0;
        var paidBarricade = 0;
        var upgrade = Save.CampaignProgression.UpgradeCurrencyBalance;
        // Counts a rise of the balance since the last call as one chest grant. It has to run after
        // every frame, or two grants between calls would count as one.
        void Count()
        {
            if (Save.CampaignProgression.UpgradeCurrencyBalance > upgrade) chestGrants++;
            upgrade = Save.CampaignProgression.UpgradeCurrencyBalance;
        }

        // The amount 7 marks the barricade's own loot, so other soft currency paid on the way is
        // not counted.
        Loot.Paid += reward => paidBarricade += reward is { Type: RewardType.SoftCurrency } && reward.Amount == new HugeNumber(7) ? 1 : 0;
        Button.OnClick();
        // The frames are stepped without tapping any screen, so an opened chest screen is still
        // waiting when the quit comes.
        for (var t = 0f; t < quitAt; t += Frame)
        {
            EngineLoop.Step(Frame);
            Count();
        }

        Assert.Equal(0, Level.CurrentSection);
        // The quit writes the state as it is; the restart builds the level again on the record the file holds,
        // with nothing of the first run left running or open.
        Game.SaveImmediate();
        Tweens.KillAll();
        UIController.Instance!.PopUpChest!.sceneObject.SetActive(false);
        var restored = JSONUtils.FromJson<KVSave>(SavedFile())!.CampaignLevel;
        Assert.True(restored.AdvanceUnderWay);
        // The game and the campaign save must both point at the restored record, or the second run
        // would read one state and write another.
        Game.CurrentLevelSave = restored;
        Save.CampaignLevel = restored;
        // The enemies are bound to the saved records, and the barricade gets its 7 again before
        // the first frame. The second run could therefore pay it a second time, which the count of
        // one rules out.
        PlaySections(2, true, true, () => Barricade(0).AddSoftCurrencyLoot(new HugeNumber(7)));
        for (var t = 0f; t < 10f; t += Frame)
        {
            // One frame per call, so that Count looks at the balance after each of them. The
            // button is not pressed again: the advance has to resume from the saved flag alone.
            StepTappingScreens(Frame);
            Count();
        }

        Assert.Equal(1, Level.CurrentSection);
        Assert.False(Level.AdvanceUnderWay);
        Assert.False(Button.Used);
        Assert.Equal(1, chestGrants);
        Assert.Equal(1, paidBarricade);
    }

    [Fact]
    public void Sections_without_a_barricade_still_advance_and_the_last_one_still_ends_the_level()
    {
        Begin();
        PlaySections(2, false);
        EngineLoop.Step(Frame);
        Assert.True(Button.ButtonBG!.activeSelf);

        AdvanceAndWait();
        Assert.Equal(1, Level.CurrentSection);
        // The second advance leaves the last section, so it has to finish the level; the longer
        // time leaves room for the level-end screens that are tapped on the way.
        AdvanceAndWait(10f);

        Assert.Equal(2, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.Equal(0, Level.CurrentSection);
    }

    [Fact]
    public void Clearing_the_section_breaks_what_its_enemy_front_holds_and_nothing_beyond()
    {
        Begin();
        // Section 0 has its enemy front on rows 9 to 18, so row 12 lies inside it; row 22 and the
        // next barricade on row 19 lie beyond.
        PlaySections(2, (2, 12, 0), (2, 22, 1));
        var near = (EnemyUnit)SlotAt(2, 12).Item!;
        var far = (EnemyUnit)SlotAt(2, 22).Item!;

        Game.ClearCurrentSection();

        Assert.True(near.IsDead());
        Assert.True(Barricade(0).IsDead());
        Assert.False(far.IsDead());
        Assert.False(Barricade(1).IsDead());
        Assert.True(Board.SectionClear());
    }

    [Fact]
    public void On_an_authored_level_soldiers_dragged_from_the_new_back_line_onto_the_front_fight_the_new_section()
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = 2;
        save.CampaignProgression.CurrentLevelIndex = 1;
        save.CampaignLevel.NotANewLevel = true;
        // Strong enough for the balanced section (its rifleman stands at level 9 for campaign level 2, and one soldier faces it).
        for (var x = 0; x < 4; x++) save.CampaignLevel.PlayerUnits.Add(new PlayerUnitSave(x, 7, "Rifleman") { MergeLevel = 12 });
        WriteSave(save);
        Begin();
        Assert.Equal("Levels/Onboarding02", Game.GetCurrentLevelPath());
        ClearSection();
        AdvanceAndWait(10f);
        Assert.Equal(1, Level.CurrentSection);
        var soldiers = Board.Allies.ToList();
        Assert.All(soldiers, s => Assert.True(s.Save!.Z <= Board.AllyFrontMinZ - 2, "on the new back line"));
        var rifleman = (EnemyUnit)SlotAt(3, 22).Item!;
        var door = (EnemyUnit)SlotAt(3, 28).Item!;
        Assert.Contains(rifleman, Board.SectionEnemies);

        // The new ally front starts at row 15, so the four soldiers are dropped side by side on
        // row 16, columns 1 to 4, facing the rifleman at (3, 22).
        foreach (var (soldier, x) in soldiers.Zip([1, 2, 3, 4]))
        {
            DragAndDrop(soldier.Save!.X, soldier.Save.Z, x, Board.AllyFrontMinZ + 1);
            Assert.Equal((x, (int)Board.AllyFrontMinZ + 1), (soldier.Save!.X, soldier.Save.Z));
        }

        EngineLoop.StepSeconds(6f);

        Assert.True(rifleman.IsDead(), "the new section's rifleman in front of them is shot");
        Assert.True(door.Save!.DamageTaken > 0, "the door beyond it is under fire");
    }

    [Fact]
    public void A_crowded_board_still_advances_and_every_soldier_ends_on_a_cell_of_its_own_outside_the_van()
    {
        Begin();
        PlaySections(2);
        BoxOn(0, 0, 5);
        // Fills rows 0 to 8, the whole ally side of the first section; the free check passes over
        // the box's cell and others already taken.
        for (var z = 0; z < BattleField.ENEMY_FRONT_SIZE - 1; z++)
        {
            for (var x = 0; x < BattleField.BFCOLUMNS; x++)
            {
                if (SlotAt(x, z).IsFree) SoldierOn(x, z);
            }
        }

        var soldiers = Board.Allies.ToList();
        ClearSection();

        AdvanceAndWait(12f);

        Assert.Equal(1, Level.CurrentSection);
        Assert.False(Button.Used);
        Assert.Equal(soldiers.Count, Board.Allies.Count);
        // Equal counts after Distinct mean that no two soldiers were saved on the same cell; the
        // checks below tie each saved cell to its slot.
        Assert.Equal(soldiers.Count, soldiers.Select(s => (s.Save!.X, s.Save.Z)).Distinct().Count());
        Assert.All(soldiers, s =>
        {
            Assert.Same(s, SlotAt(s.Save!.X, s.Save.Z).Item);
            Assert.False(SlotAt(s.Save.X, s.Save.Z).UsedByVan, "no soldier under the van");
        });
        Assert.Single(Level.Loots); // the box is back on the board or still rides in the van: never lost
    }
}
