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
        Assert.Same(Save.EnemyUnits[1], EnemyAt(2, 11).Save);
    }

    [Fact]
    public void A_record_where_the_template_has_no_enemy_goes_and_a_matching_record_keeps_its_damage()
    {
        Save.EnemyUnits.Add(new EnemyUnitSave(5, 15) { DamageTaken = 1 });
        Save.EnemyUnits.Add(new EnemyUnitSave(4, 12) { DamageTaken = 2, FireIndex = 0 });

        Play(1, At(4, 12, Kind(hp: 10)));

        var record = Assert.Single(Save.EnemyUnits);
        Assert.Equal((4, 12, 2d), (record.X, record.Z, record.DamageTaken));
        Assert.Same(record, EnemyAt(4, 12).Save);
    }

    [Fact]
    public void Drop_zones_claim_their_cells_and_take_records_by_child_order_keeping_the_old_first_one()
    {
        var old = new DropZoneSave { Level = 4, Liberated = true };
        Save.DropZones.Add(old);

        var level = Play(Template(2, [], "[{\"Position\":[0.5,10.5]},{\"Position\":[3.5,12.5]},{\"Position\":[5.5,20.5]}]"));

        Assert.Equal(3, Save.DropZones.Count);
        Assert.Same(old, level.DropZones[0].Save);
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
        Save.PlayerUnits.Add(null!);
        Save.CreatePlayerUnit("Medic", 1, 1, 1);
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
        EngineLoop.StepFrames(5);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Fact]
    public void Killable_enemies_go_under_their_section_holder_and_the_others_stay_at_the_root()
    {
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
        level.UpdateUnitsVisibility(new Vector3(0, 0, 15), new Vector3(0, 0, 35));
        Assert.Equal([true, true, true, false], level.SectionHolders.Select(h => h.sceneObject.activeSelf));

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
        Assert.Equal(0, LevelInstance.GetSectionIndexAtZPos(109));
    }
}
