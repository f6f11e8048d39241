using System.Numerics;
using Raylib_cs;
using Camera = Korvessa.Engine.Camera;

namespace Korvessa.Desktop;

/// <summary>
/// The one place the engine's left-handed world meets Raylib's right-handed one: every position and
/// direction is mirrored across x. Mirroring the camera with the world keeps the picture the right
/// way round (so triangles keep their on-screen winding; see <see cref="GpuMeshCache"/>).
/// </summary>
public static class RaylibView
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Raylib's camera for an engine camera.</summary>
    public static Camera3D From(Camera camera)
    {
        var t = camera.transform;
        var position = Mirrored(t.position);
        return camera.orthographic
            ? new Camera3D(position, position + Mirrored(t.forward), Mirrored(t.up), camera.orthographicSize * 2f, CameraProjection.Orthographic)
            : new Camera3D(position, position + Mirrored(t.forward), Mirrored(t.up), camera.fieldOfView, CameraProjection.Perspective);
    }
}
