using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The thumbstick's knob: tells when the finger goes down on it and when it lets go.</summary>
public sealed class Stick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Image? image;

    public event Action<PointerEventData>? onStickDown;
    public event Action<PointerEventData>? onStickUp;

    public void OnPointerDown(PointerEventData eventData) => onStickDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onStickUp?.Invoke(eventData);
}
