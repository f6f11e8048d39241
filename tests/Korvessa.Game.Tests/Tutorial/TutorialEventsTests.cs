/*
 * Starts the game scene with a small tutorial set through the Tutorial property, then triggers
 * steps by id on the manager. A step's effects are read from four places: the save's
 * TutoEventsTriggered, the analytics events sent, the log, and the save file on disk. Tutorial and
 * any prepared save must be set before StartGame, which reads them. Many steps use callback names
 * that do not exist, because each one run leaves a log line with its name.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Korvessa.Game.Tests;

/// <summary>Running a step in the real scene: once per saved game, forced runs, analytics, the save, the skip.</summary>
public sealed class TutorialEventsTests : GameSceneFixture
{
    private TutorialManager Manager => TutorialManager.Instance!;

    /// <summary>
    /// Events are counted only where this provider is listed first, so the same key sent to another
    /// provider does not add to the count.
    /// </summary>
    private IEnumerable<SentEvent> Sent(string key) => Hub.Sent.Where(e => e.Key == key && e.Providers?[0] == "GoogleVelalytics");

    /// <summary>
    /// Reads the file again, so it shows what a restart would find and not the state in memory.
    /// </summary>
    private KVSave SavedOnDisk() => JSONUtils.LoadJson<KVSave>("save.json")!;

    [Fact]
    public void A_level_start_step_without_a_dialogue_keeps_the_controls_it_hides_hidden()
    {
        // "Level1" is triggered by the level start itself, not by the test. Its dialogue id is
        // empty, so the callbacks run straight away and nothing later may show the controls again.
        Tutorial = TutoSteps.Of("End",
            TutoSteps.Step("Level1", "", null,
                new TutoCallbackEntry { Call = "ShowSmallButtons", Arg = TutoArgument.Of(false) },
                new TutoCallbackEntry { Call = "SetPassiveIncomeActivity", Arg = TutoArgument.Of(false) }),
            TutoSteps.Step("End"));
        StartGame();
        EngineLoop.Step(Frame);

        var ui = UIController.Instance!;
        Assert.False(ui.SmallButtonsRoot!.activeSelf);
        Assert.False(ui.IncomeUI!.sceneObject.activeSelf);
    }

    [Fact]
    public void An_id_runs_its_step_once_per_saved_game_and_a_forced_id_every_time_without_being_saved()
    {
        Tutorial = TutoSteps.Ids("A", "B", "End");
        StartGame();

        Manager.TriggerEvent("A", false);
        Manager.TriggerEvent("A", false);
        // B is forced twice and reported twice, while A is asked for twice and reported once. The
        // saved list keeps only A, because a forced run is remembered in the running game alone.
        Manager.TriggerEvent("B", true);
        Manager.TriggerEvent("B", true);
        Manager.TriggerEvent("NoSuchStep", false);
        EngineLoop.Step(Frame);

        Assert.Equal(["A"], Save.TutoEventsTriggered);
        Assert.Equal(["A", "B", "B"], Sent("TutoStepReached").Select(e => (string)e.Parameters!["StepID"]!));
        // A forced run still counts in the running game.
        Assert.True(Save.HasTriggeredTuto("B"));
        Assert.False(Save.HasTriggeredTuto("NoSuchStep"));
    }

    [Fact]
    public void Only_the_first_of_two_steps_sharing_an_id_ever_runs()
    {
        // Both callbacks are unknown names, so the log tells which of the two steps ran.
        Tutorial = TutoSteps.Of("End",
            TutoSteps.Step("A", callbacks: new TutoCallbackEntry { Call = "FirstOfA" }),
            TutoSteps.Step("A", callbacks: new TutoCallbackEntry { Call = "SecondOfA" }),
            TutoSteps.Step("End"));
        StartGame();
        using var log = Log.Capture();

        Manager.TriggerEvent("A", true);

        Assert.Contains(log.Entries, e => e.Message == "Unknown tutorial callback: FirstOfA");
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("SecondOfA", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_without_dialogue_runs_its_callbacks_in_order_in_the_same_frame_and_asks_for_a_save()
    {
        Tutorial = TutoSteps.Of("End",
            TutoSteps.Step("A", callbacks: [new TutoCallbackEntry { Call = "One" }, new TutoCallbackEntry { Call = "Two" }]),
            TutoSteps.Step("End"));
        StartGame();
        EngineLoop.Step(Frame);
        // Set by hand to show that starting a step clears it.
        Save.HandSetByTuto = true;
        using var log = Log.Capture();

        Manager.TriggerEvent("A", false);

        Assert.Equal(["Unknown tutorial callback: One", "Unknown tutorial callback: Two"],
            log.Entries.Where(e => e.Message.StartsWith("Unknown tutorial callback", StringComparison.Ordinal)).Select(e => e.Message));
        // The step only asks for a save; the pending flag is checked in the same frame, before any
        // engine step could write it.
        Assert.True(Controller.IsSavePending);
        Assert.False(Save.HandSetByTuto);
    }

    [Fact]
    public void A_dialogue_the_text_lacks_skips_the_steps_callbacks_but_leaves_its_id_marked()
    {
        Tutorial = TutoSteps.Of("End", TutoSteps.Step("A", "NoSuchDialogue", null, new TutoCallbackEntry { Call = "Never" }), TutoSteps.Step("End"));
        StartGame();
        using var log = Log.Capture();

        // The id is marked before the dialogue is looked up, so a missing text costs the step its
        // callbacks but the step is not tried again.
        Manager.TriggerEvent("A", false);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "There is no dialogue with DialogueID: NoSuchDialogue");
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Never", StringComparison.Ordinal));
        Assert.Equal(["A"], Save.TutoEventsTriggered);
    }

    [Fact]
    public void Steps_report_the_time_since_start_and_the_end_reports_the_saved_play_time()
    {
        // A fake clock makes the 42 seconds exact. Time.RealClock is static, so the finally block
        // must put the system clock back or later tests would run on a stopped clock.
        var clock = new FakeTimeProvider();
        Time.RealClock = clock;
        try
        {
            Tutorial = TutoSteps.Ids("A", "End");
            StartGame();
            // The play time differs clearly from the 42 seconds since start, so each report shows
            // which of the two it used.
            Save.PlayTime = 1234f;
            clock.Advance(TimeSpan.FromSeconds(42));

            Manager.TriggerEvent("A", false);
            Manager.TriggerEvent("End", false);
            EngineLoop.Step(Frame);

            var reached = Sent("TutoStepReached").ToList();
            Assert.Equal(42f, reached[0].Value, 1);
            // The end step is past the tutorial already: its own report and the finish give the play time.
            Assert.Equal(1234f, reached[1].Value);
            Assert.Equal(1234f, Assert.Single(Sent("TutoFinished")).Value);
            Assert.False(TutorialManager.InTuto);
        }
        finally
        {
            Time.RealClock = TimeProvider.System;
        }
    }

    [Fact]
    public void A_forced_end_is_saved_so_the_tutorial_stays_over_after_a_restart()
    {
        Tutorial = TutoSteps.Ids("A", "End");
        StartGame();

        // Forced runs are normally not saved, and the end step is the exception: without it the
        // tutorial would start again after a restart.
        Manager.TriggerEvent("End", true);
        // Eight seconds of game time let the requested save reach the disk before the file is
        // read.
        StepUntil(Time.time + 8f);

        Assert.False(TutorialManager.InTuto);
        Assert.Equal(["End"], Save.TutoEventsTriggered);
        Assert.False(SavedOnDisk().InTuto("End"));
    }

    [Fact]
    public void Skipping_ends_the_tutorial_at_once_and_saves_it_adding_only_the_missing_ids_in_order()
    {
        var save = new KVSave();
        // B is done already and "Gone" matches no step. Skipping keeps both where they are and
        // appends A, C and End in step order, giving B, Gone, A, C, End.
        save.TutoEventsTriggered.AddRange(["B", "Gone"]);
        WriteSave(save);
        Tutorial = TutoSteps.Ids("A", "B", "C", "End");
        StartGame();
        Assert.True(TutorialManager.InTuto);

        DebugConsole.Run("SkipTuto");

        Assert.False(TutorialManager.InTuto);
        Assert.Equal(["B", "Gone", "A", "C", "End"], Save.TutoEventsTriggered);
        // No engine step runs after the command, so the file is there only if skipping writes it
        // immediately.
        var written = SavedOnDisk();
        Assert.Equal(Save.TutoEventsTriggered, written.TutoEventsTriggered);
        Assert.False(written.InTuto("End"));
    }

    [Fact]
    public void A_hand_the_tutorial_held_when_the_game_was_saved_is_gone_after_a_restart_so_the_hints_take_over_again()
    {
        // The flag is saved as true, but the hand itself does not survive a restart. If the flag
        // stayed set, the hints would keep waiting for a hand that is not shown.
        var save = new KVSave { HandSetByTuto = true };
        save.TutoEventsTriggered.Add("A");
        save.CampaignLevel.SoftCurrencyBalance = new HugeNumber(1000);
        WriteSave(save);
        Tutorial = TutoSteps.Ids("A", "End");
        StartGame();
        StepUntil(Time.time + 0.5f);

        Assert.True(TutorialManager.InTuto);
        Assert.False(Save.HandSetByTuto);
        Assert.Equal(TutorialManager.BuyHint, Manager.HintTarget);
        Assert.True(UIController.Instance!.TutoHand2D!.IsActive);
    }

    [Fact]
    public void An_entry_of_the_saved_list_that_is_no_event_id_is_ignored_and_the_rest_of_the_save_loads()
    {
        // Of the seven entries, the number, the null, the empty text, the object and the second A
        // are dropped. "Unknown" stays, since a text is kept even when no step has that id.
        File.WriteAllText(SavePath, """{"HardCurrencyBalance":77,"TutoEventsTriggered":["A",5,null,"",{"x":1},"A","Unknown"]}""");
        Tutorial = TutoSteps.Ids("A", "End");
        StartGame();

        Assert.Equal(77, Save.HardCurrencyBalance);
        Assert.Equal(["A", "Unknown"], Save.TutoEventsTriggered);
        Assert.True(TutorialManager.InTuto);
        // A was read from the save as done, so asking for it again reports nothing.
        Manager.TriggerEvent("A", false);
        EngineLoop.Step(Frame);
        Assert.Empty(Sent("TutoStepReached"));
    }

    [Fact]
    public void Without_a_tutorial_the_game_is_never_in_it_and_steps_do_nothing()
    {
        Tutorial = TutorialData.None;
        StartGame();

        Manager.TriggerEvent("Level1", false);

        Assert.False(TutorialManager.InTuto);
        Assert.Empty(Save.TutoEventsTriggered);
        // Saving must still work without a tutorial, so the save file has to appear after a short
        // run.
        StepUntil(Time.time + 0.5f);
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_tutorial_file_that_cannot_be_used_leaves_no_tutorial_and_lifts_what_an_earlier_run_of_it_locked()
    {
        var save = new KVSave();
        // These are the locks a step may leave in the save. With no tutorial, no later step would
        // lift them, and the player would stay stuck.
        save.CampaignLevel.BuyButtonLocked = true;
        save.CampaignLevel.PlayerMovesLocked = true;
        save.CampaignLevel.ForcedSlots = [(3, 5)];
        save.CampaignLevel.EnableShop = false;
        save.CampaignLevel.BlockHCForMissingResources = true;
        WriteSave(save);
        // Applying null when the scene has loaded puts the manager in the state a rejected
        // tutorial file leaves it in, before the first frame runs.
        SceneManager.sceneLoaded += (_, _) => TutorialManager.Instance?.Apply(null);
        StartGame();
        EngineLoop.Step(Frame);

        Assert.Null(Manager.EndTutoEvent);
        Assert.False(TutorialManager.InTuto);
        var level = Controller.CurrentLevelSave!;
        Assert.Equal((false, false, 0, true, false),
            (level.BuyButtonLocked, level.PlayerMovesLocked, level.ForcedSlots.Count, level.EnableShop, level.BlockHCForMissingResources));
        // The footer was drawn before the locks were lifted.
        Assert.Equal(ButtonColor.Orange, UIController.Instance!._shopButton!.KVButton!.Color);
    }

    [Fact]
    public void Skipping_mid_tutorial_lifts_what_its_steps_locked_and_takes_the_hand_away()
    {
        Tutorial = TutoSteps.Ids("A", "End");
        StartGame();
        EngineLoop.Step(Frame);
        // The level's save object is held from before the skip, so the final checks read the same
        // object that was locked.
        var level = Controller.CurrentLevelSave!;
        level.BuyButtonLocked = true;
        level.LockScrolling = true;
        level.PlayerMovesLocked = true;
        level.ForcedSlots = [(3, 6)];
        Manager.EnableShopCardListWheelAndEvent(false);
        var hand = UIController.Instance!.TutoHand2D!;
        // The hand is put on a plain object, so only the skip can take it away.
        hand.ActivateHand(new SceneObject("Spot").transform);
        Save.HandSetByTuto = true;

        DebugConsole.Run("SkipTuto");
        EngineLoop.Step(Frame);

        Assert.Equal((false, false, false, 0, true),
            (level.BuyButtonLocked, level.LockScrolling, level.PlayerMovesLocked, level.ForcedSlots.Count, level.EnableShop));
        Assert.Equal(ButtonColor.Orange, UIController.Instance._shopButton!.KVButton!.Color);
        Assert.False(hand.IsActive);
        Assert.False(Save.HandSetByTuto);
    }

    [Fact]
    public void Releasing_the_camera_follows_the_front_line_again_and_eases_the_speed_limit_back_in_a_second()
    {
        Tutorial = TutoSteps.Ids("End");
        StartGame();
        var rig = CameraRig.Instance!;
        // The camera starts away from the front line with the tutorial's speed limit, so both must
        // change back.
        rig.Target = new SceneObject("Elsewhere").transform;
        rig.SpeedLimit = TutorialManager.TutoCameraSpeedLimit;

        Manager.ReleaseCameraTutoTarget();
        EngineLoop.StepSeconds(0.5f);
        // Halfway through the ease the limit must lie at least 1 inside both ends, which rules out
        // a jump at the start as well as a limit that has not moved.
        Assert.InRange(rig.SpeedLimit, TutorialManager.TutoCameraSpeedLimit + 1f, rig.DefaultSpeedLimit - 1f);
        EngineLoop.StepSeconds(0.6f);

        Assert.Same(Controller.CameraFrontLineTarget, rig.Target);
        // At 1.1 seconds in total the one-second ease is over, and the limit must be exactly the
        // default, not merely near it.
        Assert.Equal(rig.DefaultSpeedLimit, rig.SpeedLimit);
    }
}
