/*
 * Checks which vibration the controller asks for, when it drops a request, and that it stays
 * silent until initialised. Nothing vibrates here: the tests capture the log and read the lines
 * that AndroidTriggerHaptics writes under its prefix. Time moves only through EngineLoop.Step, so
 * the cooldown can be measured exactly.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class HapticsTests : GameSceneFixture
{
    /// <summary>
    /// Keeps only lines starting with the haptics prefix, so other log output during a test does
    /// not affect the counts.
    /// </summary>
    private static string[] Vibrations(LogCapture log) =>
        log.Messages.Where(m => m.StartsWith(AndroidTriggerHaptics.LogPrefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// None must log nothing, while a value outside the enum, such as 42, still gives a one shot,
    /// with amplitude -1.
    /// </summary>
    [Theory]
    [InlineData(HapticFeedbackType.SelectionChange, "one shot 13 ms amplitude 20")]
    [InlineData(HapticFeedbackType.ImpactLight, "one shot 13 ms amplitude 30")]
    [InlineData(HapticFeedbackType.ImpactMedium, "one shot 13 ms amplitude 50")]
    [InlineData(HapticFeedbackType.ImpactHeavy, "one shot 13 ms amplitude 80")]
    [InlineData(HapticFeedbackType.Success, "waveform 13,4,13,4,13 ms amplitudes 20,0,50,0,80 repeat -1")]
    [InlineData(HapticFeedbackType.Warning, "one shot 13 ms amplitude 100")]
    [InlineData(HapticFeedbackType.Failure, "waveform 13,4,13,4,13 ms amplitudes 80,0,50,0,20 repeat -1")]
    [InlineData(HapticFeedbackType.None, null)]
    [InlineData((HapticFeedbackType)42, "one shot 13 ms amplitude -1")]
    public void Each_type_plays_its_pattern(HapticFeedbackType type, string? pattern)
    {
        StartGame();
        using var log = Log.Capture();
        Controller.TriggerHaptics(type);
        Assert.Equal(pattern is null ? [] : [AndroidTriggerHaptics.LogPrefix + pattern], Vibrations(log));
    }

    [Fact]
    public void Below_api_26_a_waveform_plays_its_timings_without_amplitudes()
    {
        AndroidTriggerHaptics.SdkInt = 25;
        StartGame();
        using var log = Log.Capture();
        Controller.TriggerHaptics(HapticFeedbackType.Success);
        // The timings match those of the Success row above; only the amplitudes part is gone.
        Assert.Equal([AndroidTriggerHaptics.LogPrefix + "waveform 13,4,13,4,13 ms repeat -1"], Vibrations(log));
    }

    [Fact]
    public void Requests_inside_the_cooldown_are_dropped_and_switched_off_haptics_still_start_it()
    {
        StartGame();
        using var log = Log.Capture();
        Controller.TriggerHaptics(HapticFeedbackType.ImpactLight);
        EngineLoop.Step(0.05f);
        Controller.TriggerHaptics(HapticFeedbackType.ImpactHeavy); // 0.05 s later: dropped, not recorded
        EngineLoop.Step(0.06f);
        Controller.TriggerHaptics(HapticFeedbackType.ImpactMedium); // 0.11 s after the first: plays
        Assert.Equal(2, Vibrations(log).Length);

        Save.HapticsActive = false;
        // 0.2 s is long enough for the earlier cooldown to run out, so the next request is
        // silenced by the switch alone.
        EngineLoop.Step(0.2f);
        Controller.TriggerHaptics(HapticFeedbackType.ImpactLight); // silent, but starts the cooldown
        Save.HapticsActive = true;
        EngineLoop.Step(0.05f);
        Controller.TriggerHaptics(HapticFeedbackType.ImpactLight);
        Assert.Equal(2, Vibrations(log).Length);
        // Now 0.15 s after the silent request but only 0.1 s after the dropped one.
        EngineLoop.Step(0.1f);
        Controller.TriggerHaptics(HapticFeedbackType.ImpactLight);
        Assert.Equal(3, Vibrations(log).Length);
    }

    [Fact]
    public void Nothing_plays_before_the_controller_is_initialised()
    {
        // Loading without a step leaves the controller present but not initialised, which is why
        // StartGame is not used.
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        using var log = Log.Capture();
        Controller.TriggerHaptics(HapticFeedbackType.Warning);
        Assert.False(Controller.Initialized);
        Assert.Empty(Vibrations(log));
    }
}
