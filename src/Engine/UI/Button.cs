namespace Korvessa.Engine;

/// <summary>
/// Runs <see cref="onClick"/> when pressed and released over itself while interactable (its own flag
/// and every canvas group above). Tints its target graphic while pressed or not interactable.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;

    public bool interactable { get; set; } = true;

    public UIEvent onClick { get; } = new();

    /// <summary>The graphic tinted by the button's state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsInteractable() => interactable && isActiveAndEnabled && UIObjects.GroupsAllow(transform, raycast: false);

    public bool IsPressed => _pressed;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void LateUpdate() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void ApplyTint()
    {
        var graphic = targetGraphic ?? GetComponent<Graphic>();
        if (graphic is null) return;
        graphic.tint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;
    }
}
