/*
 * Runs the callbacks that change the level's rules by name, then checks the level save or the
 * interface behind them. They cover forced cells, enemies that may be shot, on/off flags and the
 * locked enemy marker. List callbacks add to what is there, and their counterparts clear
 * everything or remove single occurrences. StartUi must come first, since the level, the board and
 * the interface are read from the running scene.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TutorialCallbacksBoardTests : TutorialCallbacksFixture
{
    [Fact]
    public void Restricted_cells_are_appended_to_those_already_forced_and_cleared_all_at_once()
    {
        StartUi();
        // A cell placed beforehand shows that the callback appends, and later that clearing also
        // removes cells it did not add itself.
        Level.ForcedSlots.Add((1, 2));

        Call("SetRestrictedSlots", "3,5|4,5");

        Assert.Equal([(1, 2), (3, 5), (4, 5)], Level.ForcedSlots);
        Call("ClearRestrictedSlots");
        Assert.Empty(Level.ForcedSlots);
    }

    [Fact]
    public void A_restricted_cell_off_the_grid_is_left_out_and_an_unread_list_changes_nothing()
    {
        StartUi();
        using var log = Log.Capture();

        // Cells are judged one by one once the text is read: (9, 5) and (2, 999) lie off the grid
        // and drop out, while (3, 5) stays.
        Call("SetRestrictedSlots", "3,5|9,5|2,999");
        Call("SetRestrictedSlots", "3;6");

        Assert.Equal([(3, 5)], Level.ForcedSlots);
        // A malformed list is refused whole and logged. As this is the only message of both calls,
        // the cells dropped for being off the grid were left out without one.
        Assert.Equal("Tutorial callback SetRestrictedSlots: \"3;6\" is not a slot list (\"column,row|column,row\"): nothing done", Assert.Single(log.Messages));
    }

    [Fact]
    public void One_shot_ids_are_stored_trimmed_appended_and_removed_one_occurrence_each_down_to_none()
    {
        StartUi();
        Assert.Null(Level.EnemyOneShottableOnly);

        Call("SetEnemyOneShottableOnly", " DZCrate | FirstEnemy ");
        Call("SetEnemyOneShottableOnly", "DZCrate");
        // Duplicates are kept. Removing "DZCrate | FirstEnemy" takes one of each and leaves the
        // second DZCrate, and removing that one turns the list into null instead of an empty list.
        // A further reset then finds null and changes nothing.
        Assert.Equal(["DZCrate", "FirstEnemy", "DZCrate"], Level.EnemyOneShottableOnly);

        Call("ResetEnemyOneShottableOnly", "DZCrate | FirstEnemy");
        Assert.Equal(["DZCrate"], Level.EnemyOneShottableOnly);
        Call("ResetEnemyOneShottableOnly", "DZCrate");
        Assert.Null(Level.EnemyOneShottableOnly);
        Call("ResetEnemyOneShottableOnly", "DZCrate");
        Assert.Null(Level.EnemyOneShottableOnly);
    }

    /// <summary>
    /// Pairs a callback name with a reader of the flag it must set. Two names lead to
    /// AutoHighlightForEnemies, so the reader can't be derived from the name.
    /// </summary>
    public static TheoryData<string, Func<LevelSave, bool>> LevelFlags => new()
    {
        { "LockPlayerMovements", l => l.PlayerMovesLocked },
        { "ForceMerge", l => l.ForceMerge },
        { "ActivateAutoHighlight", l => l.AutoHighlightForEnemies },
        { "SetAutoHighlightForEnemies", l => l.AutoHighlightForEnemies },
        { "LockScrolling", l => l.LockScrolling },
        { "EnableDropLoots", l => l.LootDropEnabled },
        { "SetDropLootUnitOnly", l => l.LootDropUnitOnly },
        { "BlockHCUpgrades", l => l.BlockHCForMissingResources },
        { "LockBuyButton", l => l.BuyButtonLocked },
        { "EnableCollection", l => l.EnableCardList },
    };

    [Theory]
    [MemberData(nameof(LevelFlags))]
    public void A_flag_callback_sets_its_level_flag_both_ways(string call, Func<LevelSave, bool> flag)
    {
        StartUi();
        // Setting true and then false catches a callback that ignores its argument, whatever the
        // flag's default is.
        Call(call, true);
        Assert.True(flag(Level));
        Call(call, false);
        Assert.False(flag(Level));
    }

    [Fact]
    public void The_locked_enemy_marker_is_shown_on_demand_and_cleared_with_the_enemy_it_marked()
    {
        StartUi();
        var enemy = Board.SectionEnemies.First();
        Call("ShowLockedEnemyPicto");
        // ShowLocker is static and would carry over into other tests, so the fixture clears it
        // both before and after each one.
        Assert.True(TutorialManager.ShowLocker);
        for (var i = 0; i < 4; i++) Ui.ShowLockedEnemyPicto(enemy);
        Assert.Same(enemy, Ui.LockedEnemy);

        Call("ClearLockedEnemyPicto");

        Assert.False(TutorialManager.ShowLocker);
        Assert.Null(Ui.LockedEnemy);
    }

    [Fact]
    public void Resetting_the_one_shot_ids_lets_the_locked_enemy_marker_go()
    {
        StartUi();
        Call("SetEnemyOneShottableOnly", "DZCrate");
        // The marker is set straight on the interface, so its loss below can only come from
        // resetting the ids.
        for (var i = 0; i < 4; i++) Ui.ShowLockedEnemyPicto(Board.SectionEnemies.First());

        Call("ResetEnemyOneShottableOnly", "DZCrate");

        Assert.Null(Ui.LockedEnemy);
    }

    // A save written by hand, or a level made in code, may hold no list at all.
    [Fact]
    public void A_callback_that_appends_to_a_missing_list_creates_it_first()
    {
        StartUi();
        // The lists are removed after StartUi, on the level already in play, so the callbacks
        // themselves meet the nulls.
        Level.ForcedSlots = null!;
        Level.EnemyOneShottableOnly = null;
        Level.NextChestReward = null;

        Call("SetRestrictedSlots", "3,5");
        Call("SetEnemyOneShottableOnly", "DZCrate");
        Call("SetNextUpgradeCurrencyDrop", 10);

        Assert.Equal([(3, 5)], Level.ForcedSlots);
        Assert.Equal(["DZCrate"], Level.EnemyOneShottableOnly);
        Assert.Equal(10, Assert.Single(Level.NextChestReward!).Amount);
    }
}
