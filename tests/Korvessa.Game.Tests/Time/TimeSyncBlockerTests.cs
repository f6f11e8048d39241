/*
 * Runs the whole game scene with its sync blocker and checks when the blocker covers the screen,
 * when it goes and what follows a long absence. Start writes a fresh save, loads the main scene,
 * puts in the test's time settings and steps frames until the controller is initialized, so each
 * test begins after the first sync has succeeded or failed. With UseMachineTime the trusted time
 * is the fake device clock, which only Advance moves; with empty settings there is no site to ask
 * and the sync fails.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>The blocker of the running game, on the machine's clock (a fake device clock).</summary>
public sealed class TimeSyncBlockerTests : UiSceneFixture, IDisposable
{
    private static readonly DateTime _now = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
    private readonly FakeTimeProvider _clock = new(_now);
    private readonly List<string> _reports = [];

    public TimeSyncBlockerTests() => DeviceClock.Provider = _clock;

    private TimeSyncPopup Popup => Ui.GetComponentInChildren<TimeSyncPopup>(true)!;

    private SceneObject Blocker => Popup.SyncBlocker!;

    private void Start(InternetTimeSettings settings)
    {
        WriteFreshSave();
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        // The component exists once the scene is loaded but starts its first sync in a frame, so
        // settings and handler must be in place before the first step.
        InternetTime.Instance!.Settings = settings;
        InternetTime.Instance.OnTimeSync += (_, first, previous) => _reports.Add($"{first} {previous}");
        Assert.True(Blocker.activeSelf); // shown from the start
        Assert.Equal(TimeSyncPopup.LoadingText, Popup._syncBlockerText!.text);
        while (!Controller.Initialized) EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
    }

    [Fact]
    public void The_blocker_covers_the_whole_screen_above_everything_and_takes_every_press()
    {
        Start(new InternetTimeSettings { UseMachineTime = true });
        // No frame is stepped after the resume: the sync that hides the blocker needs one, so the
        // blocker stays up to be examined.
        Application.SetPaused(true);
        Application.SetPaused(false);

        Assert.True(Blocker.activeSelf);
        var holder = Popup.transform;
        // As the last child of its parent, the holder lies above its siblings.
        Assert.Equal(holder.parent!.childCount - 1, holder.GetSiblingIndex());
        var rect = UiBuild.Rect(Blocker);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.anchorMin);
        Assert.Equal(System.Numerics.Vector2.One, rect.anchorMax);
        Assert.True(Blocker.GetComponent<Image>()!.raycastTarget);
        // Probes the centre and two points 2% in from opposite corners. The hit must be the
        // blocker itself and not a control beneath it.
        foreach (var (x, y) in new[] { (0.5f, 0.5f), (0.02f, 0.02f), (0.98f, 0.98f) })
            Assert.Same(Blocker, EventSystem.Raycast(new System.Numerics.Vector2(Screen.width * x, Screen.height * y))?.sceneObject);
    }

    [Fact]
    public void The_first_sync_hides_the_blocker_once_the_game_is_ready_and_is_tracked_once()
    {
        Start(new InternetTimeSettings { UseMachineTime = true });

        Assert.False(Blocker.activeSelf);
        Assert.Equal(["True OutOfSync"], _reports);
        Assert.Single(SentNames, "FirstTimeSync");
        Assert.Single(SentNames, "InitComplete");

        Application.SetPaused(true);
        Application.SetPaused(false);
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        Assert.False(Blocker.activeSelf);
        // The pause caused a second sync, but only the first of a run is tracked under this name.
        Assert.Single(SentNames, "FirstTimeSync");
    }

    [Fact]
    public void Every_attempt_failing_leaves_the_game_playable_without_trusted_time()
    {
        using var log = Log.Capture();
        Start(new InternetTimeSettings()); // no site to ask

        Assert.False(Blocker.activeSelf);
        Assert.Contains("[TIME_SYNC_FAILED]", log.Messages);
        Assert.Null(InternetTime.Instance!.GetInternetTime());
        // The controller did initialize, as Start waits for it; it is the missing sync that holds
        // this event back.
        Assert.DoesNotContain("InitComplete", SentNames);
    }

    [Fact]
    public void A_resume_after_two_hours_says_welcome_back_and_runs_the_resume_flow()
    {
        Start(new InternetTimeSettings { UseMachineTime = true });
        var popup = Ui.PopUpWelcomeBack;
        if (popup is null)
        {
            var o = UIObjects.Create("PopUpWelcomeBack", Ui.PopUpRoot!.transform);
            // Created inactive, so finding it active at the end proves that the resume flow opened
            // it.
            o.SetActive(false);
            Ui.PopUpWelcomeBack = popup = o.AddComponent<PopUpWelcomeBack>();
        }

        StepUntil(61f);
        Application.SetPaused(true);
        _clock.Advance(TimeSpan.FromHours(2));
        Application.SetPaused(false);
        Assert.True(Blocker.activeSelf);
        Assert.Equal(TimeSyncPopup.WelcomeBackText, Popup._syncBlockerText!.text);

        // One frame is enough on the machine's clock: the sync completes, the blocker goes and the
        // resume flow runs.
        EngineLoop.Step(Frame);

        Assert.False(Blocker.activeSelf);
        Assert.True(popup.sceneObject.activeSelf);
        Assert.True(Save.HeldSoftCurrency > HugeNumber.Zero);
        // Stepping frames does not move the fake clock, so the save is stamped with exactly 08:00
        // plus the two hours.
        Assert.Equal(_now.AddHours(2), Save.SaveTime);
    }

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here and not on
    /// the hidden base method. The static clock provider is put back first, then the base cleans
    /// up.
    /// </summary>
    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }
}
