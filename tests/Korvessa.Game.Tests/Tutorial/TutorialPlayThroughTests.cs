using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A new player walks the authored tutorial from a fresh save to the third mission, with the mouse alone.</summary>
public sealed class TutorialPlayThroughTests : UiSceneFixture
{
    // The first two missions take a scripted player about ten minutes of game time; this is well past that.
    private const float GameSecondsAllowed = 1500f;

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_fresh_save_plays_through_the_tutorial_to_the_third_mission_with_taps_and_drags_alone(int seed)
    {
        PlaysTutorial = true;
        SharedRandom.IsFixedSeed = true;
        SharedRandom.InitState(seed);
        StartUi();
        Assert.True(TutorialManager.InTuto);
        var player = new TutorialPlayer(Frame);
        // Nothing is written while the tutorial runs but by its own saves: the first comes with the first step.
        string[]? savedSteps = null;

        while (TutorialManager.InTuto && Time.time < GameSecondsAllowed)
        {
            player.Act();
            if (savedSteps is null && File.Exists(SavePath)) savedSteps = [.. JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!.TutoEventsTriggered];
        }

        Assert.False(TutorialManager.InTuto, "stuck after " + string.Join(", ", Save.TutoEventsTriggered) + ":\n" + string.Join("\n", player.Trace.TakeLast(40)));
        Assert.Equal(["Level1", "Welcome"], savedSteps ?? []);
        Assert.Equal(3, Controller.CurrentProgressionSave!.CurrentLevel);
        Assert.Empty(TutorialSaves.StepIds.Except(Save.TutoEventsTriggered));
        Assert.Contains("Level3", JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!.TutoEventsTriggered);
        AssertNothingLocked(Controller.CurrentLevelSave!);
        // No wait of a step is left to take the hand from the hints later on.
        player.Wait(30f);
        Assert.False(Save.HandSetByTuto);
    }

    private static void AssertNothingLocked(LevelSave level)
    {
        Assert.False(level.BuyButtonLocked);
        Assert.False(level.PlayerMovesLocked);
        Assert.False(level.LockScrolling);
        Assert.False(level.ForceMerge);
        Assert.Empty(level.ForcedSlots);
        Assert.Null(level.ForcedCard);
        Assert.True(level.LootDropEnabled);
        Assert.True(level.EnableShop && level.EnableCardList && level.EnableWheel && level.EnableEvents);
        Assert.Null(level.EnemyOneShottableOnly);
    }
}
