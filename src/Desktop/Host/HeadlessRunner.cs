using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>
/// The frame loop without a window: fixed 1/60 s frames as fast as the machine runs them. With a pointer script
/// the frames keep to real time as a window's do, so what the game waits for in real time (the services' start,
/// the network) arrives at the same frame, and the device clock moves by frames (<see cref="FrameClock"/>), so the
/// script meets the same screens.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = FrameLoop.FixedFrameTime;

    public static int Run(DesktopOptions options, PointerScript? pointerScript = null)
    {
        var limit = RunLimit.From(options);
        if (options.Frames is null && options.Seconds is null)
            Log.Warning("Headless without --frames or --seconds runs until the game quits.");

        Screen.SetSize(options.Size.Width, options.Size.Height);
        Screenshots.HasWindow = false;
        if (pointerScript is not null) EngineLoop.PollInput = new PointerScriptPlayer(pointerScript).Poll;
        using var clock = pointerScript is null ? null : FrameClock.Install();
        DesktopHost.Start(options);
        var frames = FrameLoop.Run(limit, static () => true, static () => FrameTime, paced: pointerScript is not null, clock?.Clock);
        StartupCommands.Finish();
        Application.NotifyQuitting();
        EngineLoop.PollInput = null;
        Log.Info($"Headless run ended after {frames} frames.");
        return 0;
    }
}
