using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Routes the primary pointer to the UI: the topmost graphic under the pointer (highest canvas order,
/// then last drawn) takes the press; the handler found on it or its nearest ancestor gets down, up
/// and, when released over the same handler, click. <see cref="Process"/> runs once a frame in the
/// Update stage; <see cref="IsPointerOverUI"/> answers for game code deciding whether a tap is for the board.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData _eventData = new();
    private static SceneObject? _pressTarget;
    private static SceneObject? _clickCandidate;
    private static int _hitFrame = -1;
    private static Graphic? _hitCache;

    /// <summary>The object that took the current press, if the pointer is held.</summary>
    public static SceneObject? currentPress => _pressTarget;

    /// <summary>True when a graphic that takes pointer hits is under the pointer.</summary>
    public static bool IsPointerOverUI() => GraphicUnderPointer() is not null;

    /// <summary>The topmost pointer-hit graphic under the current pointer position (cached for the frame).</summary>
    public static Graphic? GraphicUnderPointer()
    {
        if (_hitFrame != Time.frameCount)
        {
            _hitCache = Raycast(Input.pointerPosition);
            _hitFrame = Time.frameCount;
        }

        return _hitCache;
    }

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
        for (var i = node.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(node.GetChild(i), screenPoint);
            if (hit is not null) return hit;
        }

        var graphic = node.GetComponent<Graphic>();
        if (graphic is { isActiveAndEnabled: true, raycastTarget: true } && graphic.Raycast(screenPoint)) return graphic;
        return null;
    }

    private static int _processedFrame = -1;

    internal static void ProcessOncePerFrame()
    {
        if (_processedFrame == Time.frameCount) return;
        _processedFrame = Time.frameCount;
        Process();
    }

    /// <summary>Dispatches this frame's pointer down and up; a canvas calls it once a frame in the Update stage.</summary>
    public static void Process()
    {
        if (!Input.pointerDown && !Input.pointerUp) return;
        _hitFrame = -1;
        var hit = GraphicUnderPointer()?.sceneObject;
        _eventData.position = Input.pointerPosition;
        _eventData.pointerCurrentRaycast = hit;

        if (Input.pointerDown)
        {
            _eventData.pressPosition = Input.pointerPosition;
            _eventData.used = false;
            _pressTarget = Find<IPointerDownHandler>(hit, out var down) ?? Find<IPointerClickHandler>(hit, out _);
            _clickCandidate = Find<IPointerClickHandler>(hit, out _);
            _eventData.pointerPress = _pressTarget;
            down?.OnPointerDown(_eventData);
        }

        if (Input.pointerUp)
        {
            if (EngineObject.Exists(_pressTarget) && _pressTarget.GetComponent<IPointerUpHandler>() is { } up)
                up.OnPointerUp(_eventData);

            if (EngineObject.Exists(_clickCandidate) &&
                ReferenceEquals(Find<IPointerClickHandler>(hit, out var click), _clickCandidate))
            {
                click!.OnPointerClick(_eventData);
            }

            _pressTarget = null;
            _clickCandidate = null;
            _eventData.pointerPress = null;
        }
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
        _hitFrame = -1;
        _hitCache = null;
        _processedFrame = -1;
        Canvas.ResetRegistry();
    }
}
