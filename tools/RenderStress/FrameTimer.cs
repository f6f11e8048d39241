/*
 * Measures the time between successive updates and logs a summary when the application quits.
 * Update stores the intervals in milliseconds, in a buffer that doubles when full;
 * OnApplicationQuit sorts a copy of the used part.
 */
using System.Diagnostics;
using Korvessa.Engine;

namespace Korvessa.Tools.RenderStress;

/// <summary>Times whole frames (update to update, so drawing and the swap are inside) and logs them at quit.</summary>
public sealed class FrameTimer : Behaviour
{
    private const int WarmUpFrames = 60;

    private readonly Stopwatch _clock = new();
    private double[] _frames = new double[4096];
    private int _count;
    private int _seen;
    private long _last;

    public string Label { get; set; } = "";

    protected override void Update()
    {
        if (!_clock.IsRunning) _clock.Start();
        var now = _clock.ElapsedTicks;
        // _seen is compared before it is incremented, so the first interval kept is the one ending
        // at the 62nd update.
        if (_seen++ > WarmUpFrames)
        {
            if (_count == _frames.Length) Array.Resize(ref _frames, _frames.Length * 2);
            _frames[_count++] = (now - _last) * 1000.0 / Stopwatch.Frequency;
        }

        _last = now;
    }

    protected override void OnApplicationQuit()
    {
        if (_count == 0)
        {
            Log.Info($"Render stress {Label}: too few frames to time (the first {WarmUpFrames} are skipped)");
            return;
        }

        var times = _frames.AsSpan(0, _count).ToArray();
        Array.Sort(times);
        var mean = times.Average();
        var median = times[times.Length / 2];
        // The index is truncated and kept inside the array: 10 frames give 9.5, so index 9, the
        // slowest.
        var p95 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.95))];
        Log.Info($"Render stress {Label}: {_count} frames timed, mean {mean:F2} ms ({1000.0 / mean:F1} FPS), median {median:F2} ms, 95th percentile {p95:F2} ms, slowest {times[^1]:F2} ms");
    }
}
