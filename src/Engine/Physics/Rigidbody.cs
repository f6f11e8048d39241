using System.Numerics;

namespace Korvessa.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons over the next fixed step (mass matters).</summary>
    Force,

    /// <summary>An acceleration over the next fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A small rigid body for debris and ragdoll parts: gravity, forces and impulses, drag, spin, and contact with the
/// ground plane (<see cref="Physics.groundHeight"/>), integrated in every fixed step after FixedUpdate. A kinematic
/// body is moved only by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform). Bodies do
/// not collide with each other.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private static readonly List<Rigidbody> _bodies = [];

    private Vector3 _pendingAcceleration, _pendingAngularAcceleration;
    private Vector3? _pendingPosition;
    private Quaternion? _pendingRotation;

    public float mass { get; set; } = 1f;
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }

    /// <summary>Share of the downward speed kept as upward speed when hitting the ground.</summary>
    public float bounciness { get; set; } = 0.2f;

    /// <summary>Ground friction coefficient (deceleration = friction × gravity while sliding).</summary>
    public float friction { get; set; } = 0.6f;

    public Vector3 velocity { get; set; }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 angularVelocity { get; set; }

    /// <summary>True when the body touched the ground in the last fixed step.</summary>
    public bool isGrounded { get; private set; }

    public Vector3 position => transform.position;

    internal static IReadOnlyList<Rigidbody> All => _bodies;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / Mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / Mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Torque about a world axis (the body is treated as a unit sphere of its mass).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularAcceleration += torque / Mass; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += torque / Mass; break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    /// <summary>A force at a world point: the push plus the spin it causes about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - transform.position, force), mode);
    }

    /// <summary>A push away from <paramref name="explosionPosition"/>, fading linearly to nothing at <paramref name="radius"/>, lifted by <paramref name="upwardsModifier"/>.</summary>
    public void AddExplosionForce(float force, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var offset = transform.position - origin;
        float distance = offset.Length();
        if (radius > 0f && distance > radius) return;
        var direction = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        AddForce(direction * force * falloff, mode);
    }

    /// <summary>Kinematic move to a world position at the next fixed step.</summary>
    public void MovePosition(Vector3 target) => _pendingPosition = target;

    public void MoveRotation(Quaternion target) => _pendingRotation = target;

    private float Mass => mass > 1e-6f ? mass : 1e-6f;

    internal void Step(float dt)
    {
        if (_pendingPosition is { } p) transform.position = p;
        if (_pendingRotation is { } r) transform.rotation = r;
        _pendingPosition = null;
        _pendingRotation = null;
        if (isKinematic)
        {
            _pendingAcceleration = _pendingAngularAcceleration = Vector3.Zero;
            return;
        }

        var v = velocity + (_pendingAcceleration + (useGravity ? Physics.gravity : Vector3.Zero)) * dt;
        v /= 1f + drag * dt;
        var w = (angularVelocity + _pendingAngularAcceleration * dt) / (1f + angularDrag * dt);
        _pendingAcceleration = _pendingAngularAcceleration = Vector3.Zero;

        var pos = transform.position + v * dt;
        float spin = w.Length();
        if (spin > 1e-6f) transform.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * transform.rotation);

        isGrounded = false;
        if (Physics.GroundEnabled)
        {
            float bottom = Bottom(pos);
            if (bottom < Physics.GroundHeight)
            {
                pos.Y += Physics.GroundHeight - bottom;
                isGrounded = true;
                if (v.Y < 0f) v.Y = -v.Y * bounciness;
                if (MathF.Abs(v.Y) < 0.5f) v.Y = 0f;
                var slide = new Vector2(v.X, v.Z);
                float speed = slide.Length();
                float brake = friction * MathF.Abs(Physics.gravity.Y) * dt;
                slide = speed <= brake ? Vector2.Zero : slide * ((speed - brake) / speed);
                v.X = slide.X;
                v.Z = slide.Y;
                w *= MathF.Max(0f, 1f - 5f * dt);
            }
        }

        transform.position = pos;
        velocity = v;
        angularVelocity = w;
    }

    /// <summary>The lowest point of the body's collider (or its position) if it stood at <paramref name="at"/>.</summary>
    private float Bottom(Vector3 at)
    {
        var collider = GetComponent<Collider>();
        if (collider is null || !collider.isActiveAndEnabled) return at.Y;
        return collider.bounds.min.Y + (at.Y - transform.position.Y);
    }

    protected override void OnEnable()
    {
        if (!_bodies.Contains(this)) _bodies.Add(this);
    }

    protected override void OnDisable() => _bodies.Remove(this);

    internal static void Reset() => _bodies.Clear();
}
