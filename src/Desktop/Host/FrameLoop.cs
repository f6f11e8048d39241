using System.Diagnostics;
using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>The loop both runners share: step a frame, run the console lines due, count the frame, until the limit.</summary>
public static class FrameLoop
{
    public const float FixedFrameTime = 1f / 60f;

    /// <param name="open">False once the window is closing.</param>
    /// <param name="nextDelta">The real time the next frame is given (asked after each frame).</param>
    /// <param name="paced">Keep to 60 frames a real second (headless: a window paces itself).</param>
    /// <param name="clock">A scripted run's device clock, moved on by each frame's time.</param>
    /// <returns>The frames run; their times and draw counts are logged.</returns>
    public static int Run(RunLimit limit, Func<bool> open, Func<float> nextDelta, bool paced = false, FrameClock? clock = null)
    {
        var stats = new FrameTimeStats();
        var frames = 0;
        var seconds = 0.0;
        var delta = FixedFrameTime;
        while (!limit.Reached(frames, seconds) && !Application.QuitRequested && open())
        {
            var start = Stopwatch.GetTimestamp();
            FrameStats.BeginFrame();
            EngineLoop.Step(delta);
            StartupCommands.AfterFrame();
            if (paced) WaitForFrameEnd(start);
            stats.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, FrameStats.DrawCalls, FrameStats.TextureSwitches);
            frames++;
            seconds += delta;
            clock?.Advance(delta);
            delta = nextDelta();
        }

        Log.Info(stats.Summary());
        return frames;
    }

    private static void WaitForFrameEnd(long start)
    {
        var left = TimeSpan.FromSeconds(FixedFrameTime) - Stopwatch.GetElapsedTime(start);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }
}
