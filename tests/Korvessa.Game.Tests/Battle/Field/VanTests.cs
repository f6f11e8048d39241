/*
 * Exercises the van directly: which cells it reserves, whom it pushes aside, how it drives and
 * turns, and how it enters. Play builds a level without a HUD, so the reserved area is the plain
 * one: three rows behind the van's cell plus its own footprint, cut off at row 0. GoToSlot
 * reserves the target area at once and then moves the van along a path as frames pass, calling
 * back at the end. Time advances only through Frame and Seconds, which makes positions
 * predictable.
 */
using System.Numerics;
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
        // The first two records lie inside columns 2 to 3 and rows 0 to 2, which the van takes at
        // the start; the third is one column outside and has to stay where it is.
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
            // A moved soldier has to agree in three places: the cell's occupant, the saved record
            // and the transform.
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
        // With a footprint of 3 by 2 at (2, 8), the columns run from 2 to 2 + 3 - 1 = 4 and the
        // rows from 8 - 3 = 5 to 8 + 2 - 1 = 9.
        Assert.Equal(Block(2, 4, 5, 9), Reserved(Board));
        van.AttachToSlots(2, 18);
        Assert.Equal(Block(2, 4, 15, 19), Reserved(Board));
        Assert.All(van.AffiliatedSlots, s => Assert.False(s.IsFree));
    }

    [Fact]
    public void A_soldier_under_the_van_on_a_full_board_stays_with_a_line_and_enemies_there_never_move()
    {
        // Seven columns by nine rows fill all 63 ally cells, so a soldier under the van has
        // nowhere to go.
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
        // Attaching at row 12 reserves rows 9 to 14 in columns 2 and 3, which takes in the rock's
        // cell at (2, 9).
        level.Van!.AttachToSlots(2, 12);
        Assert.Same(rock, EnemyAt(2, 9));
        Assert.Equal((2, 9), (rock.Save!.X, rock.Save.Z));
    }

    /// <summary>
    /// Euler angles are read here between 0 and 360, so a yaw of -90 shows as 270.
    /// </summary>
    private static float Yaw(Transform t) => t.rotation.eulerAngles.Y;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(2, 18)]
    [InlineData(3, 28)]
    public void The_van_parks_seven_rows_behind_the_ally_front_from_column_2(int section, int row)
    {
        // The section has to be set before Play, because the level places its van from the saved
        // section while it is being built.
        Save.CurrentSection = section;

        var level = Play(4);

        Assert.Equal((2, row), (Board.GetCurrentVanSlot().X, Board.GetCurrentVanSlot().Z));
        Assert.Equal(new Vector3(2, 0, row), level.Van!.transform.position);
        Assert.Equal(Block(2, 3, Math.Max(0, row - 3), row + 2), Reserved(Board));
    }

    [Fact]
    public void A_drive_steps_a_tenth_of_a_second_per_cell_of_its_path_the_start_included_and_then_reports()
    {
        var van = Play(2).Van!;
        var ended = 0;

        van.GoToSlot(Board.GetSlotAtPosition(2, 8)!, false, () => ended++);

        // The target area is already reserved here, before a single frame has moved the van.
        Assert.Equal(Block(2, 3, 5, 10), Reserved(Board));
        // Eight cells are left on the path and the start counts as one more step, so nine frames
        // are needed. The first of them leaves the van on row 0.
        Assert.Equal(9, van.CurrentPath!.Count + 1);
        var rows = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            Frame(Van.StepDuration);
            rows.Add(van.transform.position.Z);
        }

        Assert.Equal([0f, 1, 2, 3, 4, 5, 6, 7, 8], rows);
        Assert.Equal(1, ended);
        Assert.False(van.IsDriving);
        // Another second without a second report shows that the callback is spent once the drive
        // has ended.
        Frame(1f);
        Assert.Equal(1, ended);
        Assert.Equal(new Vector3(2, 0, 8), van.transform.position);
    }

    [Fact]
    public void The_van_turns_by_the_yaw_of_its_way_without_tilting_and_parks_facing_the_front()
    {
        var van = Play(2).Van!;
        var root = van.RotationRoot!;
        Assert.Equal(270f, Yaw(root), 2);

        // Up and to the right: the nose (the model's +x) turns by the yaw of (3, 8), then the van parks facing the front again.
        van.GoToSlot(Board.GetSlotAtPosition(5, 8)!, false);
        Seconds(0.55f);

        // The way (3, 8) has an angle of about 20.56 degrees from straight ahead, and the nose
        // offset of -90 reads as 270, so the expected yaw is about 290.56.
        Assert.Equal(360f - 90f + MathF.Atan2(3f, 8f) * Mathf.Rad2Deg, Yaw(root), 1);
        // The turned up vector keeps a Y of 1 only if the rotation is purely about the vertical
        // axis.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, root.rotation).Y, 3);
        Seconds(1.5f);
        Assert.Equal(new Vector3(5, 0, 8), van.transform.position);
        Assert.Equal(270f, Yaw(root), 1);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, root.rotation).Y, 3);
    }

    [Theory]
    [InlineData(0f, 1f, -90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, -180f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(0f, -1f, 90f)]
    public void The_turn_points_the_nose_along_the_ground_direction(float dx, float dz, float yaw)
    {
        // The height of 5 must not count. The yaw is atan2(dx, dz) in degrees less 90: for (1, 1)
        // that is 45 - 90 = -45.
        Assert.Equal(yaw, Van.YawTowards(new Vector3(dx, 5f, dz))!.Value, 3);
    }

    [Fact]
    public void Without_a_path_the_van_neither_turns_nor_drives_and_reports_at_once()
    {
        var van = Play(2).Van!;
        var root = van.RotationRoot!;
        // A purely vertical direction has no heading on the ground, so the result is null rather
        // than some angle.
        Assert.Null(Van.YawTowards(new Vector3(0f, 3f, 0f)));
        var ended = 0;

        // The van already stands on (2, 0), so there is nothing to drive and the callback runs
        // inside the call.
        van.GoToSlot(Board.GetSlotAtPosition(2, 0)!, false, () => ended++);
        Assert.Equal(1, ended);
        // Off the grid (before its entrance): no start cell, so no path either.
        van.transform.position = new Vector3(10f, 0f, 0f);
        van.GoToSlot(Board.GetSlotAtPosition(2, 8)!, false, () => ended++);
        Seconds(1f);

        Assert.Equal(2, ended);
        Assert.False(van.IsDriving);
        Assert.Equal(270f, Yaw(root), 2);
        Assert.Equal(new Vector3(10f, 0f, 0f), van.transform.position);
        // The reservation follows the requested slot even though the van itself could not move.
        Assert.Equal(Block(2, 3, 5, 10), Reserved(Board));
    }

    [Fact]
    public void A_second_drive_replaces_one_under_way()
    {
        var van = Play(3).Van!;
        var ended = new List<string>();
        van.GoToSlot(Board.GetSlotAtPosition(2, 8)!, false, () => ended.Add("first"));
        // Two frames put the first drive under way, so the second call has something to replace;
        // the callback of the first drive is dropped and not run early.
        Frame(0.1f);
        Frame(0.1f);

        van.GoToSlot(Board.GetSlotAtPosition(2, 18)!, false, () => ended.Add("second"));
        Seconds(3f);

        Assert.Equal(["second"], ended);
        Assert.Equal(new Vector3(2, 0, 18), van.transform.position);
    }

    [Fact]
    public void The_entrance_slides_in_from_x_10_to_2_in_two_seconds_slowing_down_while_its_arrival_plays()
    {
        var van = Play(1).Van!;
        var arrived = 0;

        van.VanArrival(() => arrived++);

        Assert.Equal(10f, van.transform.position.X);
        Assert.True(van.Anim!.GetCurrentStateInfo(0).IsName(Van.ArrivalState));
        Frame(0.5f);
        // A quartic ease-out has covered most of the way after a quarter of the time.
        Assert.Equal(10f - 8f * (1f - MathF.Pow(0.75f, 4)), van.transform.position.X, 2);
        Frame(1.5f);
        Assert.Equal(1, arrived);
        Assert.Equal(2f, van.transform.position.X);
    }

    /// <summary>
    /// The cases agree with taking half a cell off and rounding, with halves going to the even
    /// number: 2 gives 1.5 and so 2, while 3 gives 2.5 and so also 2. Rounding halves upwards would
    /// break the case (3, 5).
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2, 0)]
    [InlineData(2f, 8f, 2, 8)]
    [InlineData(3f, 5f, 2, 4)]
    [InlineData(2.6f, 1.7f, 2, 1)]
    public void The_grid_position_is_the_corner_of_a_two_by_two_footprint_centred_on_the_van(float x, float z, int gx, int gz)
    {
        var van = Play(1).Van!;
        van.transform.position = new Vector3(x, 0f, z);

        Assert.Equal((gx, gz), van.ComputeGridPosFromTransform());
    }

    [Fact]
    public void The_van_has_its_parts_and_its_fill_bar_takes_the_amount_it_is_given()
    {
        var van = Play(1).Van!;

        Assert.All(new[] { van.VisualRoot, van.RotationRoot, van.ChestRoot, van.DriftRoot, van.PoppingSocket }, Assert.NotNull);
        Assert.True(van.ChestRoot!.position.Y > 1f, "loot leaves from the load, over the van");
        van.RefreshFillBar(0.25f);
        Assert.Equal(0.25f, van.FillBar!.fillAmount);
    }
}
