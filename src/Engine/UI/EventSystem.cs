using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Routes the primary pointer to the UI: the topmost graphic under the pointer (highest canvas order,
/// then last drawn, never outside a mask above it) takes the press; the handler found on it or its nearest
/// ancestor gets down, up and, when released over the same handler, click. A press that moves past
/// <see cref="pixelDragThreshold"/> becomes a drag of the nearest drag handler, which then takes the
/// press away from a button below it (no click). The wheel goes to the nearest scroll handler under the
/// pointer. <see cref="Process"/> runs once a frame in the Update stage.
/// </summary>
public static class EventSystem
{
    /// <summary>How far a press must travel, in inches of the screen, before it is a drag.</summary>
    public const float DragThresholdInches = 0.06f;

    private static readonly PointerEventData _eventData = new();
    private static SceneObject? _pressTarget;
    private static SceneObject? _clickCandidate;
    private static SceneObject? _dragTarget;
    private static Vector2 _lastPosition;
    private static int _processedFrame = -1;

    /// <summary>The object that took the current press, if the pointer is held.</summary>
    public static SceneObject? currentPress => _pressTarget;

    /// <summary>Drag threshold in screen pixels, from the screen's DPI (at least 1).</summary>
    public static int pixelDragThreshold => Math.Max(1, (int)MathF.Round(Screen.dpi * DragThresholdInches));

    /// <summary>
    /// True when a graphic that takes pointer hits is under the pointer. Asked afresh every time, so a popup
    /// opened or closed earlier in the frame already counts.
    /// </summary>
    public static bool IsPointerOverUI() => GraphicUnderPointer() is not null;

    /// <summary>The topmost pointer-hit graphic under the current pointer position.</summary>
    public static Graphic? GraphicUnderPointer() => Raycast(Input.pointerPosition);

    /// <summary>The topmost graphic at a screen point that takes pointer hits, or none.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        Canvas.ForceUpdateCanvases();
        var canvases = Canvas.RootCanvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(canvases[i].transform, screenPoint);
            if (hit is not null) return hit;
        }

        return null;
    }

    // Later children draw over earlier ones and over their parent, so test them first.
    private static Graphic? RaycastTree(Transform node, Vector2 screenPoint)
    {
        if (!node.sceneObject.activeInHierarchy) return null;
        if (node.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true, blocksRaycasts: false }) return null;
        if (node.GetComponent<Mask>() is { isActiveAndEnabled: true } mask &&
            !RectTransformUtility.RectangleContainsScreenPoint(mask.rectTransform, screenPoint)) return null;
        for (var i = node.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(node.GetChild(i), screenPoint);
            if (hit is not null) return hit;
        }

        var graphic = node.GetComponent<Graphic>();
        if (graphic is { isActiveAndEnabled: true, raycastTarget: true } && graphic.Raycast(screenPoint)) return graphic;
        return null;
    }

    internal static void ProcessOncePerFrame()
    {
        if (_processedFrame == Time.frameCount) return;
        _processedFrame = Time.frameCount;
        Process();
    }

    /// <summary>Dispatches this frame's pointer press, drag, release and wheel; a canvas calls it once a frame in the Update stage.</summary>
    public static void Process()
    {
        var position = Input.pointerPosition;
        _eventData.delta = position - _lastPosition;
        _eventData.position = position;
        _lastPosition = position;
        if (Input.pointerDown) Press(position);
        if (EngineObject.Exists(_dragTarget) && (Input.pointerHeld || Input.pointerUp)) Drag(position);
        if (Input.pointerUp) Release(position);
        if (Input.mouseScrollDelta != Vector2.Zero) Scroll();
    }

    private static void Press(Vector2 position)
    {
        var hit = GraphicUnderPointer()?.sceneObject;
        _eventData.pointerCurrentRaycast = hit;
        _eventData.pressPosition = position;
        _eventData.delta = Vector2.Zero;
        _eventData.used = false;
        _eventData.dragging = false;
        _eventData.eligibleForClick = true;
        _pressTarget = Find<IPointerDownHandler>(hit, out var down) ?? Find<IPointerClickHandler>(hit, out _);
        _clickCandidate = Find<IPointerClickHandler>(hit, out _);
        _dragTarget = Find<IDragHandler>(hit, out _);
        _eventData.pointerPress = _pressTarget;
        _eventData.pointerDrag = _dragTarget;
        down?.OnPointerDown(_eventData);
        if (_dragTarget?.GetComponent<IInitializePotentialDragHandler>() is { } potential) potential.OnInitializePotentialDrag(_eventData);
    }

    private static void Drag(Vector2 position)
    {
        if (!_eventData.dragging)
        {
            if (Vector2.Distance(position, _eventData.pressPosition) < pixelDragThreshold) return;
            _eventData.dragging = true;
            _dragTarget!.GetComponent<IBeginDragHandler>()?.OnBeginDrag(_eventData);
            // The drag takes the press: a button under a scroll view lets go and will not click.
            if (!ReferenceEquals(_pressTarget, _dragTarget))
            {
                if (EngineObject.Exists(_pressTarget)) _pressTarget.GetComponent<IPointerUpHandler>()?.OnPointerUp(_eventData);
                _pressTarget = null;
                _eventData.pointerPress = null;
            }

            _clickCandidate = null;
            _eventData.eligibleForClick = false;
        }

        if (EngineObject.Exists(_dragTarget) && _eventData.delta != Vector2.Zero) _dragTarget.GetComponent<IDragHandler>()?.OnDrag(_eventData);
    }

    private static void Release(Vector2 position)
    {
        var hit = Raycast(position)?.sceneObject;
        _eventData.pointerCurrentRaycast = hit;
        if (EngineObject.Exists(_pressTarget) && _pressTarget.GetComponent<IPointerUpHandler>() is { } up)
            up.OnPointerUp(_eventData);

        if (EngineObject.Exists(_clickCandidate) &&
            ReferenceEquals(Find<IPointerClickHandler>(hit, out var click), _clickCandidate))
        {
            click!.OnPointerClick(_eventData);
        }

        if (_eventData.dragging && EngineObject.Exists(_dragTarget)) _dragTarget.GetComponent<IEndDragHandler>()?.OnEndDrag(_eventData);
        _pressTarget = null;
        _clickCandidate = null;
        _dragTarget = null;
        _eventData.pointerPress = null;
        _eventData.pointerDrag = null;
        _eventData.dragging = false;
    }

    private static void Scroll()
    {
        var hit = GraphicUnderPointer()?.sceneObject;
        _eventData.scrollDelta = Input.mouseScrollDelta;
        _eventData.pointerCurrentRaycast = hit;
        Find<IScrollHandler>(hit, out var handler);
        handler?.OnScroll(_eventData);
    }

    // The first object from the hit upwards with an enabled handler of the kind.
    private static SceneObject? Find<T>(SceneObject? start, out T? handler) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var candidate = t.GetComponent<T>();
            if (candidate is not null && (candidate is not Behaviour b || b.isActiveAndEnabled))
            {
                handler = candidate;
                return t.sceneObject;
            }
        }

        handler = null;
        return null;
    }

    /// <summary>Forgets any press in progress (tests, scene changes).</summary>
    public static void Reset()
    {
        _pressTarget = null;
        _clickCandidate = null;
        _dragTarget = null;
        _eventData.dragging = false;
        _processedFrame = -1;
        _lastPosition = Vector2.Zero;
        Canvas.ResetRegistry();
    }
}
