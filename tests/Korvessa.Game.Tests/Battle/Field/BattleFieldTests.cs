/*
 * Checks the board's geometry, slot searches and counts on small levels, without playing them
 * forward. Play builds the board from templates made by At and Kind, and a test then changes the
 * level save or marks slots before it asks the board. Setting UsedByVan on a slot is the short way
 * to make it taken without placing a unit. Slots are compared by their column and row, columns
 * running from 0 to 6 and rows growing towards the enemy.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class BattleFieldTests : BattleFixture
{
    /// <summary>
    /// Each section moves the fronts ten rows on. The van stands seven rows behind the ally front,
    /// 15 - 7 = 8 and 25 - 7 = 18, but in section 0 it is on row 0, as 5 - 7 would fall off the
    /// board.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 9, 9, 19, 2, 0)]
    [InlineData(1, 15, 19, 19, 29, 2, 8)]
    [InlineData(2, 25, 29, 29, 39, 2, 18)]
    public void The_fronts_and_the_van_slot_follow_the_current_section(int section, float allyMin, float allyMax, float enemyMin, float enemyMax, int vanX, int vanZ)
    {
        Play(3);
        // The section is changed after the board is built, so the fronts have to be worked out
        // from the save at each reading.
        Save.CurrentSection = section;

        Assert.Equal((allyMin, allyMax, enemyMin, enemyMax), (Board.AllyFrontMinZ, Board.AllyFrontMaxZ, Board.EnemyFrontMinZ, Board.EnemyFrontMaxZ));
        Assert.Equal(new Vector3(3f, 0.01f, allyMin + 3.5f), Board.FrontLinePosition);
        Assert.Equal((vanX, vanZ), (Board.GetCurrentVanSlot().X, Board.GetCurrentVanSlot().Z));
        Assert.True(Board.IsSlotOnAllyFront(Board.GetSlotAtPosition(3, (int)allyMin)));
        // The upper bound is exclusive: row 9 belongs to the enemy front in section 0, not to the
        // ally front.
        Assert.False(Board.IsSlotOnAllyFront(Board.GetSlotAtPosition(3, (int)allyMax)));
        Assert.True(Board.IsSlotOnAllySide(Board.GetSlotAtPosition(0, 0)));
        Assert.False(Board.IsSlotOnAllySide(Board.GetSlotAtPosition(6, (int)allyMax)));
    }

    [Fact]
    public void A_level_of_three_sections_has_39_rows_and_look_ups_outside_give_none()
    {
        Play(3);
        // Nine ally rows come before the first enemy front and each section adds ten: 9 + 3 * 10 =
        // 39, so the last valid row is 38.
        Assert.Equal(39, Board.LevelTotalZ);
        Assert.NotNull(Board.GetSlotAtPosition(6, 38));
        Assert.Null(Board.GetSlotAtPosition(7, 0));
        Assert.Null(Board.GetSlotAtPosition(0, 39));
        Assert.Null(Board.GetSlotAtPosition(-1, 3));
        // Halves go to the even neighbour, so 2.5 gives column 2 while 3.5 gives row 4.
        var slot = Board.GetSlotAtPositionWorldSpace(2.5f, 3.5f)!;
        Assert.Equal((2, 4), (slot.X, slot.Z));
        Assert.Equal(new Vector3(2, 0, 4), slot.transform.position);
        Assert.False(Board.IsSlotOnAllySide(null));
    }

    [Fact]
    public void A_section_counts_each_armed_enemy_once_and_only_barricades_and_armed_breakables_keep_it_from_clear()
    {
        Play(1,
            At(3, 12, Kind(sizeX: 2, sizeZ: 2), sizeX: 2, sizeZ: 2),
            At(0, 10, Kind(dps: 0)),
            At(1, 10, Kind("PassThrough", dps: 0, look: "Tree")),
            At(6, 10, Kind("Unbreakable", dps: 0, look: "Rock")),
            At(0, 18, Kind(hp: 5, dps: 0, sizeX: 7, barricade: true, look: "Barricade"), sizeX: 7));

        // The armed enemy covers four cells but counts once; the tree, the rock and the barricade
        // deal no damage and are left out.
        Assert.Equal(1, Board._remainingEnemies);
        Assert.Equal(1, Board.RemainingSectionBarricades);
        Assert.Equal(5, Board.SectionEnemies.Count);

        EnemyAt(3, 12).DealDamage(1e6, true, false);
        // No enemies left is not yet a clear section: the barricade still stands. The tree and the
        // rock stay on the board to the end and do not hold it back.
        Assert.True(Board.NoEnemiesLeft());
        Assert.False(Board.SectionClear());
        EnemyAt(0, 18).DealDamage(1e6, true, false);
        Assert.True(Board.BarricadeKilled());
        Assert.True(Board.SectionClear());
    }

    [Fact]
    public void A_nearby_slot_not_randomized_is_the_same_every_time_and_leaves_the_shared_random_sequence_as_it_was()
    {
        Play(2);
        // Seeding gives a known state to compare with; a single draw from the shared sequence
        // during the search would change it.
        SharedRandom.InitState(99);
        var state = SharedRandom.CurrentState;
        var first = Board.FindSlotNearby(3, 3, false, true);
        Assert.Equal(state, SharedRandom.CurrentState);
        var second = Board.FindSlotNearby(3, 3, false, true);
        Assert.Same(first, second);
        Assert.NotNull(first);
        Assert.True(Board.IsSlotOnAllySide(first));
    }

    [Fact]
    public void A_nearby_free_slot_beyond_the_ally_side_gives_the_closest_free_ally_slot_instead()
    {
        Play(2);
        // Everything around (3, 8) on the ally side is taken but (0, 0).
        foreach (var slot in Board.Slots)
        {
            // The cells beyond the ally side stay free, so (3, 9), only one row away, would be the
            // nearest if the search did not keep to the ally side.
            if (Board.IsSlotOnAllySide(slot) && (slot.X, slot.Z) != (0, 0)) slot.UsedByVan = true;
        }

        var found = Board.FindSlotNearby(3, 8, false, true)!;
        Assert.Equal((0, 0), (found.X, found.Z));
    }

    [Fact]
    public void With_every_ally_slot_taken_the_searches_find_nothing()
    {
        Play(1);
        // The enemy side is left free on purpose: the searches must answer null rather than offer
        // one of its cells.
        foreach (var slot in Board.Slots)
        {
            if (Board.IsSlotOnAllySide(slot)) slot.UsedByVan = true;
        }

        Assert.Null(Board.FindClosestAvailableTile(3, 3));
        Assert.Null(Board.GetFirstAvailableSlotInBackLine());
        Assert.Null(Board.FindSlotNearby(3, 3, true, true));
    }

    [Fact]
    public void The_closest_free_slot_keeps_the_first_found_on_a_tie_and_the_back_line_starts_two_rows_behind_the_front()
    {
        Play(1);
        // The asked cell is itself a candidate at distance 0, so it has to be taken before its
        // neighbours can tie.
        Board.GetSlotAtPosition(3, 3)!.UsedByVan = true;
        // (2, 3), (3, 2), (3, 4) and (4, 3) are all one away: columns are scanned first, so (2, 3) wins.
        var closest = Board.FindClosestAvailableTile(3, 3)!;
        Assert.Equal((2, 3), (closest.X, closest.Z));

        // The front starts at row 5, so the back line is row 3; it is searched from column 0
        // upwards, and a taken cell passes the turn to the next column.
        var back = Board.GetFirstAvailableSlotInBackLine()!;
        Assert.Equal((0, 3), (back.X, back.Z));
        Board.GetSlotAtPosition(0, 3)!.UsedByVan = true;
        back = Board.GetFirstAvailableSlotInBackLine()!;
        Assert.Equal((1, 3), (back.X, back.Z));
    }

    /// <summary>
    /// The order is the cell behind, the cell in front, then the one at the lower column. The
    /// hovered cell is free here and still not offered.
    /// </summary>
    [Fact]
    public void A_parking_slot_is_the_first_free_ally_front_neighbour_in_the_set_order()
    {
        Play(1);
        var hovered = Board.GetSlotAtPosition(3, 6)!;
        Assert.Equal((3, 5), Cell(Board.FindBestParkingSlot(hovered)));
        Board.GetSlotAtPosition(3, 5)!.UsedByVan = true;
        Assert.Equal((3, 7), Cell(Board.FindBestParkingSlot(hovered)));
        Board.GetSlotAtPosition(3, 7)!.UsedByVan = true;
        Assert.Equal((2, 6), Cell(Board.FindBestParkingSlot(hovered)));
    }

    [Fact]
    public void Unit_and_box_counts_are_read_from_the_level_save()
    {
        var level = Play(1);
        SoldierRecord(0, 0);
        Save.CreateLoot(1, 1, new RewardDefinition(RewardDefinition.RewardType.Unit, new HugeNumber(1)), Loot.BoxType.RV);
        Save.CreateLoot(2, 1, new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, new HugeNumber(5)), Loot.BoxType.Classic);
        // The soldier's record and the box that holds a unit both count, the soft currency box
        // does not. The records are made after the board is built, so nothing on the board itself
        // could give this number.
        Assert.Equal(2, Board.GetUnitCountOnBoard());
        Assert.Equal(1, Board.GetRVBoxCountOnBoard());
        // The limit counts as reached when the count equals it, 2 of 2, not only when it is
        // passed.
        level._maxUnits = 2;
        Assert.True(Board.IsMaxUnitCountReached());
    }

    [Fact]
    public void The_tutorials_cells_are_highlighted_and_the_lists_keep_their_orders()
    {
        // The forced cells go into the save before Play, because the highlights are set while the
        // board is built.
        Save.ForcedSlots.Add((0, 4));
        Save.ForcedSlots.Add((3, 6));
        var level = Play(Template(2,
            [At(1, 10, Kind()), At(2, 10, Kind("Unbreakable", dps: 0, look: "Rock")), At(0, 20, Kind("PassThrough", dps: 0, look: "Tree"), section: 1), At(5, 12, Kind(), section: 0)],
            "[{\"Position\":[4.5,21.5]},{\"Position\":[0.5,11.5]}]"));

        var lit = Board.Slots.Cast<Slot>().Where(s => s.HighlightQuad is { } quad && quad.sceneObject.activeSelf).Select(s => (s.X, s.Z));
        Assert.Equal([(0, 4), (3, 6)], lit);
        Assert.Same(Board.HighlightMaterial, Board.GetSlotAtPosition(0, 4)!.HighlightQuad!.sharedMaterial);
        // The level keeps its drop zones in the order they were written, while the board's list
        // puts the zone on row 11 ahead of the one on row 21.
        Assert.Equal([(4, 21), (0, 11)], level.DropZones.Select(z => z.AffiliatedSlots[0]).Select(s => (s.X, s.Z)));
        Assert.Equal([(0, 11), (4, 21)], Board.ListAllDropZones().Select(z => z.AffiliatedSlots[0]).Select(s => (s.X, s.Z)));
        // The rock and the tree are left out of the enemy list; the two armed enemies stay in
        // written order.
        Assert.Equal([EnemyAt(1, 10), EnemyAt(5, 12)], level.Enemies);
    }

    [Fact]
    public void Chest_expectations_add_up_by_id_and_power_up_templates_are_found_by_theirs()
    {
        var level = Play(1);
        level.AddChestExpectations("wooden_chest", 2);
        // An expectation of 0 for a new id adds no entry, which is why gold is missing from the
        // list below; 2 and 3 for the same id add up to 5 in the place of the first.
        level.AddChestExpectations("gold_chest", 0);
        level.AddChestExpectations("wooden_chest", 3);
        level.AddChestExpectations("silver_chest", 1);
        Assert.Equal([("wooden_chest", 5), ("silver_chest", 1)], level.ChestExpectations.Select(e => (e.ChestId, (int)e.Expectation)));

        level.LevelUnitsPowerUpPrefabs = [new PowerUpTemplate { ID = "Grenade" }, new PowerUpTemplate { ID = "Airstrike" }];
        Assert.Same(level.LevelUnitsPowerUpPrefabs[1], level.GetPowerUpPrefabByID("Airstrike"));
        Assert.Null(level.GetPowerUpPrefabByID("Nuke"));
    }

    private static (int, int) Cell(Slot? slot) => (slot!.X, slot.Z);
}
