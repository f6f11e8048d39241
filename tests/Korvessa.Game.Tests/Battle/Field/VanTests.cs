using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class VanTests : BattleFixture
{
    private static IEnumerable<(int, int)> Reserved(BattleField board) =>
        board.Slots.Cast<Slot>().Where(s => s.UsedByVan).Select(s => (s.X, s.Z)).Order();

    private static IEnumerable<(int, int)> Block(int x0, int x1, int z0, int z1) =>
        from x in Enumerable.Range(x0, x1 - x0 + 1) from z in Enumerable.Range(z0, z1 - z0 + 1) select (x, z);

    [Fact]
    public void At_level_start_the_van_reserves_its_area_and_soldiers_saved_there_move_to_free_ally_cells()
    {
        var under = SoldierRecord(2, 0);
        var beside = SoldierRecord(3, 2, level: 2);
        var clear = SoldierRecord(4, 0);

        var level = Play(1);

        Assert.Equal(Block(2, 3, 0, 2), Reserved(Board));
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), level.Van!.transform.position);
        Assert.Equal((4, 0), (clear.X, clear.Z));
        foreach (var record in new[] { under, beside })
        {
            var slot = Board.GetSlotAtPosition(record.X, record.Z)!;
            Assert.False(slot.UsedByVan, $"({record.X}, {record.Z}) is under the van");
            Assert.True(Board.IsSlotOnAllySide(slot));
            Assert.Same(record, ((PlayerUnit)slot.Item!).Save);
            Assert.Equal(new System.Numerics.Vector3(record.X, 0, record.Z), ((PlayerUnit)slot.Item!).transform.position);
        }

        Assert.Equal(3, Board.Allies.Count);
        Assert.Equal(3, Board.Allies.Select(a => (a.Save!.X, a.Save.Z)).Distinct().Count());
        Assert.All(Board.Allies, a => Assert.Same(a, Board.GetSlotAtPosition(a.Save!.X, a.Save.Z)!.Item));
    }

    [Fact]
    public void Moving_the_van_releases_its_old_area_on_a_board_without_a_hud()
    {
        var level = Play(3);
        var van = level.Van!;
        van.GridSizeX = 3;
        van.GridSizeZ = 2;

        van.AttachToSlots(2, 8);
        Assert.Equal(Block(2, 4, 5, 9), Reserved(Board));
        van.AttachToSlots(2, 18);
        Assert.Equal(Block(2, 4, 15, 19), Reserved(Board));
        Assert.All(van.AffiliatedSlots, s => Assert.False(s.IsFree));
    }

    [Fact]
    public void A_soldier_under_the_van_on_a_full_board_stays_with_a_line_and_enemies_there_never_move()
    {
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            for (var z = 0; z < 9; z++) SoldierRecord(x, z);
        }

        using var log = Log.Capture();
        var level = Play(1, At(2, 9, Kind("Unbreakable", dps: 0, look: "Rock")));

        Assert.Equal(63, Board.Allies.Count);
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("Van: no free cell for the Soldier_Trooper at (", StringComparison.Ordinal));
        Assert.All(Board.Allies, a => Assert.Same(a, Board.GetSlotAtPosition(a.Save!.X, a.Save.Z)!.Item));

        var rock = EnemyAt(2, 9);
        level.Van!.AttachToSlots(2, 12);
        Assert.Same(rock, EnemyAt(2, 9));
        Assert.Equal((2, 9), (rock.Save!.X, rock.Save.Z));
    }
}
