/*
 * Keeps the shape a true sphere under uneven scale by reducing that scale to one world radius,
 * which all its queries share.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A sphere around a local centre; its radius scales with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            // Absolute values keep mirrored scales positive: (1, -3, 2) with radius 0.5 gives 1.5.
            var s = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds => new(transform.TransformPoint(center), new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = transform.TransformPoint(center);
        var offset = point - c;
        float r = WorldRadius;
        // A point at the centre returns here, so a zero offset is not normalized.
        return offset.LengthSquared() <= r * r ? point : c + Vector3.Normalize(offset) * r;
    }

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        distance = 0f;
        var c = transform.TransformPoint(center);
        float r = WorldRadius;
        var m = ray.origin - c;
        float b = Vector3.Dot(m, ray.direction);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        if (b > 0f) return false; // pointing away
        // Solves t² + 2bt + cc = 0, which presumes a unit direction. With radius 1 and the centre
        // 3 ahead, b = -3 and cc = 8, so the discriminant is 1 and the nearer root is 2.
        float discriminant = b * b - cc;
        if (discriminant < 0f) return false;
        distance = -b - MathF.Sqrt(discriminant);
        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }
}
