/*
 * Drives the tutorial, the notification planner and the rating prompt through the real scene, then
 * checks that the old hook types are gone. A fake clock, installed before each test and removed
 * after it, fixes the moment from which notification times are worked out. The planner tests count
 * pending notifications: a second subscription would plan the same one twice. The last test looks
 * both in the built assembly and, when it can be found, in the source folder.
 */
using System.Reflection;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>
/// The places where the controller once called settable hooks for parts not yet built: the real scene 1, built and
/// initialised, runs each one's real code, and no hook type is left.
/// </summary>
public sealed class FormerSeamsTests : BoardFixture, IDisposable
{
    /// <summary>
    /// Stands at 14:00 UTC until a test advances it, so that the expected 18:00 is a fixed value.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 6, 1, 14, 0, 0, TimeSpan.Zero));

    public FormerSeamsTests()
    {
        // With UTC as the local zone, local and universal times agree whatever machine runs the
        // tests.
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        DeviceClock.Provider = _clock;
    }

    /// <summary>
    /// The class names IDisposable again, so xUnit's call through the interface reaches this method
    /// and not the base one. The clock provider is static: it has to be put back here, or later
    /// tests would run on the fake time. The base clean-up must still be called by hand.
    /// </summary>
    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }

    private List<string> Triggered => Save.TutoEventsTriggered;

    [Fact]
    public void The_tutorials_end_event_level_start_card_gained_and_card_upgraded_reach_the_tutorial()
    {
        // The steps are listed in the order in which the test raises their events, and the ids
        // show how an event is spelled: card and level are joined, as in falcon_eye_2.
        Tutorial = TutoSteps.Ids("Level1", "CardGained:falcon_eye", "CardUpgraded:falcon_eye_2", "End");
        Begin();
        Assert.Equal(["Level1"], Triggered);
        Assert.True(TutorialManager.InTuto);

        CardUtility.GainCard(Save.CampaignProgression, "falcon_eye", 1);
        EconomyHost.Current!.OnCardUpgraded("falcon_eye", 2);
        EngineLoop.Step(Frame);
        // End is the last step; once it is triggered the tutorial must report that it is over.
        TutorialManager.Instance!.TriggerEvent("End", false);

        Assert.Equal(["Level1", "CardGained:falcon_eye", "CardUpgraded:falcon_eye_2", "End"], Triggered);
        Assert.False(TutorialManager.InTuto);
    }

    [Fact]
    public void The_planner_is_subscribed_once_to_the_quit_and_a_completed_level_may_bring_the_rating_prompt()
    {
        var save = new KVSave { InstallTime = _clock.GetUtcNow().UtcDateTime.AddHours(-1) };
        save.CampaignProgression.CurrentLevel = 7;
        save.CampaignProgression.CurrentLevelIndex = 3;
        save.CampaignProgression.Onboarding = false;
        WriteSave(save);
        Begin();
        InternetTime.Instance!.UseMachineTime = true;
        Save.CampaignProgression.WheelSupply.FreeRemaining = 0;
        // An empty wheel last synchronised at 14:00 is full four hours later, which gives the
        // 18:00 expected below.
        Save.CampaignProgression.WheelSupply.LastSyncTime = _clock.GetUtcNow().UtcDateTime;

        NotificationManager.Instance!.RefreshNotification();

        // The wheel is full again at 18:00: planned once, so the planner answered once.
        Assert.Single(DesktopNotifications.Pending, n => n.FireTime == new DateTimeOffset(2026, 6, 1, 18, 0, 0, TimeSpan.Zero));

        _clock.Advance(TimeSpan.FromMinutes(4));
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Game.StartNextLevelFlow();
        // The level end waits on its pop-ups, so the topmost one is closed before each frame. The
        // loop stops once the rating prompt is open, before it could be closed too, and gives up
        // after 100 frames.
        for (var i = 0; i < 100 && !RatingShown(); i++)
        {
            UIController.Instance!.OpenedPopUps.LastOrDefault()?.Close();
            EngineLoop.Step(Frame);
        }

        Assert.Equal(8, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.True(RatingShown());
    }

    [Fact]
    public void After_a_reload_of_the_scene_the_new_planner_answers_the_quit_once_and_the_old_one_not_at_all()
    {
        Begin();
        // Kept so that the controller of the reloaded scene can be told from this one.
        var first = Game;
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Single);
        // The load takes some frames, and a new instance is not ready until it is initialised, so
        // both conditions are awaited. The asserts below catch the case where 30 frames were not
        // enough.
        for (var i = 0; i < 30 && (ReferenceEquals(GameController.Instance, first) || !Controller.Initialized); i++) EngineLoop.Step(Frame);
        Assert.NotSame(first, Controller);
        Assert.True(Controller.Initialized);
        InternetTime.Instance!.UseMachineTime = true;
        Save.CampaignProgression.WheelSupply.FreeRemaining = 0;
        Save.CampaignProgression.WheelSupply.LastSyncTime = _clock.GetUtcNow().UtcDateTime;

        Application.NotifyQuitting();

        // Exactly one notification proves both halves: none would mean the new planner does not
        // listen, two that the old one still does.
        Assert.Single(DesktopNotifications.Pending, n => n.FireTime == new DateTimeOffset(2026, 6, 1, 18, 0, 0, TimeSpan.Zero));
    }

    /// <summary>
    /// The search includes inactive objects, so a pop-up must also still exist and be open to
    /// count.
    /// </summary>
    private static bool RatingShown() =>
        UIController.Instance!.PopUpRoot!.GetComponentsInChildren<PopUpInfo>(true).Any(p => EngineObject.Exists(p) && p.IsOpened && p.sceneObject.name == "PopUpRating");

    [Fact]
    public void No_hook_type_is_left()
    {
        var names = typeof(GameController).Assembly.GetTypes().Select(t => t.Name);

        Assert.DoesNotContain("GameHooks", names);
        Assert.DoesNotContain("TutorialHooks", names);
        // The search of the sources also finds names left in comments or strings, which reflection
        // cannot see. It is skipped when the tests run away from a checkout.
        if (SourceFolder() is not { } src) return;
        var mentions = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f) is var text && (text.Contains("GameHooks") || text.Contains("TutorialHooks")));
        Assert.Empty(mentions);
    }

    // The checkout's src, found upwards from the test's binaries; none when they were copied elsewhere.
    private static string? SourceFolder()
    {
        // Climbs from the folder of the test assembly until one contains the solution file; above
        // the root, Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(Assembly.GetExecutingAssembly().Location)!); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvessa.slnx"))) return Path.Combine(dir.FullName, "src");
        }

        return null;
    }
}
