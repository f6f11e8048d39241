using System.Numerics;

namespace Korvessa.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;

    /// <summary>The scene object that owns the hit collider.</summary>
    public readonly SceneObject sceneObject => collider.sceneObject;

    /// <summary>The rigid body on the collider's object or its nearest parent, if any.</summary>
    public readonly Rigidbody? rigidbody => collider.GetComponentInParent<Rigidbody>();
}
