using System.Globalization;

namespace Korvessa.Desktop;

/// <summary>
/// Frame times and draw counts of a run, summed as they come. The 95th percentile is taken over the last
/// <see cref="Capacity"/> frames, kept in a buffer made once, so recording a frame allocates nothing.
/// </summary>
public sealed class FrameTimeStats(int capacity = FrameTimeStats.DefaultCapacity)
{
    public const int DefaultCapacity = 10_000;

    private readonly double[] _recent = new double[capacity];
    private double _totalMilliseconds;
    private long _drawCalls;
    private long _textureSwitches;
    private double _slowest;
    private int _slowestFrame;

    public int Capacity => _recent.Length;
    public int Frames { get; private set; }

    public void Record(double milliseconds, int drawCalls, int textureSwitches)
    {
        _recent[Frames % _recent.Length] = milliseconds;
        Frames++;
        _totalMilliseconds += milliseconds;
        _drawCalls += drawCalls;
        _textureSwitches += textureSwitches;
        if (milliseconds <= _slowest) return;
        _slowest = milliseconds;
        _slowestFrame = Frames;
    }

    public double MeanMilliseconds => Frames == 0 ? 0 : _totalMilliseconds / Frames;

    /// <summary>The frame time 95 % of the kept frames were no slower than (nearest rank).</summary>
    public double Percentile95Milliseconds
    {
        get
        {
            var kept = Math.Min(Frames, _recent.Length);
            if (kept == 0) return 0;
            var sorted = _recent[..kept];
            Array.Sort(sorted);
            return sorted[(int)Math.Ceiling(0.95 * kept) - 1];
        }
    }

    /// <summary>The run's closing line.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var window = Frames > _recent.Length ? $" (of the last {_recent.Length})" : "";
        double perFrame(long total) => Frames == 0 ? 0 : (double)total / Frames;
        return string.Create(c,
            $"Frame times over {Frames} frames: mean {MeanMilliseconds:0.00} ms, 95th percentile{window} {Percentile95Milliseconds:0.00} ms, " +
            $"slowest {_slowest:0.00} ms (frame {_slowestFrame}); per frame {perFrame(_drawCalls):0.0} draw calls, {perFrame(_textureSwitches):0.0} texture switches.");
    }
}
