using System.Numerics;
using System.Text;

namespace Korvessa.Engine;

/// <summary>
/// The primary pointer (a finger, or the left mouse button on the desktop), the other mouse buttons, the wheel
/// and typed characters. Positions are screen pixels with the origin at the bottom left and y up. The host
/// reports input at any time; the state changes at the start of the next frame, so a press and release between
/// two frames still show as down and up in that frame.
/// </summary>
public static class Input
{
    /// <summary>Buttons: 0 left (the finger), 1 right, 2 middle.</summary>
    public const int ButtonCount = 3;

    private static Vector2 _pendingPosition;
    private static readonly bool[] _pendingHeld = new bool[ButtonCount];
    private static readonly bool[] _pendingPressed = new bool[ButtonCount];
    private static readonly bool[] _pendingReleased = new bool[ButtonCount];
    private static readonly bool[] _held = new bool[ButtonCount];
    private static readonly bool[] _pressed = new bool[ButtonCount];
    private static readonly bool[] _released = new bool[ButtonCount];
    private static Vector2 _pendingScroll;
    private static readonly StringBuilder _pendingTyped = new();

    public static Vector2 pointerPosition { get; private set; }
    public static bool pointerDown => _pressed[0];
    public static bool pointerUp => _released[0];
    public static bool pointerHeld => _held[0];

    /// <summary>Pointer position as a 3D vector (z = 0).</summary>
    public static Vector3 mousePosition => new(pointerPosition, 0f);

    /// <summary>Wheel movement this frame in notches; y &gt; 0 is the wheel turned away from the user (scroll up).</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order; backspace is '\b' and enter is '\n'.</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>1 while the pointer is down or in the frame it was pressed or released, else 0.</summary>
    public static int touchCount => pointerHeld || pointerDown || pointerUp ? 1 : 0;

    public static bool GetMouseButtonDown(int button) => IsButton(button) && _pressed[button];
    public static bool GetMouseButton(int button) => IsButton(button) && _held[button];
    public static bool GetMouseButtonUp(int button) => IsButton(button) && _released[button];

    /// <summary>Host or test: where the pointer is and whether the left button (the finger) is pressed.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        _pendingPosition = position;
        SetButton(0, held);
    }

    /// <summary>Host or test: whether a mouse button is pressed.</summary>
    public static void SetButton(int button, bool held)
    {
        if (!IsButton(button)) throw new ArgumentOutOfRangeException(nameof(button), button, "buttons are 0 to 2");
        if (held && !_pendingHeld[button]) _pendingPressed[button] = true;
        if (!held && _pendingHeld[button]) _pendingReleased[button] = true;
        _pendingHeld[button] = held;
    }

    /// <summary>Host or test: wheel movement since the last call; movements before one frame add up.</summary>
    public static void AddScroll(Vector2 notches) => _pendingScroll += notches;

    /// <summary>Host or test: a typed character ('\b' backspace, '\n' enter).</summary>
    public static void AddTypedCharacter(char character) => _pendingTyped.Append(character);

    internal static void BeginFrame()
    {
        pointerPosition = _pendingPosition;
        for (int i = 0; i < ButtonCount; i++)
        {
            _pressed[i] = _pendingPressed[i];
            _released[i] = _pendingReleased[i];
            _held[i] = _pendingHeld[i];
            _pendingPressed[i] = _pendingReleased[i] = false;
        }

        mouseScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        // No string is built in the frames nothing was typed.
        inputString = _pendingTyped.Length == 0 ? "" : _pendingTyped.ToString();
        _pendingTyped.Clear();
    }

    internal static void Reset()
    {
        _pendingPosition = pointerPosition = Vector2.Zero;
        Array.Clear(_pendingHeld);
        Array.Clear(_pendingPressed);
        Array.Clear(_pendingReleased);
        Array.Clear(_held);
        Array.Clear(_pressed);
        Array.Clear(_released);
        _pendingScroll = mouseScrollDelta = Vector2.Zero;
        _pendingTyped.Clear();
        inputString = "";
    }

    private static bool IsButton(int button) => button is >= 0 and < ButtonCount;
}
