/*
 * Starts the real scene on the second onboarding level with a tutorial made of bare ids, then acts
 * on drop zones and enemies as play would. A hook that fires adds its id to the save's
 * TutoEventsTriggered, which is what the tests read. StartSecondLevel must come first, since Board
 * and Manager exist only once the scene runs.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The second onboarding level's hooks: its drop zone freed, automated and collected, and its tutorial enemies.</summary>
public sealed class TutorialEventsSecondLevelTests : UiSceneFixture
{
    private TutorialManager Manager => TutorialManager.Instance!;

    private List<string> Triggered => Save.TutoEventsTriggered;

    private BattleField Board => Controller.CurrentBattleField!;

    private void StartSecondLevel(params string[] ids)
    {
        // The save is written before StartUi because the level to open is read from it.
        // CurrentLevel 2 goes with index 1, the second entry.
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = 2;
        save.CampaignProgression.CurrentLevelIndex = 1;
        WriteSave(save);
        // The added "End" step is never reached by the hooks, so the tutorial stays open while
        // they fire.
        Tutorial = TutoSteps.Ids([.. ids, "End"]);
        StartUi();
    }

    private EnemyUnit Enemy(Func<EnemyUnit, bool> which) => Board.CurrentLevel!.GetComponentsInChildren<EnemyUnit>().First(which);

    [Fact]
    public void The_first_zone_freed_by_its_button_then_automated_and_collected_triggers_each_id_in_turn()
    {
        StartSecondLevel("DropZoneLiberateButtonClicked", "DropZoneLiberated", "DropZoneAutomated", "DropZoneCollected");
        var zone = Board.CurrentLevel!.DropZones[0];
        // The level's zone enemy stands on the zone: the zone is freed once it falls.
        Enemy(e => e.TutorialID == "DZEnemy").DealDamage(1e12, true, false);
        zone.Init();

        zone.DropZoneButton!.OnLiberateButtonClicked();
        Assert.Equal(["DropZoneLiberateButtonClicked"], Triggered);
        // The click is closed off before the zone is freed directly, so no popup is left open over
        // the later steps.
        UIController.Instance!.CloseAllPopUps();
        zone.OnLiberate();
        zone.Automate();
        zone.Save!.ElapsedTime = 1e6f;
        zone.Collect();
        // An automated zone's commander waves before the payout.
        StepUntil(Time.time + 1f);

        Assert.Equal(["DropZoneLiberateButtonClicked", "DropZoneLiberated", "DropZoneAutomated", "DropZoneCollected"], Triggered);
    }

    /// <summary>
    /// A null id stands for the door, which is found by IsDoor and not by a TutorialID.
    /// </summary>
    public static TheoryData<string?, string> TutorialEnemies => new()
    {
        { "DZEnemy", "DropZoneCleared" },
        { "DZCrate", "DZCrateDestroyed" },
        { null, "Door2Destroyed" },
    };

    [Theory]
    [MemberData(nameof(TutorialEnemies))]
    public void A_tutorial_enemy_of_the_second_level_triggers_its_id_when_it_dies(string? tutorialID, string id)
    {
        StartSecondLevel("DropZoneCleared", "DZCrateDestroyed", "Door2Destroyed");
        var enemy = tutorialID is null ? Enemy(e => e.IsDoor) : Enemy(e => e.TutorialID == tutorialID);

        // The damage is far above any health, so one hit kills and the hook fires in the same
        // call.
        enemy.DealDamage(1e12, true, false);

        Assert.Equal([id], Triggered);
    }

    [Fact]
    public void The_zones_hooks_ask_for_the_tutorial_and_the_second_level()
    {
        StartSecondLevel("DropZoneLiberated");
        // Running the end step closes the tutorial, so freeing the zone afterwards must add
        // nothing even though a step with its id exists.
        Manager.TriggerEvent("End", false);
        var zone = Board.CurrentLevel!.DropZones[0];
        zone.Init();

        zone.OnLiberate();
        EngineLoop.Step(Frame);

        Assert.Equal(["End"], Triggered);
    }
}
