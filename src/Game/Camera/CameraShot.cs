using System.Numerics;

namespace Korvessa.Game;

/// <summary>A scripted framing; one that overrides the target also moves the rig to look at a point.</summary>
public sealed class CameraShot : IDesignerAsset
{
    public CameraMovementFloat HorizontalRotation = new();
    public CameraMovementFloat VerticalRotation = new();
    public CameraMovementFloat CameraHeight = new();
    public CameraMovementFloat CameraDistance = new();
    public CameraMovementVector3 Offset = new();
    public CameraMovementFloat FOV = new();
    public bool OverrideTarget;
    public Vector3 TargetPosition;

    public void Validate(DesignerValidation v) => CameraRig.CameraPreset.ValidateFraming(v, CameraDistance, FOV,
        [HorizontalRotation, VerticalRotation, CameraHeight, CameraDistance, FOV], Offset);
}
