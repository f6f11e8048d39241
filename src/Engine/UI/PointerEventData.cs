using System.Numerics;

namespace Korvessa.Engine;

/// <summary>What a pointer handler is told about the primary pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The graphic's object under the pointer, if any.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? pointerPress { get; internal set; }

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
