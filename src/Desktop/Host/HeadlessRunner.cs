using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>The frame loop without a window: fixed 1/60 s frames as fast as the machine runs them.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        var limit = RunLimit.From(options);
        if (options.Frames is null && options.Seconds is null)
            Log.Warning("Headless without --frames or --seconds runs until the game quits.");

        DesktopHost.Start(options);
        var frames = 0;
        var seconds = 0.0;
        while (!limit.Reached(frames, seconds) && !Application.QuitRequested)
        {
            EngineLoop.Step(FrameTime);
            StartupCommands.AfterFrame();
            frames++;
            seconds += FrameTime;
        }

        StartupCommands.Finish();
        Application.NotifyQuitting();
        Log.Info($"Headless run ended after {frames} frames.");
        return 0;
    }
}
