using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>The frame loop in a Raylib window: input, one engine frame, drawing, at 60 frames a second.</summary>
public static class WindowRunner
{
    public const string Title = "Korvessa";

    public static int Run(DesktopOptions options, PointerScript? pointerScript = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Size.Width, options.Size.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available? try --headless).");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game and the console
        Raylib.SetTargetFPS(60);
        try
        {
            using var renderer = new FrameRenderer();
            var player = pointerScript is null ? null : new PointerScriptPlayer(pointerScript);
            var input = new WindowInput(renderer.Console, player);
            EngineLoop.PollInput = input.Poll;
            EngineLoop.Render = renderer.Draw;
            Screenshots.HasWindow = true;
            input.PollWindow(); // screen size and DPI before the scene is built
            using var clock = player is null ? null : FrameClock.Install();
            DesktopHost.Start(options);
            // A scripted run steps fixed frames, as headless does, so the same script gives the same game state.
            Func<float> nextDelta = player is null ? static () => Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f) : static () => FrameLoop.FixedFrameTime;
            var frames = FrameLoop.Run(RunLimit.From(options), static () => !Raylib.WindowShouldClose(), nextDelta, clock: clock?.Clock);
            Log.Info($"Window run ended after {frames} frames.");
            StartupCommands.Finish();
            Application.NotifyQuitting();
            if (Screenshots.Pending.Count > 0) renderer.Draw(); // asked for in the last frame
            var ok = options.Screenshot is not { } file || renderer.Screenshot(file);
            EngineLoop.Render = null;
            EngineLoop.PollInput = null;
            return ok ? 0 : 1;
        }
        finally
        {
            Screenshots.Reset();
            Raylib.CloseWindow();
        }
    }
}
