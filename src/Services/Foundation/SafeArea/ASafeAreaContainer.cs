/*
 * Polls the screen each Update, turns the subclass's safe rectangle into pixels to use, and writes
 * anchors when the result or a watched value differs from the last pass. The rectangle goes
 * through ApplyMinimumOffset, then ApplyConform, then ApplySafeArea, which converts it to screen
 * fractions. The _last fields hold the state of the previous pass and are what the change check
 * compares with. Rectangles are in pixels with y counted from the bottom edge.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Velgor.SafeArea;

/// <summary>
/// Keeps a UI rectangle inside a safe part of the screen by writing its anchors as screen
/// fractions, and only when something that affects them changed (safe rectangle, screen size,
/// orientation, conform settings, the canvas rectangle). Subclasses say which rectangle is safe.
/// </summary>
public abstract class ASafeAreaContainer : Behaviour
{
    /// <summary>Engine orientation values: portrait 1, landscape left 3 (a desktop window is one or the other).</summary>
    public const int Portrait = 1;
    public const int LandscapeLeft = 3;
    private const int AutoRotation = 5;
    /// <summary>
    /// Compared with squared distances, so it stands for a movement of about 0.00001 units.
    /// </summary>
    private const float SquaredTolerance = 9.99999944e-11f;

    public RectTransform? targetRect;
    public RectTransform? canvasRect;
    public bool _conformX = true;
    public bool _conformY = true;

    /// <summary>Minimum distance in whole pixels from each screen edge.</summary>
    public (int left, int right, int top, int bottom) _mininumOffset;

    /// <summary>
    /// CurrentOrientation never returns this value, so the first Update sees a change and applies
    /// the rectangle.
    /// </summary>
    private int _lastOrientation = AutoRotation;
    private bool _lastConformX = true;
    private bool _lastConformY = true;
    private Rect _lastSafeArea;
    private (int width, int height) _lastScreenSize;
    private Vector2 _lastCanvasSize;
    private Vector3 _lastCanvasLocalScale;
    private Vector3 _lastCanvasLocalPosition;

    public DrivenProperties Driven { get; protected set; }

    public readonly record struct Anchors(Vector2 anchorMin, Vector2 anchorMax);

    /// <summary>
    /// Called on each enable; the subclass sets Driven here, and OnDisable clears it again.
    /// </summary>
    protected abstract void UpdateRectTracker();

    protected abstract Rect GetSafeArea();

    public abstract string GetContainerName();

    protected override void Awake()
    {
        targetRect ??= transform as RectTransform;
        if (canvasRect is null && targetRect is not null)
        {
            // Climbs past nested canvases to the root one. If none is found, canvasRect stays null
            // and Update compares constant defaults instead.
            var canvas = targetRect.sceneObject.GetComponentInParent<Canvas>(true);
            while (canvas is not null && !canvas.isRootCanvas) canvas = canvas.transform.parent?.GetComponentInParent<Canvas>(true);
            canvasRect = canvas?.rectTransform;
        }

        _lastConformX = _conformX;
        _lastConformY = _conformY;
    }

    protected override void OnEnable() => UpdateRectTracker();

    protected override void OnDisable() => Driven = DrivenProperties.None;

    protected override void Update()
    {
        int w = Screen.width, h = Screen.height;
        // The order matters: an axis with conform switched off is widened last, so it spans the
        // whole screen and ignores the minimum offset too.
        var r = ApplyConform(ApplyMinimumOffset(GetSafeArea()));
        var orientation = CurrentOrientation();
        var canvasSize = canvasRect?.rect.size ?? Vector2.Zero;
        var canvasScale = canvasRect?.localScale ?? Vector3.One;
        var canvasPosition = canvasRect?.localPosition ?? Vector3.Zero;
        // The minimum offset needs no field of its own here, since a change to it that matters
        // shows up in r.
        if (r.Equals(_lastSafeArea)
            && Vector2.DistanceSquared(canvasSize, _lastCanvasSize) < SquaredTolerance
            && Vector3.DistanceSquared(canvasScale, _lastCanvasLocalScale) < SquaredTolerance
            && Vector3.DistanceSquared(canvasPosition, _lastCanvasLocalPosition) < SquaredTolerance
            && (w, h) == _lastScreenSize
            && orientation == _lastOrientation
            && _conformX == _lastConformX && _conformY == _lastConformY)
        {
            return;
        }

        _lastScreenSize = (w, h);
        _lastOrientation = orientation;
        _lastConformX = _conformX;
        _lastConformY = _conformY;
        _lastCanvasSize = canvasSize;
        _lastCanvasLocalScale = canvasScale;
        _lastCanvasLocalPosition = canvasPosition;
        ApplySafeArea(r);
    }

    /// <summary>The last applied rectangle as whole-pixel distances from each screen edge.</summary>
    public (int left, int right, int top, int bottom) GetSafeAreaOffset() =>
        ((int)_lastSafeArea.x, (int)(Screen.width - _lastSafeArea.width - _lastSafeArea.x),
         (int)(Screen.height - _lastSafeArea.height - _lastSafeArea.y), (int)_lastSafeArea.y);

    /// <summary>
    /// Takes the larger of the safe margin and the minimum on each side. On a 1080 by 1920 screen,
    /// the rectangle (0, 100, 1080, 1700) with minimums left 20 and top 50 gives margins 20, 0, 120
    /// and 100 for left, right, top and bottom, hence (20, 100, 1060, 1700).
    /// </summary>
    public Rect ApplyMinimumOffset(Rect rect)
    {
        float w = Screen.width, h = Screen.height;
        var left = MathF.Max(rect.x, _mininumOffset.left);
        var bottom = MathF.Max(rect.y, _mininumOffset.bottom);
        var right = MathF.Max(w - rect.width - rect.x, _mininumOffset.right);
        var top = MathF.Max(h - rect.height - rect.y, _mininumOffset.top);
        return new Rect(left, bottom, w - right - left, h - bottom - top);
    }

    public Rect ApplyConform(Rect rect)
    {
        if (!_conformX)
        {
            rect.x = 0;
            rect.width = Screen.width;
        }

        if (!_conformY)
        {
            rect.y = 0;
            rect.height = Screen.height;
        }

        return rect;
    }

    public void ApplySafeArea(Rect rect)
    {
        // Stored before the checks below, so Update and GetSafeAreaOffset work from it even when
        // no anchor is written.
        _lastSafeArea = rect;
        var anchors = ConvertSafeAreaToAnchor(rect);
        if (targetRect is null || !IsValid(anchors.anchorMin) || !IsValid(anchors.anchorMax)) return;
        targetRect.anchorMin = anchors.anchorMin;
        targetRect.anchorMax = anchors.anchorMax;
    }

    /// <summary>
    /// For (20, 100, 1060, 1700) on 1080 by 1920, the minimum is about (0.019, 0.052) and the
    /// maximum (1, 0.9375).
    /// </summary>
    public Anchors ConvertSafeAreaToAnchor(Rect rect)
    {
        float w = Screen.width, h = Screen.height;
        return new Anchors(new Vector2(rect.x / w, rect.y / h), new Vector2((rect.x + rect.width) / w, (rect.y + rect.height) / h));
    }

    /// <summary>
    /// Dividing zero by a zero screen size gives NaN, which must not reach the anchors.
    /// </summary>
    public static bool IsValid(Vector2 anchor) => !float.IsNaN(anchor.X) && !float.IsNaN(anchor.Y);

    /// <summary>
    /// A square screen counts as portrait.
    /// </summary>
    private static int CurrentOrientation() => Screen.height >= Screen.width ? Portrait : LandscapeLeft;
}
