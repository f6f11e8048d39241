using System.Numerics;
using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>
/// Reads the window, the mouse and the keyboard into the engine at each frame's input stage. With a pointer
/// script the script's player stands in for the mouse; the keyboard still reaches the console and the game.
/// </summary>
internal sealed class WindowInput(ConsoleOverlay console, PointerScriptPlayer? player)
{
    private static readonly MouseButton[] _buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private bool _everFocused;

    public void Poll()
    {
        PollWindow();
        console.HandleKeys();
        if (player is not null) player.Poll();
        else PollMouse();
        if (!console.IsOpen) PollTyping();
    }

    /// <summary>Size, density, focus and minimising.</summary>
    public void PollWindow()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != Screen.width || height != Screen.height)) Screen.SetSize(width, height);
        Screen.SetDpi(MonitorDpi());

        // A window that never had focus (a bare X server) has not lost it either.
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused) Application.SetFocus(focused);
        Application.SetPaused(Raylib.IsWindowMinimized());
    }

    // Raylib's origin is the top left; the engine's the bottom left. The open console keeps the clicks.
    private void PollMouse()
    {
        var mouse = Raylib.GetMousePosition();
        Input.SetPointer(new Vector2(mouse.X, Screen.height - mouse.Y), IsDown(0));
        for (var i = 1; i < _buttons.Length; i++) Input.SetButton(i, IsDown(i));
        if (console.IsOpen) return;
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.AddScroll(wheel);
    }

    private bool IsDown(int button) => !console.IsOpen && Raylib.IsMouseButtonDown(_buttons[button]);

    private static void PollTyping()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Characters outside the basic plane are left out: the game's text is typed a char at a time.
            if (c is >= 32 and <= char.MaxValue && c != '`') Input.AddTypedCharacter((char)c);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Input.AddTypedCharacter('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Input.AddTypedCharacter('\n');
    }

    private static float MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
    }
}
