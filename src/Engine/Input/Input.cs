using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The primary pointer (a finger, or the left mouse button on the desktop). Positions are screen pixels with
/// the origin at the bottom left and y up. The host reports the pointer with <see cref="SetPointer"/> at any
/// time; the state changes at the start of the next frame, so a press and release between two frames still
/// show as down and up in that frame.
/// </summary>
public static class Input
{
    private static Vector2 _pendingPosition;
    private static bool _pendingHeld, _pendingPressed, _pendingReleased;

    public static Vector2 pointerPosition { get; private set; }
    public static bool pointerDown { get; private set; }
    public static bool pointerUp { get; private set; }
    public static bool pointerHeld { get; private set; }

    /// <summary>Pointer position as a 3D vector (z = 0).</summary>
    public static Vector3 mousePosition => new(pointerPosition, 0f);

    /// <summary>1 while the pointer is down or in the frame it was pressed or released, else 0.</summary>
    public static int touchCount => pointerHeld || pointerDown || pointerUp ? 1 : 0;

    public static bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointerUp;

    /// <summary>Host or test: where the pointer is and whether it is pressed.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        _pendingPosition = position;
        if (held && !_pendingHeld) _pendingPressed = true;
        if (!held && _pendingHeld) _pendingReleased = true;
        _pendingHeld = held;
    }

    internal static void BeginFrame()
    {
        pointerPosition = _pendingPosition;
        pointerDown = _pendingPressed;
        pointerUp = _pendingReleased;
        pointerHeld = _pendingHeld;
        _pendingPressed = _pendingReleased = false;
    }

    internal static void Reset()
    {
        _pendingPosition = pointerPosition = Vector2.Zero;
        _pendingHeld = _pendingPressed = _pendingReleased = false;
        pointerDown = pointerUp = pointerHeld = false;
    }
}
