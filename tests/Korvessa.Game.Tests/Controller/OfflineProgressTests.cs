/*
 * These tests write a save with a chosen last-written time, load the main scene and step the
 * engine until the controller is initialized and the internet time is synched. They then read
 * three results: whether the welcome back popup is open, the currency held in the save and the
 * saved time. Expected amounts come from HeadquartersGain, which repeats the payout arithmetic for
 * the level and elapsed time that the saves contain. The clock sits in the static
 * DeviceClock.Provider, set in the constructor and put back in Dispose, and it moves only when a
 * test advances it.
 */
using System.Net;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>The resume flow and the fast forward of the running game, on a fake device clock taken as the trusted time.</summary>
public sealed class OfflineProgressTests : GameSceneFixture, IDisposable
{
    private static readonly DateTime _now = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Stepping frames does not move this clock, so an absence is exactly the gap between the saved
    /// time and _now, to the second.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(_now);

    public OfflineProgressTests() => DeviceClock.Provider = _clock;

    /// <summary>Starts the game on a save last written <paramref name="away"/> ago, on the machine's clock.</summary>
    private void ComeBackAfter(TimeSpan away, Action<KVSave>? setUp = null)
    {
        // A negative span puts the saved time in the future: -3600 s gives 09:00 against a clock
        // at 08:00.
        var save = new KVSave { SaveTime = _now - away };
        // Level 3 and the 4 s already elapsed are the same figures HeadquartersGain assumes by
        // default; change them together or the expected gains no longer match.
        save.CampaignLevel.PassiveIncomeSave.Level = 3;
        save.CampaignLevel.PassiveIncomeSave.ElapsedTime = 4f;
        setUp?.Invoke(save);
        WriteSave(save);
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        InternetTime.Instance!.Settings = new InternetTimeSettings { UseMachineTime = true };
        EnsureWelcomeBackPopup();
        // Gives up silently after 30 frames, so a start that never gets ready shows as a failed
        // assertion in the calling test. The extra frame after the loop lets the resume flow act
        // once both conditions hold.
        for (var i = 0; i < 30 && !(Controller.Initialized && InternetTime.Instance.Synched); i++) EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
    }

    // The level-end screens may not be built: a bare popup with the same contract stands in.
    private static void EnsureWelcomeBackPopup()
    {
        var ui = UIController.Instance!;
        if (ui.PopUpWelcomeBack is not null) return;
        var o = UIObjects.Create("PopUpWelcomeBack", ui.PopUpRoot!.transform);
        // WelcomeBackOpen reads this object's active flag, so the popup has to start inactive or
        // each test would see it open.
        o.SetActive(false);
        ui.PopUpWelcomeBack = o.AddComponent<PopUpWelcomeBack>();
    }

    /// <summary>
    /// Counts whole payout intervals, including the time elapsed before leaving, and drops the
    /// remainder: with an interval of 10 s, 4 + 7200 = 7204 s would make 720 payouts. It reads the
    /// running controller, so it can only be called once the scene is loaded.
    /// </summary>
    private HugeNumber HeadquartersGain(float seconds, float elapsedBefore = 4f)
    {
        var source = Controller.PassiveIncomeSource!;
        var payouts = MathF.Floor((elapsedBefore + seconds) / source.GainInterval);
        return source.ComputeGain(3, 0) * payouts * Controller.GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1);
    }

    private bool WelcomeBackOpen => UIController.Instance!.PopUpWelcomeBack!.sceneObject.activeSelf;

    [Fact]
    public void Coming_back_after_two_hours_opens_the_welcome_back_with_two_hours_of_income_held_until_it_is_closed()
    {
        // Capturing starts before the game does, because the elapsed time message is logged during
        // the start.
        using var log = Log.Capture();
        ComeBackAfter(TimeSpan.FromHours(2));
        var expected = HeadquartersGain(7200);
        // Read while the gain is still held, so the balance does not contain it yet and the sum
        // after closing is exact.
        var balance = Controller.SoftCurrencyBalance;

        Assert.True(WelcomeBackOpen);
        Assert.Equal(expected, Save.HeldSoftCurrency);
        Assert.Equal(_now, Save.SaveTime);
        Assert.Contains("Elapsed time 7200 seconds. Gains " + expected, log.Messages);

        UIController.Instance!.PopUpWelcomeBack!.Close();
        // The held gain reaches the balance over the frames after closing, so the test steps on
        // before comparing.
        EngineLoop.StepSeconds(3f);
        Assert.Equal(balance + expected, Controller.SoftCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
    }

    [Fact]
    public void An_absence_across_a_change_of_daylight_saving_is_measured_on_the_instants_not_the_wall_clock()
    {
        // Left at 01:30 in winter time, back at 04:30 in summer time the same night: two hours away, not three.
        DeviceClock.Provider = new FakeTimeProvider(new DateTimeOffset(2026, 3, 29, 4, 30, 0, TimeSpan.FromHours(2)));
        // Written as raw text to keep the +01:00 offset in the file. 01:30+01:00 is 00:30 UTC and
        // the clock's 04:30+02:00 is 02:30 UTC, which makes 7200 s; subtracting the wall clock
        // times would make 10800 s.
        File.WriteAllText(SavePath, TutorialSaves.PastTutorial("""{"SaveTime":"2026-03-29T01:30:00+01:00","CampaignLevel":{"PassiveIncomeSave":{"Level":3,"ElapsedTime":4}}}"""));
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        InternetTime.Instance!.Settings = new InternetTimeSettings { UseMachineTime = true };
        EnsureWelcomeBackPopup();
        while (!(Controller.Initialized && InternetTime.Instance.Synched)) EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);

        Assert.True(WelcomeBackOpen);
        Assert.Equal(HeadquartersGain(7200), Save.HeldSoftCurrency);
    }

    /// <summary>
    /// The 60 s case fixes the boundary: an absence equal to the minimum still shows nothing, so it
    /// has to be exceeded.
    /// </summary>
    public static TheoryData<string, double> NothingToShowCases => new()
    {
        { "back after 45 s", 45 },
        { "back after exactly the minimum", 60 },
        { "a saved time an hour in the future", -3600 },
    };

    [Theory]
    [MemberData(nameof(NothingToShowCases))]
    public void A_short_or_negative_absence_shows_and_pays_nothing(string absence, double seconds)
    {
        ComeBackAfter(TimeSpan.FromSeconds(seconds));

        Assert.False(WelcomeBackOpen, absence);
        // The save sets no balance, so 30 is what the game starts with here and any payout would
        // raise it.
        Assert.Equal(30, Controller.SoftCurrencyBalance.ToLossyDouble());
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        // A measured absence moves the saved time on; one in the future is left as it was.
        Assert.Equal(seconds < 0 ? _now.AddSeconds(-seconds) : _now, Save.SaveTime);
    }

    [Fact]
    public void During_the_tutorial_an_absence_is_not_measured()
    {
        // Set before the scene is loaded, so that the game starts with the tutorial still to be
        // finished.
        Tutorial = TutoSteps.EndingWith("TutoEnd");
        ComeBackAfter(TimeSpan.FromHours(2));

        Assert.False(WelcomeBackOpen);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
    }

    [Fact]
    public void Quitting_with_the_welcome_back_open_pays_its_gain_once_at_the_next_start()
    {
        ComeBackAfter(TimeSpan.FromHours(2));
        var expected = HeadquartersGain(7200);
        // The popup is never closed, so the gain is still held when the game quits and has to
        // survive in the save file.
        Application.NotifyQuitting();

        // The reset stands for a new process: the data folder, the preferences and the main scene
        // are set up again before loading, on the same folder, so the second start reads the save
        // of the first.
        EngineLoop.Reset();
        DataFolder.Set(Folder);
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings));
        _clock.Advance(TimeSpan.FromSeconds(20));
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        InternetTime.Instance!.Settings = new InternetTimeSettings { UseMachineTime = true };
        EnsureWelcomeBackPopup();
        while (!(Controller.Initialized && InternetTime.Instance.Synched)) EngineLoop.Step(Frame);
        EngineLoop.StepSeconds(2f);

        // Paying both at the quit and at the start would give 30 plus twice the gain.
        Assert.Equal(new HugeNumber(30) + expected, Controller.SoftCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        Assert.False(WelcomeBackOpen); // 20 s away: nothing new to show
    }

    [Fact]
    public void A_pause_before_the_game_is_ready_does_not_move_the_start_of_the_absence()
    {
        // The configuration answers only when the test says so, so the time is known before the game is ready.
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The request hangs until the test completes the answer, then gets a 404 with an empty
        // body. Asynchronous continuations keep the server's reply from running inside the test's
        // own SetResult call.
        using var server = new LoopbackServer(async (_, _, response) =>
        {
            await answer.Task;
            await LoopbackServer.Text(response, "", (int)HttpStatusCode.NotFound);
        });
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Registers the scene again with start options that name the held configuration address
        // and take the machine's time, so the time can sync while the configuration is still
        // awaited.
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName,
            s => MainScene.Build(s, Settings, new StartOptions { ConfigUrl = server.Url("/config.txt"), UseMachineTime = true }));
        var save = new KVSave { SaveTime = _now.AddHours(-2) };
        save.CampaignLevel.PassiveIncomeSave.Level = 3;
        WriteSave(save);
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        EnsureWelcomeBackPopup();
        for (var i = 0; i < 5; i++) EngineLoop.Step(Frame);
        // These two checks establish the state the test is about: time known, game not ready.
        Assert.True(InternetTime.Instance!.Synched);
        Assert.False(Controller.Initialized);

        // If this write stamped the save with the current time, the two hours would shrink to zero
        // and the popup would not open.
        Application.SetPaused(true); // written at once
        Application.SetPaused(false);
        answer.SetResult();
        // The answer travels over a real connection, so the limit is measured in real time; the
        // fake clock stands still and could not end the loop.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!WelcomeBackOpen && clock.Elapsed < TimeSpan.FromSeconds(10)) EngineLoop.Step(Frame);

        Assert.True(WelcomeBackOpen);
        // This save sets no elapsed time, hence 0 instead of the default 4 s.
        Assert.Equal(HeadquartersGain(7200, 0f), Save.HeldSoftCurrency);
    }

    [Fact]
    public void Without_a_trusted_time_the_resume_flow_warns_and_waits_for_the_next_sync()
    {
        using var log = Log.Capture();
        WriteSave(new KVSave { SaveTime = _now.AddHours(-2) });
        StartGame(); // the tests' default: no site to ask, so no trusted time
        EnsureWelcomeBackPopup();

        Controller.BackToGame();

        Assert.Contains("Attempt back to game, time is not synched", log.At(LogLevel.Warning));
        // The saved time stays two hours back, so a later sync can still measure the whole
        // absence.
        Assert.Equal(_now.AddHours(-2), Save.SaveTime);
        Assert.False(WelcomeBackOpen);
    }

    [Fact]
    public void The_console_opens_the_welcome_back_for_the_absence_it_is_given()
    {
        // No absence means the start itself opens nothing, and the popup seen below comes from the
        // command.
        ComeBackAfter(TimeSpan.Zero);
        var expected = HeadquartersGain(600);

        Assert.True(DebugConsole.Run("ShowWelcomeBack 600").Success);

        Assert.True(WelcomeBackOpen);
        Assert.Equal(expected, Save.HeldSoftCurrency);
    }

    [Fact]
    public void A_fast_forward_returns_the_income_of_the_span_unpaid_and_refills_the_free_drops()
    {
        ComeBackAfter(TimeSpan.Zero);
        var drops = Save.CampaignLevel.DropsSupply;
        // With the last sync at the current time and nothing left, the refill can only come from
        // the fast forward.
        drops.LastSyncTime = _now;
        drops.FreeRemaining = 0;
        var balance = Controller.SoftCurrencyBalance;
        var expected = HeadquartersGain(1800);

        var gain = Controller.FastForward(1800);

        Assert.Equal(expected, gain);
        Assert.Equal(balance, Controller.SoftCurrencyBalance);
        var supply = Controller.CurrentCampaignDefinition!.UnitDropsSupply;
        // 1800 s is half an hour, so half the hourly rate is added, capped at the maximum.
        Assert.Equal(Math.Min(supply.MaxAmountFree, 0.5f * supply.FreePerHours), drops.FreeRemaining, 3); // half an hour's refill
    }

    /// <summary>
    /// Hides the fixture's Dispose. Naming IDisposable again on the class makes the interface call
    /// land here, so the static clock is restored before the fixture cleans up.
    /// </summary>
    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }
}
