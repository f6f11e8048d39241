/*
 * Covers callbacks whose effect reaches beyond one flag: saving, giving items, the van's arrival,
 * camera moves and events started later. Tests that concern a restart write a save file before
 * StartUi, which then loads it. Those that concern timing step the loop to just before and just
 * after the expected moment, often with a changed time scale to tell real time from game time.
 * TutoSteps supplies small tutorials where the authored one would get in the way.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TutorialCallbacksFlowTests : TutorialCallbacksFixture
{
    /// <summary>
    /// Reads and parses the file again on each access, and is null while no save exists. A test
    /// that checks several values should keep the result.
    /// </summary>
    private KVSave? Written => File.Exists(SavePath) ? JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath)) : null;

    [Fact]
    public void Save_writes_the_whole_state_in_the_same_frame_during_the_tutorial()
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        StartUi();
        Tuto.EndTutoEvent = "Level3";
        Assert.True(TutorialManager.InTuto);
        Save.HardCurrencyBalance = 77;
        Save.Inventory.Add("boost_12h");
        // Asks for a save beforehand, so the last check shows that the callback also settles the
        // pending request.
        Controller.RequireSave(false);

        Call("Save");

        // No frame is stepped after the call, so the file must have been written within it.
        var written = Written!;
        Assert.Equal(77, written.HardCurrencyBalance);
        Assert.Equal(["boost_12h"], written.Inventory);
        Assert.False(Controller.IsSavePending);
    }

    [Theory]
    [InlineData("boost_12h|3", 3)]
    [InlineData("boost_12h|0", 0)]
    [InlineData("boost_12h|-2", 0)]
    public void Items_are_given_count_times_and_none_for_a_count_below_one(string itemAndCount, int copies)
    {
        StartUi();
        // One copy is already held, hence the copies + 1 below. With a count of -2 this shows that
        // nothing is taken away either.
        Save.Inventory.Add("boost_12h");

        Call("GiveItems", itemAndCount);

        Assert.Equal(copies + 1, Controller.GetItemCountInInventory("boost_12h"));
    }

    [Fact]
    public void The_van_drives_in_after_six_tenths_of_a_real_second_and_then_drops_the_levels_start_gifts()
    {
        StartUi();
        var van = Board.CurrentLevel!.Van!;
        var parked = van.transform.position.X;
        var gifts = Board.CurrentLevel.StartLevelGifts.Count;
        var loots = Level.Loots.Count;
        // At four times the speed the two clocks part: the wait runs in real seconds, while the
        // drive runs in game time and ends four times sooner.
        Time.timeScale = 4f;

        Call("HQArrival");
        StepReal(0.5f);
        // 0.5 real seconds is still within the wait of 0.6. Counted in game time it would have
        // been 2 seconds, and the van would have left.
        Assert.Equal(parked, van.transform.position.X);
        StepReal(0.2f);
        // At 0.7 seconds the van has been driving for about 0.1, so it is still well to the right
        // of its parking place and no gift has dropped.
        Assert.True(van.transform.position.X > Van.ArrivalToX + 1f, "the van comes in from the right edge");
        Assert.Equal(loots, Level.Loots.Count);

        StepReal(Van.ArrivalDuration / 4f);
        Assert.Equal(Van.ArrivalToX, van.transform.position.X);
        // With no gifts the count below would match even if nothing had been dropped.
        Assert.True(gifts > 0);
        Assert.Equal(loots + gifts, Level.Loots.Count);
    }

    [Theory]
    [InlineData(true, Van.ArrivalFromX)]
    [InlineData(false, Van.ArrivalToX)]
    public void A_new_tutorial_level_keeps_its_van_off_screen_until_it_is_brought_in(bool inTutorial, float startX)
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        StartUi();
        // The end event has to be set before GoToNextLevel, because being in the tutorial decides
        // where the new level's van starts.
        Tuto.EndTutoEvent = inTutorial ? "Level3" : null;

        Controller.GoToNextLevel();
        EngineLoop.Step(Frame);

        var van = Board.CurrentLevel!.Van!;
        Assert.Equal(2, Controller.CurrentProgressionSave!.CurrentLevel);
        Assert.Equal(startX, van.transform.position.X);
        // Run in both cases: a van already parked must also end at its place after the arrival.
        Call("HQArrival");
        StepReal(TutorialManager.HQArrivalDelay + Van.ArrivalDuration + 0.2f);
        Assert.Equal(Van.ArrivalToX, van.transform.position.X);
    }

    [Fact]
    public void A_card_forced_by_a_guided_upgrade_is_forgotten_when_the_game_starts_again()
    {
        var save = new KVSave();
        // The forced card goes into the save on disk, as if the game had stopped in the middle of
        // the guided upgrade.
        save.CampaignLevel.ForcedCard = "jeep_profits";
        WriteSave(save);

        StartUi();
        Ui.OpenCardList();
        EngineLoop.Step(Frame);
        Ui.PopUpCardList!.CloseWithBackButton();
        EngineLoop.Step(Frame);

        Assert.Null(Level.ForcedCard);
        Assert.False(Ui.IsPopupOpened);
    }

    [Fact]
    public void A_hand_a_step_owned_before_the_game_stopped_no_longer_keeps_the_hints_off()
    {
        WriteSave(new KVSave { HandSetByTuto = true });

        StartUi();
        StepReal(1f);

        Assert.False(Save.HandSetByTuto);
        // A target other than 0 shows that the automatic hints work again, not just that the flag
        // was cleared.
        Assert.NotEqual(0, Tuto.HintTarget);
    }

    [Theory]
    [InlineData("FocusOnCardsListButton")]
    [InlineData("GuideToUpgradeJeepProfits")]
    public void What_a_first_level_step_without_dialogue_sets_as_the_game_starts_is_not_taken_for_a_stale_leftover(string call)
    {
        // The first step runs its callbacks while the game starts, the same moment at which
        // leftovers from a save are cleared. The clearing has to come first, or it would wipe what
        // this step has just set.
        Tutorial = TutoSteps.Of("End", TutoSteps.Step("Level1", "", null, new TutoCallbackEntry { Call = call }), TutoSteps.Step("End"));

        StartUi();
        StepReal(0.5f);

        // Each case checks both values, so the callback under test must set its own and leave the
        // other alone.
        Assert.Equal(call == "FocusOnCardsListButton", Save.HandSetByTuto);
        Assert.Equal(call == "GuideToUpgradeJeepProfits" ? TutorialManager.GuidedUpgradeCardID : null, Level.ForcedCard);
    }

    [Fact]
    public void A_forced_card_is_let_go_on_demand()
    {
        StartUi();
        Level.ForcedCard = "jeep_profits";

        Call("ResetForcedCard");

        Assert.Null(Level.ForcedCard);
    }

    [Fact]
    public void The_scroll_position_is_locked_and_reached_in_half_a_second()
    {
        StartUi();
        var target = Controller.CameraFrontLineTarget!;
        var from = target.localPosition.Z;

        Call("SetScrollPositionAndLockScrolling", 12);

        Assert.True(Level.LockScrolling);
        EngineLoop.Step(TutorialManager.ScrollPositionSeconds / 2f);
        // Half way through, the target must have left its start and not yet arrived. Min and Max
        // allow for a start on either side of 12.
        Assert.InRange(target.localPosition.Z, MathF.Min(from, 12f) + 0.01f, MathF.Max(from, 12f) - 0.01f);
        EngineLoop.Step(TutorialManager.ScrollPositionSeconds / 2f);
        Assert.Equal(12f, target.localPosition.Z, 3);
    }

    [Fact]
    public void The_gameplay_framing_comes_back_even_with_the_game_paused()
    {
        StartUi();
        var rig = CameraRig.Instance!;
        // Moves the camera 30 away from its preset, so that the return is a real movement. With
        // the time scale at 0, only a tween on real time can finish it.
        rig.SetHeight(Controller.GamePreset.CameraHeight.Value + 30f);
        Time.timeScale = 0f;

        Call("ResetGameplayCameraPresetOffset");
        StepReal(Controller.GamePreset.CameraHeight.Duration + 0.2f);

        Assert.Equal(Controller.GamePreset.CameraHeight.Value, rig.YRotation!.localPosition.Y, 3);
    }

    [Fact]
    public void A_delayed_event_waits_its_real_seconds_read_with_a_point_under_a_comma_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            StartUi();
            // Applies a tutorial that has a step called Next, so the delayed event has something
            // to trigger.
            Tuto.Apply(TutoSteps.Ids("Next", "End"));
            Time.timeScale = 0f;

            Call("TriggerEventAfterXSeconds", "Next|1.5");
            StepReal(1.4f);
            Assert.DoesNotContain("Next", Save.TutoEventsTriggered);
            // 1.4 and 0.2 make 1.6 seconds, just past the 1.5 asked for. The game is paused
            // throughout, so the wait can't run in game time.
            StepReal(0.2f);
            Assert.Contains("Next", Save.TutoEventsTriggered);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void An_event_after_the_dialogue_runs_at_once_and_only_once()
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        StartUi();
        Tuto.Apply(TutoSteps.Of("End", TutoSteps.Step("Next", callbacks: new TutoCallbackEntry { Call = "GiveItems", Arg = TutoArgument.Of("boost_12h|1") }), TutoSteps.Step("End")));

        // No dialogue is showing, so there is nothing to wait for and no frame is stepped before
        // the checks.
        Call("TriggerEventAfterDialogue", "Next");
        Call("TriggerEventAfterDialogue", "Next");

        Assert.Equal(["Next"], Save.TutoEventsTriggered);
        // The step gives one item each time it runs, so a single copy shows that the second call
        // did not run it again.
        Assert.Equal(1, Controller.GetItemCountInInventory("boost_12h"));
    }
}
