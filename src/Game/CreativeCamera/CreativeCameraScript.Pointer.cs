using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class CreativeCameraScript
{
    /// <summary>
    /// One frame of the mouse: a press off the interface grabs the ground under the cursor, holding drags it along, and
    /// the wheel zooms. The wheel over the interface is left to it (the ease list scrolls).
    /// </summary>
    public void HandleMouse(bool pressed, bool held, bool released, Vector2 position, float wheel, bool overInterface)
    {
        if (pressed && !overInterface && GroundUnder(position) is { } grabbed)
        {
            lastPanPosition = grabbed;
            wasPanningLastFrame = true;
        }
        else if (held && wasPanningLastFrame)
        {
            PanTo(position);
        }

        if (released || !held && !pressed) wasPanningLastFrame = false;
        if (!overInterface) Zoom(wheel, ZoomSpeedMouse);
    }

    /// <summary>One frame of the fingers: two pinch to zoom, one pans, any other count lets go.</summary>
    public void HandleTouches(IReadOnlyList<CreativeTouch> touches, bool overInterface)
    {
        if (touches.Count == 2)
        {
            wasPanningLastFrame = false;
            Pinch(touches[0].Position, touches[1].Position, overInterface);
            return;
        }

        wasZoomingLastFrame = false;
        if (touches.Count != 1)
        {
            wasPanningLastFrame = false;
            return;
        }

        var touch = touches[0];
        if (touch.Began)
        {
            wasPanningLastFrame = false;
            if (overInterface || GroundUnder(touch.Position) is not { } grabbed) return;
            lastPanPosition = grabbed;
            panFingerId = touch.FingerId;
            wasPanningLastFrame = true;
        }
        else if (touch.Moved && wasPanningLastFrame && touch.FingerId == panFingerId)
        {
            PanTo(touch.Position);
        }
    }

    private void Pinch(Vector2 first, Vector2 second, bool overInterface)
    {
        if (!wasZoomingLastFrame)
        {
            if (overInterface) return;
            lastZoomPositions = [first, second];
            wasZoomingLastFrame = true;
            return;
        }

        var offset = Vector2.Distance(first, second) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
        Zoom(offset, ZoomSpeedTouch);
        lastZoomPositions = [first, second];
    }

    // The grabbed ground point stays under the pointer: the camera moves by what separates it from the ground there now.
    private void PanTo(Vector2 position)
    {
        if (cam is null || GroundUnder(position) is not { } now) return;
        cam.transform.position += lastPanPosition - now;
    }

    private Vector3? GroundUnder(Vector2 screenPoint) => cam is null ? null : GroundHit(cam.ScreenPointToRay(screenPoint));
}
