/*
 * Stores a box as centre and size and derives its corners on each read, so those two fields are
 * its only state. The static ray test takes explicit corners instead, which lets BoxCollider run
 * it in local space and learn which face was hit.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>An axis-aligned box by centre and size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>
    /// A default box is a point at the origin and keeps that point inside as it grows, so start
    /// from a box centred on a point that belongs.
    /// </summary>
    public void Encapsulate(Vector3 point)
    {
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        center = (lo + hi) * 0.5f;
        size = hi - lo;
    }

    /// <summary>Slab test: the distance at which the ray enters the box (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance) => IntersectRay(ray.origin, ray.direction, min, max, out distance, out _);

    /// <summary>Ray against [lo, hi]; gives the entry distance and the entry face's axis (0..2, negative when the origin is inside).</summary>
    internal static bool IntersectRay(Vector3 origin, Vector3 direction, Vector3 lo, Vector3 hi, out float enter, out int axis)
    {
        // The interval starts as the whole line and each axis narrows it: a slab from -1 to 1,
        // with origin -3 and direction 1, gives crossings at 2 and 4.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i], a = lo[i], b = hi[i];
            // A ray parallel to the slab never crosses its faces, so the origin alone decides.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < a || o > b)
                {
                    enter = 0f;
                    return false;
                }

                continue;
            }

            float t1 = (a - o) / d, t2 = (b - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The latest entry is the real one; on a tie the earlier axis keeps the face.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                enter = 0f;
                return false;
            }
        }

        if (tMax < 0f)
        {
            enter = 0f;
            return false;
        }

        if (tMin < 0f)
        {
            axis = -1;
            tMin = 0f;
        }

        enter = tMin;
        return true;
    }
}
