/*
 * Checks that events in play record the right tutorial ids, in the right order and no more often
 * than they should. BeginWith defines a step for each id and starts the game; a test then buys,
 * merges, kills, drags or collects, and reads Save.TutoEventsTriggered. Some ids belong to one
 * level or to the time before the tutorial ends, and others wait for popups to close. Starting the
 * game already records the id of its level, which is why exact lists begin with "Level1".
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The gameplay hooks, reached through their real call sites in the game scene, and the ids they trigger.</summary>
public sealed class TutorialHooksTests : BoardFixture
{
    /// <summary>
    /// The steps a test gets by default. An id needs a step here to be recorded, so a check that an
    /// id is absent means something only if the id is in this list.
    /// </summary>
    private static readonly string[] _hookIds =
    [
        "Level1", "Level1_Over", "Level2", "Level3_e", "Level3_Over_e", "Merged5", "Merged7", "FirstHurt", "BoughtUnit", "PlaceOnThirdColumn",
        "FirstEnemyKilled", "BoardCleared", "DoorDestroyed", "FirstLootCollected", "FirstBoxCollected", "FirstGrenadeCollected",
        "TutoChestLootCollected", "CardGained:falcon_eye", "CardUpgraded:falcon_eye_2", "End",
    ];

    private TutorialManager Manager => TutorialManager.Instance!;

    /// <summary>
    /// The save's own list in the order of triggering, so tests can compare whole sequences.
    /// </summary>
    private List<string> Triggered => Save.TutoEventsTriggered;

    private void BeginWith(params string[] ids)
    {
        // The steps must be set before Begin starts the game, as the level's own id is triggered
        // during the start. No arguments means the full list.
        Tutorial = TutoSteps.Ids(ids.Length == 0 ? _hookIds : ids);
        Begin();
    }

    /// <summary>
    /// A fresh copy on each read, lowest row first, so a test can kill enemies while walking
    /// through it.
    /// </summary>
    private List<EnemyUnit> SectionEnemies => [.. Board.SectionEnemies.OrderBy(e => e.Save!.Z)];

    private static void Kill(EnemyUnit enemy) => enemy.DealDamage(1e12, true, false);

    [Fact]
    public void A_level_start_triggers_its_id_once_per_saved_game_and_an_event_campaign_appends_its_mark()
    {
        BeginWith();
        Assert.Equal(["Level1"], Triggered);

        // The restart starts level 1 again, yet its id must not be added a second time.
        Game.RestartLevel();
        // The flag marks an event campaign and adds "_e" to both the start id and the over id.
        Manager.OnLevelStarted(3, true);
        Manager.OnDoorGotDestroyed(3, true);

        Assert.Equal(["Level1", "Level3_e", "Level3_Over_e"], Triggered);
    }

    [Fact]
    public void The_last_barricade_blown_up_triggers_the_levels_over_id()
    {
        BeginWith();
        // The door may be among the starting units or the section's enemies, so both are searched.
        var door = Board.StartingUnits.Concat(Board.SectionEnemies).First(e => e.IsDoor);

        door.DestroyBarricade(true, out _);

        Assert.Contains("Level1_Over", Triggered);
    }

    [Fact]
    public void Only_a_merge_to_a_level_never_merged_before_triggers_its_id()
    {
        BeginWith();
        // With 6 as the record, two soldiers of level 4 make a 5, which is not new and stays
        // silent. Two of level 6 make a 7, which triggers its id and raises the record to 7.
        Game.CurrentProgressionSave!.HighestMergedUnitLevel = 6;

        Game.MergeUnits(SoldierOn(0, 5, 4), SoldierOn(1, 5, 4));
        Assert.DoesNotContain("Merged5", Triggered);
        Game.MergeUnits(SoldierOn(2, 5, 6), SoldierOn(3, 5, 6));

        Assert.Contains("Merged7", Triggered);
        Assert.Equal(7, Game.CurrentProgressionSave.HighestMergedUnitLevel);
    }

    [Fact]
    public void On_the_first_level_a_soldier_put_down_on_the_third_column_triggers_its_id_and_a_tracked_grenade_does_not()
    {
        BeginWith();
        Manager.TrackGrenade(true);
        var grenade = GrenadeOn(0, 6);
        DragAndDrop(0, 6, 3, 6);
        // Proves that the drag really moved the grenade, so the missing id is not due to a failed
        // drop.
        Assert.Same(grenade, SlotAt(3, 6).Item);
        Assert.DoesNotContain("PlaceOnThirdColumn", Triggered);

        SoldierOn(0, 5);
        // Columns count from 0 here: landing on 2 triggers nothing, and 3 is the one that counts.
        DragAndDrop(0, 5, 2, 5);
        Assert.DoesNotContain("PlaceOnThirdColumn", Triggered);
        DragAndDrop(2, 5, 3, 5);
        Assert.Contains("PlaceOnThirdColumn", Triggered);
    }

    [Fact]
    public void A_bought_soldier_triggers_its_id()
    {
        BeginWith();

        UIController.Instance!.TroopShop!.OnBuyTroopButtonClicked();

        Assert.Single(Level.PlayerUnits);
        Assert.Contains("BoughtUnit", Triggered);
    }

    [Fact]
    public void On_the_first_level_enemy_deaths_trigger_the_first_kill_the_cleared_board_and_the_door()
    {
        BeginWith();
        var enemies = SectionEnemies.Where(e => !e.IsDoor).ToList();
        // This tag is what makes the enemy's death record "FirstEnemyKilled".
        enemies[0].TutorialID = "FirstEnemy";

        Kill(enemies[0]);
        Assert.Equal(["Level1", "FirstEnemyKilled"], Triggered);
        foreach (var enemy in enemies.Skip(1))
        {
            // Stops with two units left in the section, so that the next kill is the one that
            // should clear the board.
            if (Board.SectionEnemies.Count == 2) break;
            Kill(enemy);
        }

        Assert.DoesNotContain("BoardCleared", Triggered);
        // The enemies are read again, since the earlier list still holds the ones killed in the
        // loop.
        var last = SectionEnemies.First(e => !e.IsDoor && !e.IsDead());
        Kill(last);
        Assert.Contains("BoardCleared", Triggered);
    }

    [Fact]
    public void On_the_first_level_the_door_breaking_with_others_standing_triggers_its_id()
    {
        BeginWith();
        // Two units is the count at which the test above expects "BoardCleared", so the door has
        // to break at a different count for its own id to be checked.
        Assert.NotEqual(2, Board.SectionEnemies.Count);

        Kill(SectionEnemies.First(e => e.IsDoor));

        Assert.Contains("DoorDestroyed", Triggered);
    }

    [Fact]
    public void After_the_tutorial_the_hooks_that_ask_for_it_fall_silent_and_the_others_still_trigger()
    {
        BeginWith();
        // Triggering "End" finishes the tutorial, so what follows happens after it.
        Manager.TriggerEvent("End", false);
        SectionEnemies[0].TutorialID = "FirstEnemy";

        Kill(SectionEnemies[0]);
        SoldierOn(0, 5);
        DragAndDrop(0, 5, 3, 5);
        // The record of 4 makes the merged 5 new. The tagged kill and the drop on column 3 add
        // nothing, while the merge still records its id.
        Game.CurrentProgressionSave!.HighestMergedUnitLevel = 4;
        Game.MergeUnits(SoldierOn(0, 6, 4), SoldierOn(1, 6, 4));

        Assert.Equal(["Level1", "End", "Merged5"], Triggered);
    }

    [Fact]
    public void Loot_of_the_first_level_triggers_the_first_loot_box_and_grenade_ids()
    {
        BeginWith();
        Collect(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 5), Loot.BoxType.None, 0, 5);
        Collect(new RewardDefinition(RewardDefinition.RewardType.Unit, 1), Loot.BoxType.Classic, 1, 5);
        // The grenade also comes in a Classic box but adds only its own id; the exact list below
        // shows one new id for each pickup.
        Collect(new RewardDefinition(RewardDefinition.RewardType.PowerUp, 1, "GrenadePU"), Loot.BoxType.Classic, 2, 5);

        Assert.Equal(["Level1", "FirstLootCollected", "FirstBoxCollected", "FirstGrenadeCollected"], Triggered);
    }

    [Fact]
    public void A_chest_collected_on_the_second_level_triggers_its_id()
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = 2;
        save.CampaignProgression.CurrentLevelIndex = 1;
        WriteSave(save);
        BeginWith();

        Collect(new RewardDefinition(RewardDefinition.RewardType.Chest, 1, "wooden_chest"), Loot.BoxType.None, 0, 5);

        // Compares the first two ids and ignores anything triggered after them.
        Assert.Equal(["Level2", "TutoChestLootCollected"], Triggered.Take(2));
    }

    /// <summary>
    /// Drops a reward on a cell and picks it up as a player would. The loot is read back from that
    /// cell, so the cell has to be free beforehand.
    /// </summary>
    private void Collect(RewardDefinition reward, Loot.BoxType box, int x, int z)
    {
        Game.DropLootAt(reward, box, x, z, Vector3.Zero);
        var loot = (Loot)SlotAt(x, z).Item!;
        // Parks the pointer off the screen and unpressed, so that the frame stepped next does not
        // act on the board by itself.
        Input.SetPointer(new Vector2(-100f, -100f), false);
        EngineLoop.Step(Frame);
        loot.OnClick(null);
        // Closes whatever the reward opened, then steps a frame so that ids waiting for popups can
        // trigger.
        UIController.Instance!.CloseAllPopUps();
        EngineLoop.Step(Frame);
    }

    [Fact]
    public void A_card_gained_triggers_its_id_only_once_every_popup_has_closed()
    {
        BeginWith();
        var ui = UIController.Instance!;
        // The popup opens before the card is gained, so the id has to wait from the start.
        ui.PopUpSettings!.Open();

        CardUtility.GainCard(Save.CampaignProgression, "falcon_eye", 1);
        StepUntil(Time.time + 0.5f);
        Assert.DoesNotContain("CardGained:falcon_eye", Triggered);
        ui.PopUpSettings.Close();
        EngineLoop.Step(Frame);

        Assert.Contains("CardGained:falcon_eye", Triggered);
    }

    [Fact]
    public void A_card_upgraded_triggers_its_id_with_the_new_level_once_the_upgrade_popup_has_closed()
    {
        BeginWith();
        var ui = UIController.Instance!;
        // The card has to be in the deck before the popup can be opened on it.
        CardUtility.GainCard(Save.CampaignProgression, "falcon_eye", 1);
        ui.PopUpCardUpgrade!.Open(Game.CurrentDeck!.GetCardByID("falcon_eye")!);

        // Reports the upgrade straight to the economy host; the new level 2 becomes the "_2" at
        // the end of the id.
        EconomyHost.Current!.OnCardUpgraded("falcon_eye", 2);
        StepUntil(Time.time + 0.5f);
        Assert.DoesNotContain("CardUpgraded:falcon_eye_2", Triggered);
        ui.PopUpCardUpgrade.ClosePopup();
        EngineLoop.Step(Frame);

        Assert.Contains("CardUpgraded:falcon_eye_2", Triggered);
    }

    [Fact]
    public void The_first_wounded_soldier_is_followed_by_the_camera_for_its_step_and_given_back_when_the_step_ends()
    {
        BeginWith();
        var rig = CameraRig.Instance!;
        var soldier = SoldierOn(0, 5);

        soldier.DealDamage(1e12);

        Assert.Contains("FirstHurt", Triggered);
        // When the damage call returns, the id is recorded and the camera is already back on the
        // front line target.
        Assert.Same(Game.CameraFrontLineTarget, rig.Target);
        SoldierOn(1, 5).DealDamage(1e12);
        // A second wounded soldier must not add the id again, so exactly one entry is allowed.
        Assert.Single(Triggered, "FirstHurt");
        Assert.Same(Game.CameraFrontLineTarget, rig.Target);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_wounded_soldier_leaves_the_camera_alone_without_a_step_to_show_or_under_a_popup(bool withStep, bool popupOpen)
    {
        // The first case has no step for "FirstHurt"; the second has one but a popup is open.
        // Either is enough to keep both the camera and the id untouched.
        BeginWith(withStep ? ["FirstHurt", "End"] : ["End"]);
        if (popupOpen) UIController.Instance!.PopUpSettings!.Open();
        var rig = CameraRig.Instance!;
        var before = rig.Target;

        SoldierOn(0, 5).DealDamage(1e12);

        Assert.Same(before, rig.Target);
        Assert.DoesNotContain("FirstHurt", Triggered);
    }
}
