/*
 * Checks how board cells record who holds them, on small levels that the fixture builds. Play has
 * to run first, since the cell and unit lookups read the board it sets up. A unit and its cells
 * refer to each other, so the tests look from both ends after a bind, an unbind or a reservation.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class SlotTests : BattleFixture
{
    [Fact]
    public void A_two_by_two_enemy_takes_its_four_cells_in_order_and_finds_its_corner_from_its_centre()
    {
        Play(2, At(3, 20, Kind(sizeX: 2, sizeZ: 2), section: 1, sizeX: 2, sizeZ: 2));
        var enemy = EnemyAt(3, 20);

        Assert.Equal([(3, 20), (3, 21), (4, 20), (4, 21)], enemy.Slots.Select(s => (s.X, s.Z)));
        // The centre is the corner plus half of the size less one: 3 + (2 - 1) / 2 = 3.5, and
        // likewise 20.5.
        Assert.Equal(new Vector3(3.5f, 0f, 20.5f), enemy.GridPosition);
        Assert.Equal((3, 20), enemy.ComputeGridPosFromTransform());
        Assert.Same(enemy, EnemyAt(4, 21));
    }

    [Fact]
    public void Binding_elsewhere_frees_the_old_cells_and_unbinding_frees_only_the_cells_still_held()
    {
        SoldierRecord(1, 2);
        Play(1);
        var soldier = SoldierAt(1, 2);
        soldier.BindToGrid(4, 4);
        Assert.False(Board.GetSlotAtPosition(1, 2)!.HasItem);
        Assert.Same(soldier, SoldierAt(4, 4));
        Assert.Equal((1, 2), (soldier.Save!.X, soldier.Save.Z)); // the record moves only with the saved-position binding

        // Another occupant took the cell meanwhile: unbinding leaves it there.
        var other = Board.GetSlotAtPosition(4, 4)!;
        SoldierRecord(0, 0);
        var intruder = SoldierFactory.Create(Soldier, Board.transform);
        intruder.Init(Save.PlayerUnits[^1], false, false);
        // Writing the cell directly leaves the soldier still bound to (4, 4), so unbinding has to
        // compare the occupant before it clears a cell.
        other.Item = intruder;
        soldier.UnbindFromGrid(soldier);
        Assert.Same(intruder, other.Item);
        Assert.False(soldier.IsBind);
    }

    [Fact]
    public void A_slot_on_a_drop_zone_or_reserved_by_the_van_is_not_free_even_when_empty()
    {
        // A zone centred on (1.5, 3.5) covers columns 1 to 2 and rows 3 to 4.
        Play(Template(2, [], "[{\"Position\":[1.5,3.5]}]"));
        var zoneSlot = Board.GetSlotAtPosition(1, 3)!;
        Assert.False(zoneSlot.HasItem);
        Assert.False(zoneSlot.IsFree);
        var vanSlot = Board.GetSlotAtPosition(5, 0)!;
        vanSlot.UsedByVan = true;
        Assert.False(vanSlot.IsFree);
        Assert.True(Board.GetSlotAtPosition(5, 1)!.IsFree);
    }
}
