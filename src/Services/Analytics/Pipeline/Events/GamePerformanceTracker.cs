/*
 * Sorts frames by length into four classes and reports, for each context that ends, its average
 * frame rate and the share of each class. Updater passes the length of each frame to CountFrame.
 * The first SetNewContext creates the scene object that carries Updater and only opens a context;
 * later calls collect the old context's statistics, open the new context and then send what was
 * collected.
 */
using System.Globalization;
using System.Text;
using Korvessa.Engine;
using Velgor.Extensions;
using Velgor.Utils;

namespace Velgor.Analytics;

/// <summary>Frame-rate statistics per named context, sent when the context changes.</summary>
public static class GamePerformanceTracker
{
    public const string EVENT_NAME = "game_performance";
    /// <summary>
    /// Inclusive upper bounds of the first three frame classes. They are 1/60, 1/25 and 1/15, which
    /// in seconds means 60, 25 and 15 frames per second.
    /// </summary>
    public const float FastFrame = 0.016666668f;
    public const float RegularFrame = 0.04f;
    public const float SlowFrame = 0.06666667f;

    private static bool _hasInitialized;
    private static string _context = "";
    private static float _contextStartTime;
    private static int _contextStartFrame;
    internal static int _verySlowFrameCount;
    internal static int _slowFrameCount;
    internal static int _regularFrameCount;
    internal static int _fastFrameCount;
    /// <summary>
    /// Keeps running across contexts, unlike the four class counters. The frames of a context are
    /// the difference from _contextStartFrame.
    /// </summary>
    internal static int _totalFrameCount;

    /// <summary>The context's time source: the game timer unless a test sets another.</summary>
    public static Func<float> Clock { get; set; } = GameTimer.GetTime;

    public static string Context => _context;

    public static void SetNewContext(string newContext)
    {
        // Time and frame count are read once, so the old context ends exactly where the new one
        // begins.
        var t = Clock();
        var f = _totalFrameCount;
        // The first call has no earlier context to report, so it sends nothing.
        if (!_hasInitialized)
        {
            var host = new SceneObject("GamePerformanceTracker");
            host.AddComponent<Updater>();
            // Keeps the host alive across scene changes; otherwise frames would stop being counted
            // when its scene is unloaded.
            EngineObject.DontDestroyOnLoad(host);
            _hasInitialized = true;
            StartContext(newContext, t, f);
            return;
        }

        // Must come before StartContext, which overwrites the context's name and start and zeroes
        // the class counters.
        var statistics = CollectStatistics(t, f);
        StartContext(newContext, t, f);
        StandardEventServices.Hub?.SendEvent(EVENT_NAME, 1, statistics, null);
        // The dictionary was taken from the pool in CollectStatistics and goes back only after
        // SendEvent has returned. It must not be used after this.
        AnalyticsCenter.ParamDictPool.ReturnOne(statistics);
    }

    /// <summary>Counts one frame of the given length.</summary>
    public static void CountFrame(float delta)
    {
        // A length of 0.01 counts as fast, 0.02 as regular, 0.05 as slow and 0.1 as very slow.
        if (delta <= FastFrame) _fastFrameCount++;
        else if (delta <= RegularFrame) _regularFrameCount++;
        else if (delta <= SlowFrame) _slowFrameCount++;
        else _verySlowFrameCount++;
        _totalFrameCount++;
    }

    public static void Log(string text) => Korvessa.Engine.Log.Info("[GamePerformanceTracker]: " + text);

    public static string GetTrackingData(Dictionary<string, object?> data)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in data) text.Append(key).Append(": ").Append(value.ToStringInvariantCulture()).Append('\n');
        return text.ToString();
    }

    internal static void ResetState()
    {
        _hasInitialized = false;
        _context = "";
        _contextStartTime = 0;
        _contextStartFrame = 0;
        _verySlowFrameCount = _slowFrameCount = _regularFrameCount = _fastFrameCount = _totalFrameCount = 0;
        Clock = GameTimer.GetTime;
    }

    private static void StartContext(string context, float time, int frame)
    {
        _context = context;
        _contextStartTime = time;
        _contextStartFrame = frame;
        // The total is left out because _contextStartFrame is measured against it.
        _verySlowFrameCount = _slowFrameCount = _regularFrameCount = _fastFrameCount = 0;
    }

    private static Dictionary<string, object?> CollectStatistics(float t, int f)
    {
        var frames = f - _contextStartFrame;
        var elapsed = t - _contextStartTime;
        // With no frames or no elapsed time the rates are sent as 0, instead of the NaN or
        // infinity a division by zero would give.
        var valid = frames > 0 && elapsed > 0;
        var statistics = AnalyticsCenter.ParamDictPool.GetOne();
        statistics["context"] = _context;
        // Example: 300 frames in 10 seconds give "30", and 60 slow frames among them give a slow
        // rate of "0.2".
        statistics["avg_fps"] = Text(valid ? frames / elapsed : 0f);
        statistics["frame_count"] = frames.ToString(CultureInfo.InvariantCulture);
        // The cast forces a float division; dividing the ints would cut every share below 1 down
        // to 0.
        statistics["very_slow_frame_rate"] = Text(valid ? (float)_verySlowFrameCount / frames : 0f);
        statistics["slow_frame_rate"] = Text(valid ? (float)_slowFrameCount / frames : 0f);
        statistics["regular_frame_rate"] = Text(valid ? (float)_regularFrameCount / frames : 0f);
        statistics["fast_frame_rate"] = Text(valid ? (float)_fastFrameCount / frames : 0f);
        return statistics;
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point whatever the device's language.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The tracker's frame hook.</summary>
public sealed class Updater : Behaviour
{
    /// <summary>
    /// Unscaled time keeps slow motion or a paused time scale from distorting the frame lengths.
    /// </summary>
    protected override void Update() => GamePerformanceTracker.CountFrame(Time.unscaledDeltaTime);
}
