/*
 * Merges two items directly through Game.MergeUnits, without a drag, and checks that save records,
 * board cells and live objects still agree. A merge replaces both items with a new one, a level
 * higher, on the second argument's cell. A refused merge must leave records and objects as they
 * were.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class MergeTests : BoardFixture
{
    [Fact]
    public void Two_level_3_soldiers_become_one_level_4_on_the_target_cell_keeping_the_later_attack_progress()
    {
        Begin();
        var moved = SoldierOn(1, 5, 3);
        var target = SoldierOn(4, 6, 3);
        moved.Save!.AttackTime = 0.2f;
        target.Save!.AttackTime = 0.7f;
        target.Save.DamageTaken = 1;
        // Drops what the setup sent, so the single event found below belongs to this merge.
        Hub.Sent.Clear();

        Game.MergeUnits(moved, target);

        var record = Assert.Single(Level.PlayerUnits);
        Assert.Equal((4, 6, 4, 0.7f), (record.X, record.Z, record.MergeLevel, record.AttackTime));
        // The target's damage is not carried over: the merged soldier starts whole, though it
        // keeps the larger attack progress, 0.7 over 0.2.
        Assert.Equal(0, record.DamageTaken);
        var merged = (PlayerUnit)SlotAt(4, 6).Item!;
        Assert.Same(record, merged.Save);
        Assert.Null(SlotAt(1, 5).Item);
        // Records and cells change at once, but the two old soldiers are gone only after a frame.
        EngineLoop.Step(Frame);
        Assert.False(moved);
        Assert.False(target);
        Assert.Equal([merged], Board.Allies);

        var sent = Assert.Single(Hub.Sent, e => e.Key == "UnitMerge" && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal(4f, sent.Value);
        Assert.Equal(4, Game.CurrentProgressionSave!.HighestMergedUnitLevel);
    }

    [Fact]
    public void The_highest_merged_level_only_grows()
    {
        Begin();
        Game.CurrentProgressionSave!.HighestMergedUnitLevel = 6;
        // Two level 2 soldiers make a level 3, which is below the stored 6 and must not replace
        // it.
        Game.MergeUnits(SoldierOn(1, 5, 2), SoldierOn(4, 6, 2));
        Assert.Equal(6, Game.CurrentProgressionSave.HighestMergedUnitLevel);
    }

    [Fact]
    public void Two_grenades_become_one_of_the_next_level_on_the_target_cell()
    {
        Begin();
        var moved = GrenadeOn(1, 5, 2);
        var target = GrenadeOn(4, 6, 2);

        Game.MergeUnits(moved, target);

        var record = Assert.Single(Level.PowerUps);
        Assert.Equal((4, 6, 3, "GrenadePU"), (record.X, record.Z, record.MergeLevel, record.ObjectID));
        var merged = Assert.Single(Game.PowerUps);
        Assert.Same(merged, SlotAt(4, 6).Item);
        Assert.Null(SlotAt(1, 5).Item);
    }

    [Fact]
    public void A_power_up_merge_whose_template_is_missing_is_refused_before_any_record_changes()
    {
        Begin();
        var moved = GrenadeOn(1, 5);
        var target = GrenadeOn(4, 6);
        // No template has this ID, so the merged grenade cannot be built.
        moved.ID = "Gone";
        // A copy, because comparing the live list with itself would pass whatever the merge did.
        var records = Level.PowerUps.ToList();

        using var log = Log.Capture();
        Game.MergeUnits(moved, target);

        Assert.Equal(records, Level.PowerUps);
        Assert.Equal(2, Game.PowerUps.Count);
        Assert.Same(target, SlotAt(4, 6).Item);
        Assert.True(moved && target);
        Assert.Contains("Merge refused", log.Entries.Single(e => e.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void A_merge_of_different_kinds_changes_nothing()
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        var grenade = GrenadeOn(4, 6);
        Game.MergeUnits(soldier, grenade);
        Assert.Single(Level.PlayerUnits);
        Assert.Single(Level.PowerUps);
        Assert.Same(grenade, SlotAt(4, 6).Item);
    }
}
