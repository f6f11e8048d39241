using System.Numerics;

namespace Korvessa.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view of the world: perspective (vertical field of view in degrees) or orthographic (half height in world
/// units). It looks along its transform's +z. Screen points are pixels with the origin at the bottom left of
/// the camera's target (the screen, or its render texture); viewport points are 0..1 over its rect.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> _enabledCameras = [];

    public bool orthographic { get; set; }
    public float fieldOfView { get; set; } = 60f;
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth order.</summary>
    public float depth { get; set; }

    /// <summary>The layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The part of the target drawn into, in 0..1 of its size.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in _enabledCameras)
            {
                if (c.CompareTag(MainCameraTag)) return c;
            }

            return null;
        }
    }

    private static Action<Camera>? _preRender;

    // The handlers one by one, kept from one subscription change to the next: taking them from the delegate
    // at every draw would allocate for each camera in each frame.
    private static Delegate[] _preRenderHandlers = [];

    /// <summary>Raised by the host just before it draws a camera (components set per-camera shader globals here).</summary>
    public static event Action<Camera>? onPreRender
    {
        add
        {
            _preRender += value;
            _preRenderHandlers = _preRender?.GetInvocationList() ?? [];
        }
        remove
        {
            _preRender -= value;
            _preRenderHandlers = _preRender?.GetInvocationList() ?? [];
        }
    }

    /// <summary>Host: this camera is about to be drawn.</summary>
    public void NotifyPreRender()
    {
        // Each handler on its own: one that throws must not leave the others' globals unset for this camera.
        // A handler that subscribes or unsubscribes meanwhile changes the next draw, not this one.
        foreach (var handler in _preRenderHandlers)
        {
            try
            {
                ((Action<Camera>)handler)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Enabled cameras in enabling order.</summary>
    public static IReadOnlyList<Camera> allCameras => _enabledCameras;

    public int targetWidth => targetTexture?.width ?? Screen.width;
    public int targetHeight => targetTexture?.height ?? Screen.height;

    public Rect pixelRect => new(rect.x * targetWidth, rect.y * targetHeight, rect.width * targetWidth, rect.height * targetHeight);
    public int pixelWidth => (int)MathF.Round(rect.width * targetWidth);
    public int pixelHeight => (int)MathF.Round(rect.height * targetHeight);
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>World to viewport (x, y in 0..1 over the camera rect; z = distance in front of the camera along its forward).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = ToCameraSpace(world);
        Vector2 ndc;
        if (orthographic)
        {
            ndc = new Vector2(p.X / (orthographicSize * aspect), p.Y / orthographicSize);
        }
        else
        {
            float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(p.Z) < 1e-7f ? 1e-7f : p.Z;
            ndc = new Vector2(p.X / (z * tanHalf * aspect), p.Y / (z * tanHalf));
        }

        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, p.Z);
    }

    /// <summary>World to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var px = pixelRect;
        return new Vector3(px.x + v.X * px.width, px.y + v.Y * px.height, v.Z);
    }

    /// <summary>Viewport point with z = distance in front of the camera, to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, viewport.Z);
        }
        else
        {
            float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(ndc.X * tanHalf * aspect * viewport.Z, ndc.Y * tanHalf * viewport.Z, viewport.Z);
        }

        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var px = pixelRect;
        return new Vector3(px.width == 0 ? 0 : (screen.X - px.x) / px.width, px.height == 0 ? 0 : (screen.Y - px.y) / px.height, screen.Z);
    }

    /// <summary>Screen pixel point with z = distance in front of the camera, to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        var rotation = transform.rotation;
        if (orthographic)
        {
            var local = new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, nearClipPlane);
            return new Ray(transform.position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var direction = new Vector3(ndc.X * tanHalf * aspect, ndc.Y * tanHalf, 1f);
        var worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(transform.position + worldDirection * nearClipPlane, worldDirection);
    }

    /// <summary>The ray through a screen pixel point (bottom-left origin; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen) with { Z = 0f });

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>World to camera space: +z ahead, +x right, +y up, no scale.</summary>
    public Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    protected override void OnEnable()
    {
        if (!_enabledCameras.Contains(this)) _enabledCameras.Add(this);
    }

    protected override void OnDisable() => _enabledCameras.Remove(this);

    internal static void Reset()
    {
        _enabledCameras.Clear();
        _preRender = null;
        _preRenderHandlers = [];
    }
}
