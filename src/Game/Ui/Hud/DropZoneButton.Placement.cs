using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class DropZoneButton
{
    // Placed after every Update, so it follows the camera's move of the frame.
    protected override void LateUpdate()
    {
        if (!_initialized || !Exists(_target)) return;
        Place(_target!);
    }

    /// <summary>
    /// Beside the zone at the screen's edge, 150 units above the zone's widget anchor; mirrored when the zone
    /// stands at the board's left edge. A zone behind the camera leaves the widget where it was.
    /// </summary>
    public void Place(DropZone zone)
    {
        if (Camera.main is not { } camera) return;
        var rect = UIObjects.RectTransformOf(sceneObject);
        if (rect.parent is not RectTransform parent) return;
        if (!LocalPoint(camera, parent, (zone.DropZoneButtonSocket ?? zone.transform).position, out var anchor)) return;

        var (column, _) = zone.ComputeGridPosFromTransform();
        _snapToLeft = column == 0;
        ApplyMirror();
        var side = _snapToLeft ? -1f : 1f;
        rect.anchoredPosition = new Vector2(side * (parent.rect.width * 0.5f - rect.rect.width * 0.5f), anchor.Y + AboveAnchor);

        PlaceOnScreenPoint(camera, _collectFlyingRoot, (zone.DropZoneCollectButtonSocket ?? zone.transform).position);
        PlaceOnScreenPoint(camera, _liberateRoot?.transform, zone.transform.position + Vector3.UnitZ * LiberateForward);
    }

    // The widget and its three roots flip together: the roots' own flip turns their contents the right way round.
    private void ApplyMirror()
    {
        var x = _snapToLeft ? -1f : 1f;
        // Depth 1, not 0: a flat depth would leave the pointer's inverse of the UI matrices undefined.
        var flip = new Vector3(x, 1f, 1f);
        transform.localScale = flip;
        if (_liberateRoot is not null) _liberateRoot.transform.localScale = new Vector3(x * _liberateScale, _liberateScale, 1f);
        if (_upgradeRoot is not null) _upgradeRoot.transform.localScale = flip;
        if (_gainRoot is not null) _gainRoot.localScale = flip;
    }

    private static bool LocalPoint(Camera camera, RectTransform parent, Vector3 world, out Vector2 local)
    {
        local = default;
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z > 0f && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), out local);
    }

    private static void PlaceOnScreenPoint(Camera camera, Transform? target, Vector3 world)
    {
        if (target is null) return;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return;
        var position = new Vector3(screen.X, screen.Y, target.position.Z);
        if (target.position != position) target.position = position;
    }
}
