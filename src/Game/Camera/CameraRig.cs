/*
 * Moves the game camera in two independent ways: LateUpdate carries the whole rig towards Target,
 * and the setters change the framing on the child transforms. Init must supply a target before the
 * rig follows anything. A preset or shot goes through ApplyFraming to one setter per value, and
 * each setter hands its own tween to Retween, which ends the old one first. While the rig is
 * frozen, presets and shots are not applied; the latest one asked for during filming is kept for
 * ApplyPresetHeldWhileFilming.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The follow rig of the game camera. The rig glides after <see cref="Target"/>; its framing is the
/// chain Offset (local position) → YRotation (yaw and height) → xRotation (pitch) → Camera (local z
/// = −distance), each value tweened on its own so a new preset replaces an old one value by value.
/// </summary>
public sealed partial class CameraRig : Behaviour, ICameraTweakable
{
    public const float InitialSpeedLimit = 20f;
    public const string CinematicTargetName = "CinematicTarget";

    private static CameraRig? _instance;

    public Transform? Target;
    public Transform? Offset;
    public Transform? YRotation;
    public Transform? xRotation;
    public Camera? Camera;
    public CameraShake? CameraShake;
    public float DefaultSpeedLimit = 150f;
    /// <summary>
    /// Stops only the following in LateUpdate; presets and shots still change the framing.
    /// </summary>
    public bool Overriden;
    /// <summary>
    /// Stops the following and turns presets and shots away, but the single-value setters and the
    /// steering methods do not check it and still act.
    /// </summary>
    public bool Frozen;
    public float SpeedLimit = InitialSpeedLimit;

    private float _fov = 25f;
    private float _fovMultiplier = 1f;
    private Transform? _cinematicTarget;
    /// <summary>
    /// One handle per framing value, so that ending the yaw tween leaves the height tween running
    /// although both act on YRotation.
    /// </summary>
    private Tween _xrotTween, _yrotTween, _heightTween, _distTween, _offsetTween, _fovTween;
    private Action? _presetHeldWhileFilming;

    /// <summary>
    /// Statics outlive a reset of the engine, so without this a destroyed rig and a stale callback
    /// would carry over into the next run.
    /// </summary>
    static CameraRig() => EngineLoop.AddResetHandler(() =>
    {
        _instance = null;
        CreativeCameraEnabled = null;
    });

    public static CameraRig? Instance
    {
        get
        {
            // Searches again when no rig has woken yet or the remembered one was destroyed; the
            // result can still be null.
            if (!Exists(_instance)) _instance = FindObjectOfType<CameraRig>();
            return _instance;
        }
    }

    /// <summary>True while the creative camera flies the view; the rig then stands still. None without one.</summary>
    public static Func<bool>? CreativeCameraEnabled { get; set; }

    public Transform? CinematicTarget => _cinematicTarget;

    /// <summary>The nominal field of view; the camera shows it times the multiplier.</summary>
    public float FieldOfView
    {
        get => _fov;
        set
        {
            _fov = value;
            // With a nominal 25 and a multiplier of 1.2 the camera shows 30, while _fov stays 25
            // so that later tweens start from the nominal value.
            if (Camera is not null) Camera.fieldOfView = _fov * _fovMultiplier;
        }
    }

    /// <summary>Takes effect at the next setting of <see cref="FieldOfView"/>.</summary>
    public void SetFOVMultiplier(float mult) => _fovMultiplier = mult;

    protected override void Awake() => _instance = this;

    public void Init(Transform target)
    {
        Target = target;
        // Puts the rig on the target at once, so the first frame does not show it gliding in from
        // elsewhere.
        transform.position = target.position;
        if (!Exists(_cinematicTarget)) _cinematicTarget = new SceneObject(CinematicTargetName).transform;
        SpeedLimit = DefaultSpeedLimit;
    }

    public void ResetCamera()
    {
    }

    protected override void LateUpdate()
    {
        if (CreativeCameraEnabled?.Invoke() == true || Overriden || Frozen || Target is null || !Exists(Target)) return;
        var difference = Target.position - transform.position;
        // Unscaled time keeps the rig following when the game is slowed or paused.
        var maxStep = SpeedLimit * Time.unscaledDeltaTime;
        var length = difference.Length();
        // Caps the step without changing its direction: at a limit of 150 and a frame of 0.02 s
        // the step is at most 3, so a gap of 12 is scaled by 0.25. A gap within the step is closed
        // exactly, which avoids overshoot and a division by zero length.
        transform.position += length > maxStep ? difference * (maxStep / length) : difference;
    }

    public void SetCameraPreset(CameraPreset preset, float durationMultiplier = 1f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (Frozen)
        {
            HoldWhileFilming(() => SetCameraPreset(preset, durationMultiplier, ease, ignoreTimeScale));
            return;
        }

        ApplyFraming(preset.VerticalRotation, preset.HorrizontalRotation, preset.CameraHeight, preset.CameraDistance,
            preset.Offset, preset.FOV, durationMultiplier, ease, ignoreTimeScale);
    }

    public void SetCameraPreset(CameraShot shot, float durationMultiplier = 1f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (Frozen)
        {
            HoldWhileFilming(() => SetCameraPreset(shot, durationMultiplier, ease, ignoreTimeScale));
            return;
        }

        if (shot.OverrideTarget)
        {
            // The point may be missing if Init has not run or its object was destroyed.
            if (!Exists(_cinematicTarget)) _cinematicTarget = new SceneObject(CinematicTargetName).transform;
            _cinematicTarget!.position = shot.TargetPosition;
            // The rig glides to the point under SpeedLimit and stays with it after the shot, until
            // Target is set again.
            Target = _cinematicTarget;
        }

        ApplyFraming(shot.VerticalRotation, shot.HorizontalRotation, shot.CameraHeight, shot.CameraDistance,
            shot.Offset, shot.FOV, durationMultiplier, ease, ignoreTimeScale);
    }

    /// <summary>
    /// Frames the last preset asked for while the creative camera filmed (it freezes the rig), so a level framed meanwhile
    /// does not keep the tool's framing; nothing when none was asked or the rig is still frozen.
    /// </summary>
    public void ApplyPresetHeldWhileFilming()
    {
        var held = _presetHeldWhileFilming;
        // Cleared before the call, because a rig that is still frozen during filming stores the
        // preset again from inside it; clearing afterwards would lose that.
        _presetHeldWhileFilming = null;
        held?.Invoke();
    }

    private void HoldWhileFilming(Action preset)
    {
        // A newer request replaces the older one; when the rig is frozen for another reason than
        // filming, the request is dropped.
        if (CreativeCameraEnabled?.Invoke() == true) _presetHeldWhileFilming = preset;
    }

    /// <summary>
    /// Pitch comes before yaw here, while presets list the horizontal value first; both have the
    /// same type, so swapped arguments would still compile. The multiplier scales each duration: 1
    /// s times 0.5 takes half a second, and a multiplier of 0 sets the values at once.
    /// </summary>
    private void ApplyFraming(CameraMovementFloat pitch, CameraMovementFloat yaw, CameraMovementFloat height, CameraMovementFloat distance,
        CameraMovementVector3 offset, CameraMovementFloat fov, float durationMultiplier, Ease ease, bool ignoreTimeScale)
    {
        SetXRotation(pitch.Value, pitch.Duration * durationMultiplier, ease, ignoreTimeScale);
        SetYRotation(yaw.Value, yaw.Duration * durationMultiplier, ease, ignoreTimeScale);
        SetHeight(height.Value, height.Duration * durationMultiplier, ease, ignoreTimeScale);
        SetDistance(distance.Value, distance.Duration * durationMultiplier, ease, ignoreTimeScale);
        SetOffset(offset.Value, offset.Duration * durationMultiplier, ease, ignoreTimeScale);
        // A skipped value also leaves a field-of-view tween that is already running alone.
        if (fov.Value > 0) SetFOV(fov.Value, fov.Duration * durationMultiplier, ease, ignoreTimeScale);
    }

    public void SetXRotation(float angle, float duration = 0f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (xRotation is null) return;
        _xrotTween = Retween(_xrotTween, duration, () => xRotation.localEulerAngles = new Vector3(angle, 0, 0),
            () => Tweens.LocalRotate(xRotation, new Vector3(angle, 0, 0), duration), ease, ignoreTimeScale);
    }

    public void SetYRotation(float angle, float duration = 0f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (YRotation is null) return;
        _yrotTween = Retween(_yrotTween, duration, () => YRotation.localEulerAngles = new Vector3(0, angle, 0),
            () => Tweens.LocalRotate(YRotation, new Vector3(0, angle, 0), duration), ease, ignoreTimeScale);
    }

    public void SetHeight(float height, float duration = 0f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (YRotation is null) return;
        _heightTween = Retween(_heightTween, duration, () => YRotation.localPosition = new Vector3(0, height, 0),
            () => Tweens.LocalMoveY(YRotation, height, duration), ease, ignoreTimeScale);
    }

    public void SetDistance(float distance, float duration = 0f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (Camera is null) return;
        var cam = Camera.transform;
        _distTween = Retween(_distTween, duration, () => cam.localPosition = new Vector3(0, 0, -distance),
            () => Tweens.LocalMoveZ(cam, -distance, duration), ease, ignoreTimeScale);
    }

    public void SetOffset(Vector3 offset, float duration = 0f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (Offset is null) return;
        _offsetTween = Retween(_offsetTween, duration, () => Offset.localPosition = offset,
            () => Tweens.LocalMove(Offset, offset, duration), ease, ignoreTimeScale);
    }

    public void SetFOV(float fov, float duration = 0f, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        // Goes through FieldOfView rather than the camera, so the multiplier applies at each step
        // and the nominal value is kept even without a camera.
        _fovTween = Retween(_fovTween, duration, () => FieldOfView = fov,
            () => Tweens.Float(() => _fov, v => FieldOfView = v, fov, duration), ease, ignoreTimeScale);
    }

    /// <summary>Steers the pitch each frame: by angle per second when relative, else towards angle.</summary>
    public void MoveXRotation(float angle, float angularSpeed, bool relative)
    {
        if (xRotation is null) return;
        // A tween left running would write its own pitch over the steered one.
        _xrotTween.Kill();
        var current = xRotation.localEulerAngles.X;
        xRotation.localEulerAngles = new Vector3(Steer(current, angle, angularSpeed, relative), 0, 0);
    }

    public void MoveYRotation(float angle, float angularSpeed, bool relative)
    {
        if (YRotation is null) return;
        _yrotTween.Kill();
        var current = YRotation.localEulerAngles.Y;
        YRotation.localEulerAngles = new Vector3(0, Steer(current, angle, angularSpeed, relative), 0);
    }

    /// <summary>
    /// Relative steering ignores angularSpeed and reads angle as degrees per second. Otherwise the
    /// turn takes the shorter way round: from 350 towards 10 the difference is +20, so at 90
    /// degrees per second a frame of 0.1 s gives 359. The speed must not be negative, or Math.Clamp
    /// throws because its lower bound exceeds the upper. Scaled time stops the steering while the
    /// game is paused.
    /// </summary>
    private static float Steer(float current, float angle, float angularSpeed, bool relative)
    {
        if (relative) return current + angle * Time.deltaTime;
        var delta = Mathf.DeltaAngle(current, angle);
        var step = angularSpeed * Time.deltaTime;
        return current + Math.Clamp(delta, -step, step);
    }

    /// <summary>
    /// Takes both ways of reaching the value as delegates, so only the chosen one runs, and only
    /// after the old tween is killed. The caller must store the result in the field it passed as
    /// running, or the next call could not end this tween.
    /// </summary>
    private Tween Retween(Tween running, float duration, Action setNow, Func<Tween> start, Ease ease, bool ignoreTimeScale)
    {
        running.Kill();
        if (duration <= 0)
        {
            setNow();
            return default;
        }

        // Falls back to the rig's own object, since a rig without a camera can still tween its
        // other values.
        var link = Camera is not null ? Camera.sceneObject : sceneObject;
        return start().SetEase(ease).SetUpdate(ignoreTimeScale).SetLink(link);
    }
}
