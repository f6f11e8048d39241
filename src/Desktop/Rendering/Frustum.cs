using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>
/// The six planes of a view volume, for skipping objects that cannot be on screen. Built from a
/// view-projection matrix in System.Numerics' row-vector form (clip = (p, 1) × m) and its 0..1 depth range.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = Normalised(left);
        _right = Normalised(right);
        _bottom = Normalised(bottom);
        _top = Normalised(top);
        _near = Normalised(near);
        _far = Normalised(far);
    }

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, z, w - z);
    }

    /// <summary>What an engine camera sees, in the engine's left-handed world.</summary>
    public static Frustum Of(Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        var view = Matrix4x4.CreateLookAtLeftHanded(position, position + t.forward, t.up);
        var near = MathF.Max(camera.nearClipPlane, 1e-4f);
        var far = MathF.Max(camera.farClipPlane, near * 1.001f);
        var aspect = camera.aspect > 0f ? camera.aspect : 1f;
        var projection = camera.orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(2f * camera.orthographicSize * aspect, 2f * camera.orthographicSize, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(camera.fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad, aspect, near, far);
        return FromViewProjection(view * projection);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius && Vector4.Dot(_bottom, p) >= -radius &&
               Vector4.Dot(_top, p) >= -radius && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>A sphere holding a mesh's local bounds after <paramref name="world"/> (row-vector form).</summary>
    public static (Vector3 Centre, float Radius) WorldSphere(Bounds local, Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.center, world);
        var scaleSquared = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        return (centre, local.extents.Length() * MathF.Sqrt(scaleSquared));
    }

    private static Vector4 Normalised(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
