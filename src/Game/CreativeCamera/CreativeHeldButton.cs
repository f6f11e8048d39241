using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A button held rather than clicked: it reports when the finger goes down on it and when it lets go.</summary>
public sealed class CreativeHeldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Image? face;
    public Color idleColor = Color.white;
    public Color heldColor = Color.white;

    public event Action<bool>? Held;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => SetHeld(true);

    public void OnPointerUp(PointerEventData eventData) => SetHeld(false);

    // A button hidden while held would otherwise keep the camera turning.
    protected override void OnDisable()
    {
        if (IsHeld) SetHeld(false);
    }

    private void SetHeld(bool held)
    {
        IsHeld = held;
        if (face is not null) face.color = held ? heldColor : idleColor;
        Held?.Invoke(held);
    }
}
