/*
 * Answers bounds, closest-point and ray queries by moving between world space and the local space
 * where the box is axis-aligned. Nothing is cached, so each query follows the current transform.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A box in the object's local space (it turns and scales with the transform).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var half = size * 0.5f;
            // Seeded with the transformed centre, which is inside the box, so growing it adds no
            // foreign point.
            var b = new Bounds(Vector3.Transform(center, m), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                // The bits of i pick the signs: i = 5 gives +X, -Y, +Z.
                var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }

            return b;
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = transform.InverseTransformPoint(point);
        var half = size * 0.5f;
        return transform.TransformPoint(Vector3.Clamp(local, center - half, center + half));
    }

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        var toLocal = transform.worldToLocalMatrix;
        // The ray parameter survives the affine change of space, so the local hit distance is the world one.
        var origin = Vector3.Transform(ray.origin, toLocal);
        // Not normalized on purpose: under a scale of 2 a unit direction becomes 0.5 long, and
        // rescaling it would break the distance.
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        var half = size * 0.5f;
        // A negative axis means the ray starts inside, which the slab test accepts but colliders
        // report as no hit.
        if (!Bounds.IntersectRay(origin, direction, center - half, center + half, out distance, out int axis) || axis < 0) return false;
        var localNormal = Vector3.Zero;
        localNormal[axis] = direction[axis] > 0f ? -1f : 1f;
        // Normals need the inverse transpose of local-to-world to stay perpendicular to the face
        // under uneven scale.
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}
