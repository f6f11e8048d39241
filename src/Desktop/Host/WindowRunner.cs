using System.Numerics;
using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>The frame loop in a Raylib window: input, one engine frame, drawing, at 60 frames a second.</summary>
public static class WindowRunner
{
    public const string Title = "Korvessa";

    public static int Run(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, Title);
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
            var input = new WindowInput(renderer.Console);
            EngineLoop.PollInput = input.Poll;
            EngineLoop.Render = renderer.Draw;
            input.Poll(); // screen size and DPI before the scene is built
            DesktopHost.Start(options);
            RunFrames(RunLimit.From(options));
            StartupCommands.Finish();
            Application.NotifyQuitting();
            var ok = options.Screenshot is not { } file || renderer.Screenshot(file);
            EngineLoop.Render = null;
            EngineLoop.PollInput = null;
            return ok ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void RunFrames(RunLimit limit)
    {
        var frames = 0;
        var seconds = 0.0;
        var delta = 1f / 60f;
        while (!limit.Reached(frames, seconds) && !Application.QuitRequested && !Raylib.WindowShouldClose())
        {
            EngineLoop.Step(delta);
            StartupCommands.AfterFrame();
            frames++;
            delta = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
            seconds += delta;
        }

        Log.Info($"Window run ended after {frames} frames.");
    }

    /// <summary>Reads the mouse, window size and focus into the engine at each frame's input stage.</summary>
    private sealed class WindowInput(ConsoleOverlay console)
    {
        private bool _everFocused;

        public void Poll()
        {
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            if (width > 0 && height > 0 && (width != Screen.width || height != Screen.height)) Screen.SetSize(width, height);
            Screen.SetDpi(MonitorDpi());

            console.HandleKeys();
            var mouse = Raylib.GetMousePosition();
            var held = !console.IsOpen && Raylib.IsMouseButtonDown(MouseButton.Left);
            Input.SetPointer(new Vector2(mouse.X, Screen.height - mouse.Y), held);

            // A window that never had focus (a bare X server) has not lost it either.
            var focused = Raylib.IsWindowFocused();
            _everFocused |= focused;
            if (_everFocused) Application.SetFocus(focused);
            Application.SetPaused(Raylib.IsWindowMinimized());
        }

        private static float MonitorDpi()
        {
            var monitor = Raylib.GetCurrentMonitor();
            var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
            var pixels = Raylib.GetMonitorWidth(monitor);
            return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
        }
    }
}
