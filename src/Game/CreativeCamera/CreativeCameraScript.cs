using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Flies the creative camera while the tool is on: the thumbstick slides it over the ground, the held buttons
/// turn it around the point it looks at and move it along its own axes, a drag pans and the wheel (or a pinch)
/// zooms by changing the field of view.
/// </summary>
public sealed partial class CreativeCameraScript : Behaviour
{
    public const float ZoomSpeedTouch = 0.25f;
    public const float ZoomSpeedMouse = 10f;

    /// <summary>The engine counts the wheel in notches; the zoom reads it as a wheel axis that moves 0.1 a notch.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    /// <summary>
    /// The engine camera's usable field of view in degrees: a perspective projection exists only strictly between 0 and
    /// 180, and below one degree the view's depth precision makes panning jitter. Zooming stays inside it.
    /// </summary>
    public const float MinFieldOfView = 1f, MaxFieldOfView = 179f;

    /// <summary>How far ahead the turning point is when the camera's view never meets the ground.</summary>
    public const float LevelGroundDistance = 5f;

    private const float StickDeadZone = 1e-10f;

    public Camera? cam;
    public CreativeCameraSettings? settings;
    public VirtualThumbstick? thumbstick;
    public bool wasPanningLastFrame;
    public Vector3 lastPanPosition;
    public int panFingerId = -1;
    public bool wasZoomingLastFrame;
    public Vector2[] lastZoomPositions = new Vector2[2];

    protected override void Awake() => cam ??= GetComponentInChildren<Camera>(includeInactive: true);

    protected override void Update()
    {
        if (!CreativeCameraManager.IsEnabled || cam is null) return;
        Fly(Time.deltaTime);
        // The desktop has a mouse and no touch screen; a touch host feeds HandleTouches instead.
        HandleMouse(Input.pointerDown, Input.pointerHeld, Input.pointerUp, Input.pointerPosition, Input.mouseScrollDelta.Y * WheelAxisPerNotch, EventSystem.IsPointerOverUI());
    }

    /// <summary>One frame of the thumbstick and the held buttons.</summary>
    public void Fly(float deltaTime)
    {
        if (cam is null) return;
        var t = cam.transform;
        var stick = thumbstick?.Value ?? Vector2.Zero;
        if (stick.LengthSquared() >= StickDeadZone) t.position += new Vector3(stick.X, 0f, stick.Y);

        var buttons = thumbstick;
        if (buttons is null) return;
        var yaw = deltaTime * Sensitivity(settings?.YawSensitivity, CameraSettings.DefaultSensitivity);
        if (buttons.LeftYawButtonIsDown) RotateAround(t, GroundPoint(t), Vector3.UnitY, yaw);
        else if (buttons.RightYawButtonIsDown) RotateAround(t, GroundPoint(t), Vector3.UnitY, -yaw);

        var pitch = deltaTime * Sensitivity(settings?.PitchSensitivity, CameraSettings.DefaultSensitivity);
        if (buttons.UpPitchButtonIsDown) RotateAround(t, GroundPoint(t), PitchAxis(t.forward), pitch);
        else if (buttons.DownPitchButtonIsDown) RotateAround(t, GroundPoint(t), PitchAxis(t.forward), -pitch);

        var forward = deltaTime * Sensitivity(settings?.ForwardBackwardSensitivity, CameraSettings.DefaultForwardBackwardSensitivity);
        if (buttons.ForwardButtonIsDown) t.position += t.forward * forward;
        else if (buttons.BackwardButtonIsDown) t.position -= t.forward * forward;

        var lift = deltaTime * Sensitivity(settings?.UpDownSensitivity, CameraSettings.DefaultSensitivity);
        if (buttons.MoveUpButtonIsDown) t.position += t.up * lift;
        else if (buttons.MoveDownButtonIsDown) t.position -= t.up * lift;
    }

    /// <summary>Changes the field of view by -offset × speed, kept inside the camera's usable range.</summary>
    public void Zoom(float offset, float speed)
    {
        if (cam is null || offset == 0f) return;
        cam.fieldOfView = Math.Clamp(cam.fieldOfView - offset * speed, MinFieldOfView, MaxFieldOfView);
    }

    /// <summary>Where the camera's view meets the ground, or a little ahead of it when it never does.</summary>
    public static Vector3 GroundPoint(Transform t)
    {
        var ray = new Ray(t.position, t.forward);
        return GroundHit(ray) ?? t.position + t.forward * LevelGroundDistance;
    }

    /// <summary>The horizontal axis across the view, the one a pitch turns about.</summary>
    public static Vector3 PitchAxis(Vector3 forward)
    {
        var axis = new Vector3(-forward.Z, 0f, forward.X);
        var length = axis.Length();
        return length == 0f ? Vector3.UnitX : axis / length;
    }

    private static Vector3? GroundHit(Ray ray)
    {
        var ground = new Korvessa.Engine.Plane(Vector3.UnitY, Vector3.Zero);
        return ground.Raycast(ray, out var enter) && enter > 0f ? ray.GetPoint(enter) : null;
    }

    private static void RotateAround(Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.AngleAxis(degrees, axis);
        t.SetPositionAndRotation(point + Vector3.Transform(t.position - point, turn), Quaternion.Normalize(turn * t.rotation));
    }

    private static float Sensitivity(CameraParameter? parameter, float fallback) => parameter?.Value ?? fallback;
}
