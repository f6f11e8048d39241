/*
 * Checks how a level template and a saved game are joined when a level starts. Enemies and drop
 * zones come from the template and pick up their saved records, while soldiers exist only as
 * records and are rebuilt from them. Records that cannot be used are repaired, moved or dropped,
 * with a warning for each, and the save itself is changed to match. The usual path is to fill the
 * save, call Play and then compare save, board and log. Later tests cover section holders, chest
 * choice, visibility by row and a build that fails.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class LevelBindingTests : BattleFixture
{
    [Fact]
    public void A_fresh_save_gets_one_record_per_template_enemy_at_its_corner_in_child_order()
    {
        Play(2, At(4, 12, Kind()), At(1, 10, Kind(sizeX: 2, sizeZ: 2), sizeX: 2, sizeZ: 2), At(0, 25, Kind(), section: 1));

        Assert.Equal([(4, 12), (1, 10), (0, 25)], Save.EnemyUnits.Select(r => (r.X, r.Z)));
        // The enemy with its corner at (1, 10) covers columns 1 to 2 and rows 10 to 11, so looking
        // it up at (2, 11) has to lead to the record kept for its corner.
        Assert.Same(Save.EnemyUnits[1], EnemyAt(2, 11).Save);
    }

    [Fact]
    public void A_record_where_the_template_has_no_enemy_goes_and_a_matching_record_keeps_its_damage()
    {
        Save.EnemyUnits.Add(new EnemyUnitSave(5, 15) { DamageTaken = 1 });
        // This record matches the template enemy by its cell. Its damage of 2 is below the 10 hit
        // points, so the enemy is still there to be looked up.
        Save.EnemyUnits.Add(new EnemyUnitSave(4, 12) { DamageTaken = 2, FireIndex = 0 });

        Play(1, At(4, 12, Kind(hp: 10)));

        var record = Assert.Single(Save.EnemyUnits);
        Assert.Equal((4, 12, 2d), (record.X, record.Z, record.DamageTaken));
        Assert.Same(record, EnemyAt(4, 12).Save);
    }

    [Fact]
    public void Drop_zones_claim_their_cells_and_take_records_by_child_order_keeping_the_old_first_one()
    {
        // The level and the liberated flag mark this record as used, so replacing it with a fresh
        // one would lose progress. The save holds one record for three zones, and two more have to
        // be added.
        var old = new DropZoneSave { Level = 4, Liberated = true };
        Save.DropZones.Add(old);

        var level = Play(Template(2, [], "[{\"Position\":[0.5,10.5]},{\"Position\":[3.5,12.5]},{\"Position\":[5.5,20.5]}]"));

        Assert.Equal(3, Save.DropZones.Count);
        Assert.Same(old, level.DropZones[0].Save);
        // A zone centred on (0.5, 10.5) claims the four cells around that point.
        Assert.Equal([(0, 10), (0, 11), (1, 10), (1, 11)], level.DropZones[0].AffiliatedSlots.Select(s => (s.X, s.Z)));
        Assert.All(level.DropZones[1].AffiliatedSlots, s => Assert.Same(level.DropZones[1], s.AffiliatedDropZone));
        Assert.All(level.DropZones, z => Assert.True(z.IsInitialized));
    }

    [Fact]
    public void Soldiers_are_rebuilt_from_their_records_and_bound_at_their_cells()
    {
        var record = SoldierRecord(3, 7, level: 6);
        Play(1, At(3, 12, Kind()));

        var soldier = SoldierAt(3, 7);
        Assert.Same(record, soldier.Save);
        Assert.Contains(soldier, Board.Allies);
        Assert.Equal([EnemyAt(3, 12)], soldier.Targeting);
        Assert.Equal(new Vector3(3, 0, 7), soldier.transform.position);
    }

    [Fact]
    public void A_null_record_an_unknown_soldier_type_and_a_record_outside_the_grid_are_dropped_with_a_line_each()
    {
        SoldierRecord(0, 1);
        // The records are numbered by their place in the list as saved. Dropping one must not
        // shift the numbers in later lines, or the warnings would point at the wrong record.
        Save.PlayerUnits.Add(null!);
        Save.CreatePlayerUnit("Medic", 1, 1, 1);
        // Columns run from 0 to 6, so 7 is the first one outside.
        SoldierRecord(7, 1);
        SoldierRecord(2, 80);
        Save.EnemyUnits.Add(null!);
        using var log = Log.Capture();

        Play(1);

        Assert.Equal([(0, 1)], Save.PlayerUnits.Select(r => (r.X, r.Z)));
        Assert.Single(Board.Allies);
        var lines = log.At(LogLevel.Warning).ToList();
        Assert.Contains("Level save: the soldier record 1 is null: it is dropped", lines);
        Assert.Contains("Level save: the soldier record 2 at (1, 1) names the unknown soldier type \"Medic\": it is dropped", lines);
        Assert.Contains("Level save: the soldier record 3 at (7, 1) lies outside the grid of 7 × 19: it is dropped", lines);
        Assert.Contains("Level save: the soldier record 4 at (2, 80) lies outside the grid of 7 × 19: it is dropped", lines);
        Assert.Contains("Level save: the enemy record 0 is null: it is dropped", lines);
        // A few frames are run so that anything left over from a dropped record would have the
        // chance to throw.
        EngineLoop.StepFrames(5);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_soldier_saved_on_a_taken_cell_a_drop_zone_or_the_enemy_side_moves_to_the_closest_free_ally_cell_with_a_line()
    {
        SoldierRecord(0, 7);
        var twin = SoldierRecord(0, 7, level: 3);
        var onEnemy = SoldierRecord(4, 12);
        var onZone = SoldierRecord(5, 4);
        var ahead = SoldierRecord(6, 15);
        using var log = Log.Capture();

        Play(Template(2, [At(4, 12, Kind())], "[{\"Position\":[5.5,4.5]}]"));

        // Among cells equally close, the lower column wins and then the lower row: from (0, 7) the
        // choice is (0, 6) over (0, 8) and (1, 7), and from (5, 4) it is (4, 4) over (5, 3). Those
        // saved ahead of the front land on row 8, the last ally row, in their own column.
        Assert.Equal([(0, 7), (0, 6), (4, 8), (4, 4), (6, 8)], Save.PlayerUnits.Select(r => (r.X, r.Z)));
        Assert.Equal(5, Board.Allies.Count);
        Assert.All(Board.Allies, a => Assert.Same(a, Board.GetSlotAtPosition(a.Save!.X, a.Save.Z)!.Item));
        Assert.Same(twin, SoldierAt(0, 6).Save);
        Assert.IsType<EnemyUnit>(Board.GetSlotAtPosition(4, 12)!.Item);
        var lines = log.At(LogLevel.Warning).ToList();
        Assert.Contains("Level save: the soldier record 1 at (0, 7) stands on another soldier's cell: it moves to (0, 6)", lines);
        Assert.Contains("Level save: the soldier record 2 at (4, 12) stands on an enemy's cell: it moves to (4, 8)", lines);
        Assert.Contains("Level save: the soldier record 3 at (5, 4) stands on a drop zone: it moves to (4, 4)", lines);
        Assert.Contains("Level save: the soldier record 4 at (6, 15) stands on the enemy side: it moves to (6, 8)", lines);
        Assert.Same(onEnemy, SoldierAt(4, 8).Save);
        Assert.Same(onZone, SoldierAt(4, 4).Save);
        Assert.Same(ahead, SoldierAt(6, 8).Save);
    }

    [Fact]
    public void A_soldier_saved_on_a_taken_cell_of_a_full_board_is_dropped_with_a_line()
    {
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            for (var z = 0; z < 9; z++) SoldierRecord(x, z);
        }

        // The 63 records before it, numbered 0 to 62, fill the ally side. Its merge level of 4 is
        // unique, which lets the test tell that this record went and not the one already on the
        // cell.
        SoldierRecord(1, 1, level: 4);
        using var log = Log.Capture();

        Play(1);

        Assert.Equal(63, Save.PlayerUnits.Count);
        Assert.DoesNotContain(Save.PlayerUnits, r => r.MergeLevel == 4);
        Assert.Contains("Level save: the soldier record 63 at (1, 1) stands on another soldier's cell and no ally cell is free: it is dropped", log.At(LogLevel.Warning));
    }

    [Fact]
    public void Values_no_game_rule_gives_are_set_to_their_start_values_and_the_level_fights_on()
    {
        var soldier = SoldierRecord(3, 7, level: 0);
        soldier.DamageTaken = -50;
        soldier.AttackTime = -3;
        soldier.HealReceived = -5;
        var negative = SoldierRecord(4, 7, level: -2);
        // The cell matches a template enemy, so the record is kept and repaired instead of being
        // dropped as an orphan.
        Save.EnemyUnits.Add(new EnemyUnitSave(3, 12) { DamageTaken = -100, FireIndex = -7, AttackTime = -2 });
        using var log = Log.Capture();

        // High hit points and tiny damage keep both sides alive for the five seconds, so that
        // damage can be read on both afterwards.
        Play(1, At(3, 12, Kind(hp: 1000, dps: 0.1)), At(4, 12, Kind(hp: 1000, dps: 0.1)));

        Assert.Equal((1, 0d, 0f, 0f), (soldier.MergeLevel, soldier.DamageTaken, soldier.AttackTime, soldier.HealReceived));
        Assert.Equal(1, negative.MergeLevel);
        var enemy = Save.FindEnemyUnitSave(3, 12)!;
        Assert.Equal((0d, 0, 0f), (enemy.DamageTaken, enemy.FireIndex, enemy.AttackTime));
        var lines = log.At(LogLevel.Warning).ToList();
        Assert.Contains("Level save: the soldier record 0 at (3, 7) had a negative damage and a negative attack time and a merge level below 1 and a negative healing: set to the start value", lines);
        Assert.Contains("Level save: the enemy record 0 at (3, 12) had a negative damage and a negative attack time and a negative fire index: set to the start value", lines);
        Seconds(5f);
        Assert.Empty(log.At(LogLevel.Exception));
        // Damage has to grow from the repaired zero, which shows that units with reset values do
        // take part in the fight.
        Assert.True(enemy.DamageTaken > 0);
        Assert.True(Board.Allies.Sum(a => a.Save!.DamageTaken) > 0);
    }

    /// <summary>
    /// Two sections have the indices 0 and 1. A saved 2 is therefore already one too many and
    /// becomes 1, as 40 does, while -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 1)]
    [InlineData(40, 1)]
    public void A_current_section_the_level_does_not_have_becomes_its_nearest_section_with_a_line(int saved, int kept)
    {
        Save.CurrentSection = saved;
        // Row 7 of the kept section lies on the ally side, so the soldier survives only if the
        // corrected section is in force.
        SoldierRecord(3, kept * 10 + 7);
        using var log = Log.Capture();

        Play(2, At(3, 12, Kind()), At(3, 22, Kind(), section: 1));

        Assert.Equal(kept, Save.CurrentSection);
        Assert.Equal(kept * 10 + 9, Board.EnemyFrontMinZ);
        // Either section holds one enemy, so a count of 1 shows that only the current section's
        // enemy is counted.
        Assert.Equal(1, Board._remainingEnemies);
        Assert.Contains($"Level save: the current section {saved} is not one of the level's 2: it becomes {kept}", log.At(LogLevel.Warning));
        Assert.Single(Board.Allies);
    }

    [Fact]
    public void Killable_enemies_go_under_their_section_holder_and_the_others_stay_at_the_root()
    {
        // The rock shares section 0 with a killable enemy yet stays at the root, so it is the kind
        // and not the section that decides the parent.
        var level = Play(2, At(1, 10, Kind()), At(2, 20, Kind("Breakablecover", dps: 0), section: 1), At(3, 10, Kind("Unbreakable", dps: 0, look: "Rock")));

        Assert.Equal(["SectionRoot_0", "SectionRoot_1"], level.SectionHolders.Select(h => h.name));
        Assert.Same(level.SectionHolders[0], EnemyAt(1, 10).transform.parent);
        Assert.Same(level.SectionHolders[1], EnemyAt(2, 20).transform.parent);
        Assert.Same(level.EnemiesRoot, EnemyAt(3, 10).transform.parent);
    }

    [Theory]
    [InlineData(6, new[] { 0, 0, 0, 0, 1, 2 })]
    [InlineData(5, new[] { 0, 0, 0, 0, 2 })]
    [InlineData(3, new[] { 0, 0, 0 })]
    public void The_chest_of_a_section_is_the_first_for_the_first_half_and_the_third_for_the_last_of_more_than_three(int sections, int[] chests)
    {
        var level = Play(sections);
        Assert.Equal(chests, Enumerable.Range(0, sections).Select(level.ChestIndexBySection));
    }

    [Fact]
    public void Sections_between_the_near_and_far_board_points_are_shown()
    {
        var level = Play(4, At(1, 10, Kind()), At(1, 20, Kind(), section: 1), At(1, 30, Kind(), section: 2), At(1, 40, Kind(), section: 3));
        // Row 15 falls in section 0 and row 35 in section 2, so sections 0 to 2 are shown and
        // section 3 is hidden.
        level.UpdateUnitsVisibility(new Vector3(0, 0, 15), new Vector3(0, 0, 35));
        Assert.Equal([true, true, true, false], level.SectionHolders.Select(h => h.sceneObject.activeSelf));

        // Infinite bounds have to take in the whole level, including the section hidden just
        // before.
        level.UpdateUnitsVisibility(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        Assert.All(level.SectionHolders, h => Assert.True(h.sceneObject.activeSelf));
    }

    [Fact]
    public void Sections_beyond_the_tenth_are_shown_when_in_view()
    {
        // With a remainder by ten, rows 105 to 125 would read as sections 9 to 1 and show nothing.
        var level = Play(12);
        level.UpdateUnitsVisibility(new Vector3(0, 0, 105), new Vector3(0, 0, 125));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i is >= 9 and <= 11), level.SectionHolders.Select(h => h.sceneObject.activeSelf));
    }

    [Fact]
    public void A_template_that_fails_while_building_leaves_nothing_behind()
    {
        var template = Template(1, [At(1, 10, Kind())]);
        // The broken entry comes second, so the build fails after it has begun work on a valid
        // enemy, and there is something to clean up.
        template.Enemies.Add(new LevelEnemy { Position = [2, 10] });

        Assert.Throws<ArgumentException>(() => template.Instantiate(Board.transform));
        Assert.DoesNotContain(Board.transform.Cast<Transform>(), t => t.name.StartsWith("Level_", StringComparison.Ordinal));
        Assert.Empty(EngineObject.FindObjectsOfType<EnemyUnit>());
    }

    [Fact]
    public void The_section_index_at_a_row_follows_the_formula_with_its_remainder_by_ten()
    {
        Assert.Equal(0, LevelInstance.GetSectionIndexAtZPos(15));
        Assert.Equal(2, LevelInstance.GetSectionIndexAtZPos(35));
        // The values agree with (z - 9) / 10 in whole numbers followed by the remainder by ten:
        // row 109 gives 10 and so 0. The visibility update must not go through this remainder, or
        // levels with more than ten sections would hide the wrong ones.
        Assert.Equal(0, LevelInstance.GetSectionIndexAtZPos(109));
    }
}
