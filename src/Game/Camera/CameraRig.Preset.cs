/*
 * Bundles the values of one camera framing and the checks on them. CameraRig.SetCameraPreset turns
 * a preset into tweens, while CameraShot, a separate type with the same kinds of value, passes its
 * own through ValidateFraming, so both keep the same limits.
 */
using System.Globalization;

namespace Korvessa.Game;

public sealed partial class CameraRig
{
    /// <summary>A framing of the rig: each value with its own tween duration. A FOV of 0 or less keeps the field of view.</summary>
    public struct CameraPreset
    {
        public CameraMovementFloat HorrizontalRotation;
        public CameraMovementFloat VerticalRotation;
        public CameraMovementFloat CameraHeight;
        public CameraMovementFloat CameraDistance;
        public CameraMovementVector3 Offset;
        public CameraMovementFloat FOV;

        /// <summary>
        /// These constructors give each value a duration of 1 s; default(CameraPreset) skips them
        /// and leaves the durations at 0, which makes the rig set its values at once.
        /// </summary>
        public CameraPreset()
        {
            HorrizontalRotation = new();
            VerticalRotation = new();
            CameraHeight = new();
            CameraDistance = new();
            Offset = new();
            FOV = new();
        }

        public readonly void Validate(DesignerValidation v) => ValidateFraming(v, CameraDistance, FOV,
            [HorrizontalRotation, VerticalRotation, CameraHeight, CameraDistance, FOV], Offset);

        internal static void ValidateFraming(DesignerValidation v, CameraMovementFloat distance, CameraMovementFloat fov,
            CameraMovementFloat[] values, CameraMovementVector3 offset)
        {
            v.Require(values.All(m => float.IsFinite(m.Value) && float.IsFinite(m.Duration)) && float.IsFinite(offset.Value.X)
                      && float.IsFinite(offset.Value.Y) && float.IsFinite(offset.Value.Z), "Value", "holds a value that is not a finite number");
            v.Require(values.All(m => m.Duration >= 0) && offset.Duration >= 0, "Duration", "must not be negative");
            v.Require(distance.Value >= 0, "CameraDistance", "must not be negative");
            // Zero and negative values pass here, since they mean that the field of view is kept.
            v.Require(fov.Value < 180, "FOV", "must be below 180 degrees, not " + fov.Value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
