using System.Numerics;

namespace Korvessa.Engine;

/// <summary>What a pointer handler is told about the primary pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (y &gt; 0 away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The graphic's object under the pointer, if any.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that receives the drag of the current press.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold during this press.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Whether releasing now would still click (false once a drag has begun).</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set by a handler to stop the event going further up (for events that bubble).</summary>
    public bool used { get; set; }

    public void Use() => used = true;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told at the press, before any drag, that a drag may follow (a scroll view stops gliding here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel over the object or its children.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
