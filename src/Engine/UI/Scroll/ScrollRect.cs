using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// A scroll view: drags and the wheel move <see cref="content"/> inside <see cref="viewport"/> (put a
/// <see cref="Mask"/> on the viewport to clip it). Released, the content glides on with <see cref="velocity"/>
/// slowing by <see cref="decelerationRate"/> per second, and past an end it is pulled back (elastic), held
/// (clamped) or left (unrestricted). Motion runs on unscaled time, so a paused game still scrolls its menus.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _previousPosition;
    private bool _dragging;
    private bool _wheelScrolling;
    private Rect _viewBounds;
    private Rect _contentBounds;

    public RectTransform? content { get; set; }

    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic pull takes, roughly, to bring the content back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    public UIEvent<Vector2> onValueChanged { get; } = new();

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>0 at the left or bottom end, 1 at the right or top end, on each axis.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, out _pointerStartLocal);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= ScrollMath.RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0f) position.Y -= ScrollMath.RubberDelta(offset.Y, _viewBounds.height);
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // The wheel turned away from the user shows what is above: the content moves down.
        delta.Y *= -1f;
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        _wheelScrolling = true;
        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var speed = velocity;
            var elastic = movementType == MovementType.Elastic;
            var smoothTime = _wheelScrolling ? elasticity * 3f : elasticity;
            (position.X, speed.X) = ScrollMath.Glide(position.X, speed.X, offset.X, elastic, inertia, smoothTime, decelerationRate, dt);
            (position.Y, speed.Y) = ScrollMath.Glide(position.Y, speed.Y, offset.Y, elastic, inertia, smoothTime, decelerationRate, dt);

            velocity = speed;
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }

        if (_dragging && inertia)
        {
            var moved = (content.anchoredPosition - _previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }

        _wheelScrolling = false;
        _previousPosition = content.anchoredPosition;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var (contentMin, contentSize) = axis == 0 ? (_contentBounds.xMin, _contentBounds.width) : (_contentBounds.yMin, _contentBounds.height);
        var (viewMin, viewSize) = axis == 0 ? (_viewBounds.xMin, _viewBounds.width) : (_viewBounds.yMin, _viewBounds.height);
        return ScrollMath.Normalized(contentMin, contentSize, viewMin, viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        // Content filled just before ("scroll to the top after a refresh") is measured as laid out, not as it was.
        LayoutRebuilder.RebuildDirty();
        UpdateBounds();
        var (contentMin, contentSize) = axis == 0 ? (_contentBounds.xMin, _contentBounds.width) : (_contentBounds.yMin, _contentBounds.height);
        var (viewMin, viewSize) = axis == 0 ? (_viewBounds.xMin, _viewBounds.width) : (_viewBounds.yMin, _viewBounds.height);
        var wantedMin = viewMin - value * (contentSize - viewSize);
        var shift = wantedMin - contentMin;
        if (MathF.Abs(shift) < 0.001f) return;
        var position = content.anchoredPosition;
        if (axis == 0) position.X += shift;
        else position.Y += shift;
        content.anchoredPosition = position;
        velocity = axis == 0 ? velocity with { X = 0f } : velocity with { Y = 0f };
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    // Both rectangles in the view's own space; content smaller than the view counts as the view's size, placed by its pivot.
    private void UpdateBounds()
    {
        _viewBounds = View.rect;
        if (content is null)
        {
            _contentBounds = default;
            return;
        }

        _contentBounds = ScrollMath.BoundsIn(View, content);
        var size = _contentBounds.size;
        var pad = Vector2.Max(_viewBounds.size - size, Vector2.Zero);
        if (pad != Vector2.Zero)
        {
            var min = _contentBounds.min - pad * content.pivot;
            _contentBounds = new Rect(min, size + pad);
        }
    }

    private Vector2 CalculateOffset(Vector2 delta) => new(
        horizontal ? ScrollMath.Offset(_contentBounds.xMin + delta.X, _contentBounds.xMax + delta.X, _viewBounds.xMin, _viewBounds.xMax) : 0f,
        vertical ? ScrollMath.Offset(_contentBounds.yMin + delta.Y, _contentBounds.yMax + delta.Y, _viewBounds.yMin, _viewBounds.yMax) : 0f);
}
