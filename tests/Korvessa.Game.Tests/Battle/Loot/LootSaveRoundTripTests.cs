using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

public sealed class LootSaveRoundTripTests : BoardFixture
{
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
        Assert.Equal(4, before.Count);

        Restart();
        Assert.Equal(before, Occupants(Board));
        Assert.Equal(3, Level.Loots.Count);
        Assert.Equal(2, Assert.Single(Level.PowerUps).MergeLevel);
        Assert.Single(Game.PowerUps);
        Assert.Single(Level.Loots, l => l.BoxType == Loot.BoxType.RV);

        Restart();
        Assert.Equal(before, Occupants(Board));
        Assert.Equal(3, Level.Loots.Count);
        Assert.Single(Level.PowerUps);
        Assert.Single(Game.PowerUps);
        Assert.False(grenade);
    }
}
