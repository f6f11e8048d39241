using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The device vibrator. This desktop build has none: while the component is enabled every
/// vibration is written to the log as one line, in the form the vibrator would be given.
/// </summary>
public sealed class AndroidTriggerHaptics : Behaviour
{
    public const int VibrationEffectApiLevel = 26;
    public const string LogPrefix = "Haptics> ";

    private static bool vibrator;
    private static int defaultAmplitude = -1;

    static AndroidTriggerHaptics() => EngineLoop.AddResetHandler(() =>
    {
        vibrator = false;
        SdkInt = 34;
    });

    /// <summary>The Android API level the stand-in answers (tests lower it).</summary>
    public static int SdkInt { get; set; } = 34;

    protected override void OnEnable()
    {
        vibrator = true;
        // The platform's VibrationEffect.DEFAULT_AMPLITUDE.
        if (getSDKInt() >= VibrationEffectApiLevel) defaultAmplitude = -1;
    }

    public static bool isAndroid() => true;

    public static int getSDKInt() => SdkInt;

    public static bool HasVibrator() => vibrator;

    public static bool HasAmplituideControl() => vibrator && getSDKInt() >= VibrationEffectApiLevel;

    public static void Cancel()
    {
        if (vibrator) Log.Info(LogPrefix + "cancel");
    }

    public static void CreateOneShot(long milliseconds) => CreateOneShot(milliseconds, defaultAmplitude);

    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        if (!vibrator) return;
        if (getSDKInt() < VibrationEffectApiLevel) Vibrate($"vibrate {milliseconds} ms");
        else Vibrate($"one shot {milliseconds} ms amplitude {amplitude}");
    }

    public static void CreateWaveform(long[] timings, int repeat)
    {
        if (!vibrator) return;
        Vibrate($"waveform {Join(timings)} ms repeat {repeat}");
    }

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (!vibrator) return;
        if (getSDKInt() < VibrationEffectApiLevel) Vibrate($"waveform {Join(timings)} ms repeat {repeat}");
        else Vibrate($"waveform {Join(timings)} ms amplitudes {Join(amplitudes)} repeat {repeat}");
    }

    private static void Vibrate(string pattern) => Log.Info(LogPrefix + pattern);

    private static string Join<T>(IEnumerable<T> values) where T : IFormattable =>
        string.Join(",", values.Select(v => v.ToString(null, CultureInfo.InvariantCulture)));
}
