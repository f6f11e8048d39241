/*
 * Starts the real game scene and checks what start-up leaves behind: the save, the level, the
 * camera, the events sent and the controller's waiting callbacks. Most tests first put a save file
 * or a tutorial in place, then call StartGame and read the static Save, Settings and Controller
 * state. Whatever a test prepares has to exist before that call, because the start is what reads
 * it. Where time or frames matter, the test then steps the engine loop itself.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class StartupTests : GameSceneFixture
{
    [Fact]
    public void The_game_scene_comes_up_with_a_fresh_save_the_campaign_and_the_camera_on_its_preset()
    {
        Tutorial = TutorialData.None; // the file stays missing; the tutorial's own start is its tests' matter
        using var log = Log.Capture();
        var controller = StartGame();

        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        // The session is counted during the start, so a new save already reads 1 here, just as a
        // stored 41 reads 42 in the test for saved states.
        Assert.Equal(1, Save.SessionIdx);
        Assert.Equal("NotSet", Save.ABTestPanel);
        Assert.Contains("JSON> File not found save.json", log.Messages);
        // The next checks ask for the same objects, not equal ones: a controller working on a copy
        // would change a level or progression that the save never sees.
        Assert.Same(Settings.MainCampaignDefinition, controller.CurrentCampaignDefinition);
        Assert.Same(Save.CampaignLevel, controller.CurrentLevelSave);
        Assert.Same(Save.CampaignProgression, controller.CurrentProgressionSave);
        Assert.Same(Settings.MainCampaignDefinition!.Deck, controller.CurrentDeck);
        Assert.Same(controller, EconomyHost.Current);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(["LevelStart"], SentNames); // no panel yet: only the new level's start

        var rig = CameraRig.Instance!;
        Assert.Same(controller.CameraFrontLineTarget, rig.Target);
        Assert.Equal(rig.DefaultSpeedLimit, rig.SpeedLimit);
        var preset = Settings.GamePreset;
        Assert.Equal(preset.VerticalRotation.Value, rig.xRotation!.localEulerAngles.X, 3);
        // The camera hangs behind its pivot on the local Z axis, so a preset distance d shows up
        // as -d.
        Assert.Equal(-preset.CameraDistance.Value, rig.Camera!.transform.localPosition.Z, 3);
        Assert.Equal(preset.Offset.Value, rig.Offset!.localPosition);
        Assert.Equal(preset.FOV.Value, rig.Camera.fieldOfView, 3);
        Assert.Equal(new Vector3(3, 0, 4), rig.transform.position);
    }

    [Fact]
    public void Work_waiting_for_initialisation_runs_once_it_is_done()
    {
        // Loading the scene without StartGame keeps the controller uninitialised at this point, so
        // the callback below has to be queued; the empty list proves that it was.
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        var ran = new List<bool>();
        // The callback records the flag as it stands when it runs, so the single entry true shows
        // both that it ran once and that it ran after initialisation.
        Controller.WaitForInitializationAndDo(() => ran.Add(Controller.Initialized));
        // A null callback is accepted while waiting and must not disturb the one queued before it.
        Controller.WaitForInitializationAndDo(null);
        Assert.Empty(ran);
        // The limit of 30 frames turns a start that never finishes into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 30 && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        Assert.Equal([true], ran);

        Controller.WaitForInitializationAndDo(() => ran.Add(false));
        Assert.Equal([true, false], ran); // already initialised: at once
    }

    [Fact]
    public void A_saved_state_is_loaded_and_the_session_counted()
    {
        WriteSave(new KVSave { SessionIdx = 41, HardCurrencyBalance = 77 });
        StartGame();
        // 41 + 1 = 42, while the balance comes through unchanged, so the file was read and not
        // replaced by a new save.
        Assert.Equal(42, Save.SessionIdx);
        Assert.Equal(77, Save.HardCurrencyBalance);
    }

    [Fact]
    public void An_unreadable_save_is_moved_aside_and_the_previous_copy_used()
    {
        // The copy holds 12 and the main file 99, so the balance alone tells which of the two was
        // used.
        File.WriteAllText(SavePath + ".bak", JSONUtils.ToJson(new KVSave { HardCurrencyBalance = 12 }));
        // The text breaks off inside a property name. Its 99 is legible, but must not be taken
        // from a file that does not parse as a whole.
        File.WriteAllText(SavePath, """{"HardCurrencyBalance":99,"Campa""");
        using var log = Log.Capture();

        StartGame();

        Assert.Equal(12, Save.HardCurrencyBalance);
        Assert.Single(Directory.GetFiles(Folder, "save.json.corrupt-*"));
        Assert.Contains("JSON> Using the previous copy save.json.bak", log.Messages);
    }

    [Fact]
    public void An_unreadable_save_without_a_copy_starts_afresh_and_is_never_overwritten()
    {
        const string broken = """{"HardCurrencyBalance":99,"Campa""";
        File.WriteAllText(SavePath, broken);
        StartGame();
        // Saving is the step that could destroy the evidence: it writes the fresh state, and the
        // broken text must still be found unchanged under its other name.
        Controller.SaveImmediate();

        Assert.Equal(0, Save.HardCurrencyBalance);
        Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(Folder, "save.json.corrupt-*"))));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_at_start_survives_the_saves_that_follow()
    {
        WriteSave(new KVSave { HardCurrencyBalance = 77 });
        // FileShare.None makes the game's own attempt to open the file fail although the content
        // is good. The handle is released before the saves below, so those can write.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            StartGame();
        }

        Controller.SaveImmediate();
        // One save could leave the old content as the previous copy, and the next would then push
        // it out, so the second call is needed to show that it lasts.
        Controller.SaveImmediate();

        // Any name that begins with save.json will do, since only survival matters; temporary
        // files do not count as kept.
        var kept = Directory.GetFiles(Folder, "save.json*").Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Contains(kept, f => File.ReadAllText(f).Contains("\"HardCurrencyBalance\":77", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the saved panel, the panel already joined and the events expected before
    /// LevelStart. Panel B with A joined is refreshed and joined, B with B is only refreshed, and
    /// NotSet sends neither.
    /// </summary>
    public static TheoryData<string, string, string[]> PanelCases => new()
    {
        { "NotSet", "NotSet", [] },
        { "B", "A", ["RefreshPanel", "JoinPanel"] },
        { "B", "B", ["RefreshPanel"] },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void The_panel_is_reported_and_joined_once(string panel, string joined, string[] expected)
    {
        WriteSave(new KVSave { ABTestPanel = panel, joinedABTestPanel = joined });
        StartGame();
        EngineLoop.StepFrames(2);
        Assert.Equal([.. expected, "LevelStart"], SentNames);
        // Storing the joined panel is what prevents a second join: B over A becomes B over B, the
        // row that sends only a refresh, and the resume below relies on it.
        Assert.Equal(panel, Save.joinedABTestPanel);
        // The pipeline's copy carries the saved panel.
        Assert.All(Hub.Sent.Where(e => e.Providers?[0] == "GoogleVelalytics"), e => Assert.Equal(panel, e.Parameters!["Panel"]));

        // A resume reports the panel again but never joins twice.
        Hub.Sent.Clear();
        Application.SetPaused(true);
        Application.SetPaused(false);
        EngineLoop.StepFrames(2);
        Assert.Equal(panel == "NotSet" ? [] : ["RefreshPanel"], SentNames);
    }

    [Fact]
    public void The_once_a_second_work_adds_play_time_and_syncs_the_supplies()
    {
        StartGame();
        var start = Save.PlayTime;
        var startTime = Time.time;
        StepUntil(startTime + 5f);

        // Play time is added about once a second, so after five seconds the total may lag or lead
        // by part of a beat; the range allows for that.
        Assert.InRange(Save.PlayTime - start, 3.5f, 5.5f);
        // No start value is subtracted for the level, so its counter must still be zero when
        // StartGame returns.
        Assert.Equal(Save.PlayTime - start, Save.CampaignLevel.PlayTime, 3);
        Assert.True(Save.CampaignLevel.DropsSupply.FreeRemaining >= 0);
        Assert.True(Save.CampaignProgression.WheelSupply.FreeRemaining >= 0);
    }

    [Fact]
    public void The_campaigns_first_level_is_built_and_the_camera_target_stands_on_its_front()
    {
        var controller = StartGame();

        var campaign = Settings.MainCampaignDefinition!;
        Assert.Equal(campaign.OnboardingLevels[0], controller.CurrentLevel!.Name);
        var board = controller.CurrentBattleField!;
        Assert.Same(controller.CurrentLevel, board.CurrentLevel!.Template);
        // The target stands one unit below the lowest Z of the allied front: a front starting at Z
        // 5 puts it at 4.
        Assert.Equal(new Vector3(3, 0, board.AllyFrontMinZ - 1), controller.CameraFrontLineTarget!.position);
    }

    [Fact]
    public void The_running_game_passes_gained_and_upgraded_cards_to_the_tutorial()
    {
        // The steps are waited for in order. The first card gained completes step one, the second
        // finds the tutorial waiting for the upgrade and adds no entry, and End is not among the
        // triggered events.
        Tutorial = TutoSteps.Ids("CardGained:FalconEye", "CardUpgraded:FalconEye_2", "End");
        StartGame();

        CardUtility.GainCard(Save.CampaignProgression, "FalconEye", 1);
        CardUtility.GainCard(Save.CampaignProgression, "FalconEye", 1);
        EconomyHost.Current!.OnCardUpgraded("FalconEye", 2);
        EngineLoop.Step(Frame);

        Assert.Equal(["CardGained:FalconEye", "CardUpgraded:FalconEye_2"], Save.TutoEventsTriggered);
    }

    [Fact]
    public void An_input_block_ends_after_real_seconds_whatever_the_time_scale()
    {
        var controller = StartGame();
        // Measured in scaled time, a one-second block would last ten real seconds here. It must
        // hold at 0.9 and be gone at 1.1, which also rules out the earlier five-second block.
        Time.timeScale = 0.1f;
        controller.BlockAction(5f);
        controller.BlockAction(1f); // replaces the longer block
        Assert.True(controller.IsActionBlocked);
        EngineLoop.StepSeconds(0.9f);
        Assert.True(controller.IsActionBlocked);
        EngineLoop.StepSeconds(0.2f);
        Assert.False(controller.IsActionBlocked);
    }

    [Fact]
    public void Conditions_and_ends_of_frame_run_their_callbacks_once()
    {
        var controller = StartGame();
        var calls = new List<string>();
        var ready = false;
        controller.WaitForConditionAndDo(() => ready, () => calls.Add("condition"));
        // A condition that is already true combined with a null callback must pass without an
        // exception.
        controller.WaitForConditionAndDo(() => true, null);
        controller.WaitForEndOfFrameAndDo(() => calls.Add("end of frame"));
        EngineLoop.Step(Frame);
        Assert.Equal(["end of frame"], calls);
        ready = true;
        // The condition needs one frame to be noticed; the extra frames would expose either
        // callback running a second time.
        EngineLoop.StepFrames(3);
        Assert.Equal(["end of frame", "condition"], calls);
    }
}
