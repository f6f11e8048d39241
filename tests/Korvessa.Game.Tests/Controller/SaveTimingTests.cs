/*
 * The tests ask the controller for saves and step the engine, watching IsSavePending and the file
 * on disk to learn when the write happens. Delays are counted in game time, which moves with the
 * stepped frames, so waiting several seconds costs no real wait. Ordinary requests are delayed and
 * grouped, important ones go out in the same frame, and pausing, quitting or SaveImmediate write
 * without the delay. Failed writes are provoked by a directory placed where the temporary file
 * should go, and are retried at growing intervals. FrameProbe lets a test place its requests
 * inside a frame's update.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class SaveTimingTests : GameSceneFixture
{
    // Game time of the first late step at which the pending save was written.
    private float WrittenAt(float until)
    {
        while (Controller.IsSavePending && Time.time < until) EngineLoop.Step(Frame);
        // Not a number falls outside any range, so a save that is never written fails the caller's
        // range check.
        return Controller.IsSavePending ? float.NaN : Time.time;
    }

    [Fact]
    public void A_single_request_is_written_two_and_a_half_seconds_later()
    {
        StartGame();
        var asked = Time.time;
        Controller.RequireSave(false);
        var at = WrittenAt(asked + 10);
        // The write can only happen on a step, so it may come up to one frame after the 2.5 s; the
        // thousandth on both sides absorbs rounding.
        Assert.InRange(at - asked, 2.5f - 1e-3f, 2.5f + Frame + 1e-3f);
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Requests_a_second_apart_are_written_six_seconds_after_the_first()
    {
        StartGame();
        var first = Time.time;
        // Nothing is pending before the first request, so the test on i lets the first pass in.
        // After that the loop ends at the first whole second that finds the save written, which is
        // why up to 7 s is accepted below.
        for (var i = 0; i < 10 && Controller.IsSavePending | i == 0; i++)
        {
            Controller.RequireSave(false);
            StepUntil(first + i + 1);
        }

        Assert.False(Controller.IsSavePending);
        // The file system stamps files with the machine's real clock, not game time, hence the
        // separate few seconds of tolerance.
        Assert.InRange(File.GetLastWriteTimeUtc(SavePath), DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow);
        // Written once the 6 s deadline passed, not 2.5 s after the last request.
        Assert.InRange(Time.time - first, 6f - 1e-3f, 7f + 1e-3f);
    }

    [Fact]
    public void Requests_a_second_apart_are_not_written_before_six_seconds()
    {
        StartGame();
        var first = Time.time;
        for (var i = 0; i < 5; i++)
        {
            Controller.RequireSave(false);
            StepUntil(first + i + 1);
            Assert.True(Controller.IsSavePending, $"written after {Time.time - first} s");
        }

        // The last request came at 4 s, so a delay restarted by it would end at 6.5 s. Being
        // written by 6.2 s shows that the deadline runs from the first request.
        StepUntil(first + 6.2f);
        Assert.False(Controller.IsSavePending);
    }

    [Fact]
    public void An_important_request_is_written_in_the_same_frame()
    {
        StartGame();
        var frames = new List<int>();
        var probe = new SceneObject("Probe").AddComponent<FrameProbe>();
        // Both requests are made inside one update, the ordinary one first, to show that the
        // important one is not held back by the delay already running.
        probe.OnUpdate = () =>
        {
            Controller.RequireSave(false);
            Controller.RequireSave(true);
            frames.Add(Time.frameCount);
        };
        EngineLoop.Step(Frame);
        probe.OnUpdate = null;

        Assert.False(Controller.IsSavePending);
        Assert.True(File.Exists(SavePath));
        // The update ran once, so the file was written within the same step that asked for it.
        Assert.Single(frames);
    }

    [Fact]
    public void Nothing_is_written_while_the_tutorial_runs_and_the_pending_save_follows_its_end()
    {
        Tutorial = TutoSteps.EndingWith("TutoEnd");
        StartGame();
        Controller.RequireSave(true);
        Controller.RequireSave(false);
        // 8 s is beyond both the 2.5 s delay and the 6 s deadline, and the pause that follows
        // would otherwise write at once. Only the tutorial holds the save back.
        StepUntil(Time.time + 8f);
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.True(Controller.IsSavePending);
        Assert.False(File.Exists(SavePath));

        // The event is added to the save before its end is announced, and the next step writes the
        // pending save with the event in it.
        Save.TutoEventsTriggered.Add("TutoEnd");
        Save.TriggeredTuto("TutoEnd");
        EngineLoop.Step(Frame);

        Assert.False(Controller.IsSavePending);
        Assert.Contains("TutoEnd", JSONUtils.LoadJson<KVSave>("save.json")!.TutoEventsTriggered);
    }

    /// <summary>
    /// Counts only failures of this save file, so other logged errors do not disturb the totals.
    /// </summary>
    private static IEnumerable<string> SaveFailures(LogCapture log) =>
        log.At(LogLevel.Error).Where(m => m.StartsWith("JSON> Saving save.json failed", StringComparison.Ordinal));

    [Fact]
    public void A_failing_write_is_retried_later_and_later_logged_once_then_succeeds()
    {
        StartGame();
        Directory.CreateDirectory(SavePath + JSONUtils.TempSuffix); // the write cannot create its temporary file
        using var log = Log.Capture();
        Controller.RequireSave(true);
        // Failed tries fall at 0, 1, 3 and 7 s, the wait doubling each time, and the next is due
        // at 15 s. At 10 s there have been four failures and one log entry.
        StepUntil(Time.time + 10f);

        Assert.Single(SaveFailures(log));
        Assert.True(Controller.IsSavePending);

        Directory.Delete(SavePath + JSONUtils.TempSuffix);
        // Steps on to about 26 s in all, well past the try at 15 s, which now finds the way clear.
        StepUntil(Time.time + 16f);
        Assert.False(Controller.IsSavePending);
        Assert.True(File.Exists(SavePath));
        // Tried at 0, 1, 3 and 7 s (not once a frame), then at 15 s with success.
        Assert.Contains("JSON> Saving save.json works again after 4 failed tries", log.Messages);
        Assert.Single(SaveFailures(log));
    }

    [Fact]
    public void Each_failure_streak_is_logged_once_whichever_path_saves()
    {
        StartGame();
        var blocker = SavePath + JSONUtils.TempSuffix;
        using var log = Log.Capture();
        for (var streak = 1; streak <= 2; streak++)
        {
            Directory.CreateDirectory(blocker);
            Controller.RequireSave(true);
            // Long enough for the tries at 0, 1 and 3 s, so the streak already has several
            // failures before the pause and the direct save add theirs.
            StepUntil(Time.time + 4f);
            Application.SetPaused(true); // a pause saves at once: one more try of the same streak
            Application.SetPaused(false);
            Assert.False(Controller.SaveImmediate());
            // One entry per streak so far: 1 after the first round, 2 after the second, whatever
            // the number of tries.
            Assert.Equal(streak, SaveFailures(log).Count());

            Directory.Delete(blocker);
            Assert.True(Controller.SaveImmediate()); // ends the streak: the next failure is news again
        }

        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_save_that_succeeds_outside_the_retry_rhythm_ends_the_back_off()
    {
        StartGame();
        Directory.CreateDirectory(SavePath + JSONUtils.TempSuffix);
        Controller.RequireSave(true);
        StepUntil(Time.time + 8f); // failures at 0, 1, 3 and 7 s: the next try is 8 s away
        Directory.Delete(SavePath + JSONUtils.TempSuffix);

        Application.SetPaused(true); // written at once
        Application.SetPaused(false);
        Assert.False(Controller.IsSavePending);

        Save.HardCurrencyBalance = 5;
        // The retry left from the failures would be due at 15 s, about 7 s away. Being written on
        // the next step shows that the successful pause cleared the wait.
        Controller.RequireSave(true);
        EngineLoop.Step(Frame);
        Assert.False(Controller.IsSavePending);
        Assert.Equal(5, JSONUtils.LoadJson<KVSave>("save.json")!.HardCurrencyBalance);
    }

    [Fact]
    public void The_first_save_with_synchronised_time_sets_the_install_time_too()
    {
        var synced = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(synced);
        Velgor.Utils.DeviceClock.Provider = clock;
        try
        {
            SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
            var internet = InternetTime.Instance!;
            internet.Settings = new InternetTimeSettings(); // no site to ask: out of sync
            while (!Controller.Initialized) EngineLoop.Step(Frame);
            Controller.SaveImmediate();
            Assert.Equal(DateTime.MinValue, Save.SaveTime); // out of sync: written anyway, unstamped
            Assert.True(File.Exists(SavePath));

            // The game now takes the machine's time, here the fake clock, and one step after the
            // refresh lets the sync take effect.
            internet.UseMachineTime = true;
            internet.RefreshTime();
            EngineLoop.Step(Frame);
            Controller.SaveImmediate();
            clock.Advance(TimeSpan.FromHours(2));
            // The second stamped save comes two hours later: it moves the saved time to 12:00 and
            // leaves the install time at 10:00.
            Controller.SaveImmediate();

            var back = JSONUtils.LoadJson<KVSave>("save.json")!;
            Assert.Equal(synced, back.InstallTime);
            Assert.Equal(synced.AddHours(2), back.SaveTime);
        }
        finally
        {
            // The provider is static and would carry the fake time into later tests, so it is
            // restored even when an assertion fails.
            Velgor.Utils.DeviceClock.Provider = TimeProvider.System;
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Quitting_saves_as_a_pause_does(bool inTutorial, bool written)
    {
        if (inTutorial) Tutorial = TutoSteps.EndingWith("TutoEnd");
        StartGame();
        Save.HardCurrencyBalance = 9;
        // No frame is stepped after this request, so its 2.5 s cannot pass and a file on disk can
        // only come from quitting.
        Controller.RequireSave(false);
        Application.NotifyQuitting();
        Assert.Equal(written, File.Exists(SavePath));
        if (written) Assert.Equal(9, JSONUtils.LoadJson<KVSave>("save.json")!.HardCurrencyBalance);
    }

    /// <summary>
    /// A pause and its resume add two sessions, even in the tutorial where nothing is written.
    /// During an ad they add none, but the save is still written.
    /// </summary>
    public static TheoryData<bool, bool, int, bool> PauseCases => new()
    {
        // in tutorial, in ad, sessions added by a pause and a resume, written on pause
        { false, false, 2, true },
        { true, false, 2, false },
        { false, true, 0, true },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void Pause_and_resume_save_and_count_sessions(bool inTutorial, bool inAd, int sessionsAdded, bool written)
    {
        if (inTutorial) Tutorial = TutoSteps.EndingWith("TutoEnd");
        StartGame();
        var sessions = Save.SessionIdx;
        // Kept to check that a pause caused by an ad does not restart the run's start time.
        var runStart = Controller.StartTime;
        if (inAd) AdManager.OnAdStart();

        Application.SetPaused(true);
        // Checked before the resume, so the file is known to come from the pause.
        Assert.Equal(written, File.Exists(SavePath));
        Application.SetPaused(false);

        Assert.Equal(sessions + sessionsAdded, Save.SessionIdx);
        if (inAd) Assert.Equal(runStart, Controller.StartTime);
    }
}

public sealed class FrameProbe : Behaviour
{
    /// <summary>
    /// Runs once per engine update; setting it to null turns the probe off without removing it from
    /// the scene.
    /// </summary>
    public Action? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke();
}
