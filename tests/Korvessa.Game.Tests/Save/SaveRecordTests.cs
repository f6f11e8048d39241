/*
 * Checks the behaviour of the save records in memory: tutorial state, card counts, board lookups
 * and cloning. Only the tutorial test goes through JSON, to stand for a restart of the game. The
 * engine is reset before and after each test, so nothing held there carries over from one to the
 * next.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class SaveRecordTests : IDisposable
{
    public SaveRecordTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void The_tutorial_ends_with_its_end_event_also_after_a_restart()
    {
        var save = new KVSave { TutoEventsTriggered = ["Intro"] };
        // "Intro" has been triggered but the end event has not, so the tutorial is still running.
        Assert.True(save.InTuto("TutoEnd"));

        save.TutoEventsTriggered.Add("TutoEnd");
        save.TriggeredTuto("TutoEnd");
        Assert.False(save.InTuto("TutoEnd"));
        // Emptying the list shows that the finished state is remembered apart from it.
        save.TutoEventsTriggered.Clear();
        Assert.False(save.InTuto("TutoEnd")); // once over, it stays over for the run

        // A new object read from JSON has no such memory, so here the answer has to come from the
        // stored event list alone.
        var restarted = JSONUtils.FromJson<KVSave>(System.Text.Json.JsonSerializer.Serialize(
            new KVSave { TutoEventsTriggered = ["Intro", "TutoEnd"] }, SaveJsonOptions.File))!;
        Assert.False(restarted.InTuto("TutoEnd"));
    }

    [Fact]
    public void Without_a_tutorial_the_game_is_never_in_it()
    {
        Assert.False(new KVSave().InTuto(null));
    }

    [Fact]
    public void A_tutorial_that_starts_after_the_first_question_still_counts()
    {
        var save = new KVSave();
        // Asking with no end event gives false, but that answer must not be remembered as "over",
        // or the next question would wrongly give false too.
        Assert.False(save.InTuto(null));
        Assert.True(save.InTuto("TutoEnd")); // the tutorial has its end event once it starts
    }

    [Fact]
    public void Adding_a_card_counts_duplicates_and_says_whether_it_is_new()
    {
        var progression = new MetaProgressionSave();
        // The array is filled from left to right, so the second FalconEye call meets the card
        // added by the first and returns false.
        Assert.Equal([true, false, true], new[] { progression.AddCard("FalconEye", 3), progression.AddCard("FalconEye", 2), progression.AddCard("WolfPack", 1) });

        var falcon = progression.GetCardUpgrade("FalconEye")!;
        // Copies add up as 3 + 2 = 5 duplicates, while the level stays at 1.
        Assert.Equal((1, 5), (falcon.Level, falcon.Duplicates));
        Assert.Equal((1, 1), (progression.GetCardUpgrade("WolfPack")!.Level, progression.GetCardUpgrade("WolfPack")!.Duplicates));
        Assert.Null(progression.GetCardUpgrade("Unknown"));
    }

    [Fact]
    public void Board_records_are_found_by_cell_and_removed_by_identity()
    {
        var level = new LevelSave();
        level.EnemyUnits.Add(new EnemyUnitSave(3, 12) { FireIndex = 1 });
        level.EnemyUnits.Add(new EnemyUnitSave(3, 12) { FireIndex = 2 });
        // Two enemies share cell (3, 12), and the lookup returns the one added first.
        Assert.Equal(1, level.FindEnemyUnitSave(3, 12)!.FireIndex);
        // Swapped coordinates find nothing, which pins the order as X, then Z.
        Assert.Null(level.FindEnemyUnitSave(12, 3));

        var first = level.CreatePlayerUnit("Rifle", 2, 1, 1);
        var twin = level.CreatePlayerUnit("Rifle", 2, 1, 1);
        // Both units have the same values, so only removal by reference leaves the first one.
        // Removal by value could take the wrong twin.
        level.RemovePlayerUnit(twin);
        Assert.Same(first, Assert.Single(level.PlayerUnits));

        var loot = level.CreateLoot(0, 2, new RewardDefinition(), Loot.BoxType.Classic);
        Assert.True(loot.Boxed);
        // A new record with equal values is not the stored one, so this call removes nothing.
        level.RemoveLoot(new LootSave(0, 2, new RewardDefinition(), Loot.BoxType.Classic));
        Assert.Single(level.Loots);
        level.RemoveLoot(loot);
        Assert.Empty(level.Loots);

        var powerUp = level.CreatePowerUp(4, 5, 3, "Grenade");
        Assert.Equal((4, 5, 3, "Grenade"), (powerUp.X, powerUp.Z, powerUp.MergeLevel, powerUp.ObjectID));
        level.RemovePowerUp(powerUp);
        Assert.Empty(level.PowerUps);
    }

    [Fact]
    public void A_cloned_unit_record_is_independent_of_its_original()
    {
        var unit = new PlayerUnitSave(1, 2, "Rifle") { MergeLevel = 4, DamageTaken = 10 };
        var copy = unit.Clone();
        copy.DamageTaken = 50;
        // The copy takes over the cell, level and name, and the original's damage stays at 10
        // after the copy's is set to 50.
        Assert.Equal((1, 2, 4, "Rifle", 10d), (copy.X, copy.Z, copy.MergeLevel, copy.ObjectID, unit.DamageTaken));

        var enemy = new EnemyUnitSave(0, 9) { FireIndex = 3, AttackTime = 0.5f };
        var enemyCopy = enemy.Clone();
        enemyCopy.FireIndex = 0;
        Assert.Equal((3, 0.5f), (enemy.FireIndex, enemyCopy.AttackTime));
    }
}
