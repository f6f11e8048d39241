/*
 * Writes a board to disk, tears the engine down, loads the same folder again and compares what
 * lies on the cells. Restart does the round trip, and Occupants turns the board into a list that
 * can be compared across runs. One test looks for loot lost, moved or doubled by loading, the
 * other for loot that pays again after it was collected.
 */
using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

public sealed class LootSaveRoundTripTests : BoardFixture
{
    /// <summary>
    /// Scans x outside and z inside, so the order of the list depends only on the cells and two
    /// scans can be compared directly. An entry holds type and cell, such as "Loot (5, 3)", which
    /// shows a moved item as well as a missing one.
    /// </summary>
    private static List<string> Occupants(BattleField board)
    {
        var found = new List<string>();
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            for (var z = 0; z < board.LevelTotalZ; z++)
            {
                if (board.GetSlotAtPosition(x, z)?.Item is Loot or PowerUp) found.Add($"{board.GetSlotAtPosition(x, z)!.Item!.GetType().Name} ({x}, {z})");
            }
        }

        return found;
    }

    /// <summary>
    /// The order matters: the save is requested and a frame stepped before Reset discards the
    /// running game. The folder, preferences and scene are then set up again before Begin, so that
    /// it loads what was just written.
    /// </summary>
    private void Restart()
    {
        Game.RequireSave(true);
        EngineLoop.Step(Frame);
        EngineLoop.Reset();
        DataFolder.Set(Folder);
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings));
        Begin();
    }

    [Fact]
    public void Loot_and_power_ups_come_back_from_the_saved_file_where_they_lay_once_each_and_twice_over()
    {
        Begin();
        var grenade = GrenadeOn(4, 2, 2);
        Game.DropLootAt(new RewardDefinition(RewardType.SoftCurrency, 7), Loot.BoxType.None, 5, 3, Vector3.Zero);
        Game.DropLootFromVanToSlot(new RewardDefinition(RewardType.Unit, 2, GameController.CrateSoldierID), Loot.BoxType.Classic, Board.GetFirstAvailableSlotInBackLine(), false);
        Game.DropLootFromVanToSlot(new RewardDefinition(RewardType.UpgradeCurrency, 100), Loot.BoxType.RV, Board.GetFirstAvailableSlotInBackLine(), false);
        EngineLoop.StepSeconds(1f);
        var before = Occupants(Board);
        // One grenade and three loots.
        Assert.Equal(4, before.Count);

        Restart();
        Assert.Equal(before, Occupants(Board));
        Assert.Equal(3, Level.Loots.Count);
        Assert.Equal(2, Assert.Single(Level.PowerUps).MergeLevel);
        Assert.Single(Game.PowerUps);
        Assert.Single(Level.Loots, l => l.BoxType == Loot.BoxType.RV);

        // The second restart saves objects that were themselves rebuilt, which would expose a
        // record added again on loading.
        Restart();
        Assert.Equal(before, Occupants(Board));
        Assert.Equal(3, Level.Loots.Count);
        Assert.Single(Level.PowerUps);
        Assert.Single(Game.PowerUps);
        Assert.False(grenade);
    }

    [Fact]
    public void Loot_rebuilt_from_the_saved_file_leaves_the_save_when_it_pays_so_a_restart_cannot_pay_it_again()
    {
        Begin();
        Game.DropLootAt(new RewardDefinition(RewardType.SoftCurrency, 7), Loot.BoxType.None, 5, 4, Vector3.Zero);
        Game.DropLootFromVanToSlot(new RewardDefinition(RewardType.Unit, 2, GameController.CrateSoldierID), Loot.BoxType.Classic, Board.GetFirstAvailableSlotInBackLine(), false);
        EngineLoop.StepSeconds(1f);
        // The crate was dropped second, hence index 1; its cell is needed after the restart, when
        // the tap goes to the rebuilt crate.
        var crate = Level.Loots[1];
        Restart();
        // Read after the restart, so the 7 is measured against the loaded balance.
        var start = Game.SoftCurrencyBalance;

        Down(5, 4);
        Up(5, 4);
        Down(crate.X, crate.Z);
        Up(crate.X, crate.Z);
        EngineLoop.StepSeconds(4f);
        Assert.Equal(start + new HugeNumber(7), Game.SoftCurrencyBalance);
        Assert.Empty(Level.Loots);
        Assert.Equal(2, Assert.Single(Level.PlayerUnits).MergeLevel);

        // This restart reads a save written after both payments, so a record left behind would
        // show up here as loot on the board.
        Restart();
        Assert.Empty(Level.Loots);
        Assert.Equal(start + new HugeNumber(7), Game.SoftCurrencyBalance);
        Assert.Single(Level.PlayerUnits);
    }
}
