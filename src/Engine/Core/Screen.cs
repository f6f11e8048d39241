namespace Korvessa.Engine;

/// <summary>The screen (window) the host renders into, in pixels with the origin at the bottom left.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Used when the monitor reports no density (the Android baseline density).</summary>
    public const float FallbackDpi = 160f;

    private static float _reportedDpi;
    private static Rect? _safeAreaOverride;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>The reported density, or <see cref="FallbackDpi"/> when none was reported.</summary>
    public static float dpi => _reportedDpi > 0f ? _reportedDpi : FallbackDpi;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen unless set.</summary>
    public static Rect safeArea => _safeAreaOverride ?? new Rect(0, 0, width, height);

    /// <summary>Host: the drawable size changed.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"Screen size must be positive, got {newWidth}x{newHeight}");
        width = newWidth;
        height = newHeight;
    }

    /// <summary>Host: the monitor's density; 0 or less when unknown.</summary>
    public static void SetDpi(float value) => _reportedDpi = value;

    /// <summary>Sets the safe area (null for the whole screen); the desktop has none of its own, tests and a console command set one.</summary>
    public static void SetSafeArea(Rect? area) => _safeAreaOverride = area;

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        _reportedDpi = 0f;
        _safeAreaOverride = null;
    }
}
