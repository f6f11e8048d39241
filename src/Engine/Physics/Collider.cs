using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A shape that ray casts can hit while it is enabled on an active object. Its layer is its object's layer.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Trigger colliders are hit only when <see cref="Physics.queriesHitTriggers"/> is on.</summary>
    public bool isTrigger { get; set; }

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts against this collider alone (ignoring layers); origins inside the shape do not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!isActiveAndEnabled || !Intersect(ray, out float distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit { collider = this, distance = distance, point = ray.GetPoint(distance), normal = normal };
        return true;
    }

    /// <summary>The closest point of the shape to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    internal abstract bool Intersect(Ray ray, out float distance, out Vector3 normal);

    protected override void OnEnable() => Physics.Register(this);

    protected override void OnDisable() => Physics.Unregister(this);
}
