/*
 * Anchors a child rectangle to the part of the screen that is safe to draw on, and raises events
 * when the orientation or resolution changes. Live instances register in a static list; each
 * applies the safe area at its start, and the first in the list compares the screen with the last
 * known values on every update. When the safe area changes, that instance refreshes all the others
 * too. The last known values are static, so they survive the watcher's removal and the next
 * instance in the list carries on from them.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// Fits the canvas's child "SafeArea" to the screen's safe area and watches the screen for
/// orientation, safe-area and resolution changes. The first live instance does the watching.
/// </summary>
public sealed class SafeAreaCanvas : Behaviour
{
    public const int Portrait = 1;
    public const int LandscapeLeft = 3;
    public const int LandscapeRight = 4;

    private static readonly List<SafeAreaCanvas> helpers = [];
    private static bool screenChangeVarsInitialized;
    private static int lastOrientation = Portrait;
    private static Vector2 lastResolution;
    private static Rect lastSafeArea;

    private Canvas? canvas;
    private RectTransform? _rectTransform;
    private RectTransform? _safeArea;

    static SafeAreaCanvas()
    {
        // Clears the shared state on an engine reset, including event subscribers, so that old
        // instances and handlers are not called afterwards.
        EngineLoop.AddResetHandler(() =>
        {
            helpers.Clear();
            screenChangeVarsInitialized = false;
            lastOrientation = Portrait;
            lastResolution = Vector2.Zero;
            lastSafeArea = default;
            isLandscape = false;
            onOrientationChange = null;
            onResolutionChange = null;
        });
    }

    public static event Action? onOrientationChange;
    public static event Action? onResolutionChange;

    public static bool isLandscape { get; set; }

    /// <summary>The desktop has no rotation sensor: a window wider than tall is landscape left.</summary>
    public static int CurrentOrientation => Screen.width > Screen.height ? LandscapeLeft : Portrait;

    /// <summary>
    /// Needs at least one live instance that has woken; with an empty list the index throws.
    /// </summary>
    public static Vector2 GetCanvasSize() => helpers[0]._rectTransform!.rect.size;

    /// <summary>
    /// Uses the first instance that found its "SafeArea" child and falls back to the canvas size if
    /// none has one.
    /// </summary>
    public static Vector2 GetSafeAreaSize() =>
        helpers.FirstOrDefault(h => h._safeArea is not null)?._safeArea!.rect.size ?? GetCanvasSize();

    protected override void Awake()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        canvas = GetComponent<Canvas>();
        _rectTransform = UIObjects.RectTransformOf(sceneObject);
        // If several children match, the last one wins; if none does, the field stays null and
        // ApplySafeArea leaves this canvas alone.
        foreach (Transform child in transform)
            if (child.name == "SafeArea" && child is RectTransform rect) _safeArea = rect;
        // The first instance to wake records the starting values; later ones must not overwrite
        // them, or a change not yet reported would be lost.
        if (screenChangeVarsInitialized) return;
        lastOrientation = CurrentOrientation;
        lastResolution = new Vector2(Screen.width, Screen.height);
        lastSafeArea = Screen.safeArea;
        screenChangeVarsInitialized = true;
    }

    protected override void Start() => ApplySafeArea();

    protected override void OnDestroy() => helpers.Remove(this);

    protected override void Update()
    {
        // One watcher is enough: if every instance compared, they would all be working on the same
        // shared values.
        if (helpers.Count == 0 || !ReferenceEquals(helpers[0], this)) return;
        var orientation = CurrentOrientation;
        if (orientation != lastOrientation)
        {
            Log.Info($"Orientation changed from {lastOrientation} to {orientation} at {Time.time}");
            lastOrientation = orientation;
            // Storing the new size here keeps the check below from reporting the same turn again.
            // Going from 1080 x 1920 to 1920 x 1080 raises onOrientationChange but not
            // onResolutionChange.
            lastResolution = new Vector2(Screen.width, Screen.height);
            isLandscape = orientation is LandscapeLeft or LandscapeRight;
            onOrientationChange?.Invoke();
        }
        var safe = Screen.safeArea;
        if (!safe.Equals(lastSafeArea))
        {
            Log.Info($"Safe Area changed from {lastSafeArea} to {safe.size} at {Time.time}");
            lastSafeArea = safe;
            // Loops over a copy, so the list may change during the loop without breaking it.
            foreach (var helper in helpers.ToArray()) helper.ApplySafeArea();
        }
        if (Screen.width != (int)lastResolution.X || Screen.height != (int)lastResolution.Y)
        {
            Log.Info($"Resolution changed from {lastResolution} to ({Screen.width}, {Screen.height}) at {Time.time}");
            lastResolution = new Vector2(Screen.width, Screen.height);
            isLandscape = Screen.width > Screen.height;
            onResolutionChange?.Invoke();
        }
    }

    public void ApplySafeArea()
    {
        if (_safeArea is null || _rectTransform is null) return;
        var area = Screen.safeArea;
        // A root canvas covers the screen; a nested one is measured by its own rectangle.
        var scale = canvas is { scaleFactor: > 0 } ? canvas.scaleFactor : 1f;
        // Both cases must end in pixels, the unit of the safe area. A nested rectangle of 500 x
        // 1000 at scale 2 counts as 1000 x 2000.
        var pixels = canvas is null || canvas.isRootCanvas ? new Vector2(Screen.width, Screen.height) : _rectTransform.rect.size * scale;
        // A canvas without size would cause a division by zero below, so the anchors keep their
        // previous values.
        if (pixels.X <= 0 || pixels.Y <= 0) return;
        // Anchors are fractions of the canvas. On 1000 x 2000 pixels, a safe area at (0, 100)
        // sized 1000 x 1800 gives min (0, 0.05) and max (1, 0.95).
        var min = new Vector2(area.x / pixels.X, area.y / pixels.Y);
        var max = new Vector2((area.x + area.width) / pixels.X, (area.y + area.height) / pixels.Y);
        _safeArea.anchorMin = min;
        _safeArea.anchorMax = max;
        Log.Info($"Applied SafeArea:\n{CurrentOrientation}\n{area.position}\n{area.size}\n{Screen.width}\n{Screen.height}\n{pixels}\n{min}\n{max}");
    }
}
