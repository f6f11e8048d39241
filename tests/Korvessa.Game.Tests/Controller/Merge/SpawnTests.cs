/*
 * Checks how soldiers and grenades get onto the board, through direct spawn calls and console
 * commands. A spawn needs a free cell and adds both a record and an item; a parachuted soldier
 * then comes down over the following frames unless it is grabbed.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class SpawnTests : BoardFixture
{
    [Fact]
    public void A_soldier_spawns_only_on_a_free_cell_and_lands_by_parachute()
    {
        Begin();
        var first = SoldierOn(1, 5, 2);
        // Both calls are refused without an exception, one for a taken cell and one for no cell.
        Game.SpawnPlayerUnit(Board.SoldierType, SlotAt(1, 5), 3, false);
        Game.SpawnPlayerUnit(Board.SoldierType, null, 3, false);
        Assert.Single(Level.PlayerUnits);
        Assert.Same(first, SlotAt(1, 5).Item);

        Game.SpawnPlayerUnit(SlotAt(4, 6), 2);
        var dropped = (PlayerUnit)SlotAt(4, 6).Item!;
        Assert.Equal(PlayerUnit.ParachuteStartHeight, dropped.transform.position.Y, 3);
        EngineLoop.StepSeconds(1.1f);
        Assert.Equal(0f, dropped.transform.position.Y, 3);
        Assert.Equal(2, dropped.Save!.MergeLevel);
    }

    [Fact]
    public void Grabbing_a_soldier_ends_its_parachute_drop_at_once()
    {
        Begin();
        Game.SpawnPlayerUnit(SlotAt(1, 5), 1);
        var soldier = (PlayerUnit)SlotAt(1, 5).Item!;
        // Far shorter than the drop, so the soldier is still in the air when grabbed.
        EngineLoop.Step(0.05f);
        Down(1, 5);
        Assert.Same(soldier, Game.SelectedUnit);
        Assert.Equal(0f, soldier.transform.position.Y, 3);
        Up(1, 5);
    }

    [Fact]
    public void The_console_spawns_soldiers_and_grenades_on_the_first_free_back_line_cells()
    {
        Begin();
        var cell = Board.GetFirstAvailableSlotInBackLine()!;
        DebugConsole.Run("SpawnUnit 3");
        var soldier = Assert.IsType<PlayerUnit>(cell.Item);
        Assert.Equal(3, soldier.Save!.MergeLevel);

        // Asked again, because the soldier now fills the first cell.
        var next = Board.GetFirstAvailableSlotInBackLine()!;
        DebugConsole.Run("SpawnGrenade 2");
        var grenade = Assert.IsType<PowerUpGrenade>(next.Item);
        Assert.Equal((2, "GrenadePU"), (grenade.Save!.MergeLevel, grenade.Save.ObjectID));
        Assert.Contains(grenade, Game.PowerUps);
    }
}
