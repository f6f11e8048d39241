/*
 * Adds members to Vector3, Vector2 and Quaternion that read as if they were declared on those
 * types. Angles are degrees at the surface and are converted with Mathf's constants around the
 * radian-based library calls. Quaternion.Angle measures the gap that RotateTowards divides into a
 * Slerp fraction, and eulerAngles runs through ToEuler and Wrap to undo Euler. Very short vectors
 * are tested against small squared-length limits before several of the divisions, since
 * normalizing them would give NaN.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Engine helpers on the System.Numerics types: Euler angles in degrees (applied z, then x, then y),
/// look rotations in the left-handed world, and stepping towards a target.
/// </summary>
public static class NumericsExtensions
{
    extension(Vector3)
    {
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var delta = target - current;
            float distance = delta.Length();
            // The zero test matters when maxDistanceDelta is negative: the first test then fails
            // even at the target, and the division below would give NaN.
            if (distance <= maxDistanceDelta || distance == 0f) return target;
            return current + delta / distance * maxDistanceDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            float length = vector.Length();
            // Scales all components alike, so the direction is kept: (3, 4, 0) limited to 2.5
            // becomes (1.5, 2, 0).
            return length > maxLength && length > 0f ? vector * (maxLength / length) : vector;
        }

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp.
            return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            float sqr = planeNormal.LengthSquared();
            // Dividing by the squared length lets the normal have any length: (1, 2, 0) against
            // (0, 2, 0) gives (1, 0, 0). A near-zero normal defines no plane and leaves the vector
            // as it is.
            return sqr < 1e-15f ? vector : vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sqr);
        }
    }

    extension(Vector3 v)
    {
        public Vector3 normalized => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;
        public float magnitude => v.Length();
    }

    extension(Vector2 v)
    {
        public Vector2 normalized => v.LengthSquared() > 1e-20f ? Vector2.Normalize(v) : Vector2.Zero;
        public float magnitude => v.Length();
    }

    extension(Quaternion)
    {
        /// <summary>Rotation by z degrees about z, then x about x, then y about y.</summary>
        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        // The axis may have any length except zero, which has no direction to normalize.
        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>The rotation whose +z looks along <paramref name="forward"/> with +y as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            var z = Vector3.Normalize(forward);
            var x = Vector3.Cross(up, z);
            if (x.LengthSquared() < 1e-12f)
            {
                // Looking straight along up: any perpendicular right will do.
                x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, z);
                // The second cross turns the result back towards the chosen axis: for forward +y,
                // X × Y is +z, and Y × Z is +x, so right stays world +x.
                x = Vector3.Cross(z, x);
            }

            x = Vector3.Normalize(x);
            var y = Vector3.Cross(z, x);
            // System.Numerics multiplies row vectors, so each row is where one local axis ends up:
            // right, up, forward.
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, so the sign of the dot product is dropped.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            // The dot product is the cosine of half the angle, hence the doubling. Gaps below
            // about 0.16 degrees count as 0, which makes RotateTowards finish on its target.
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="Quaternion.Euler(float,float,float)"/> turns back into this rotation.</summary>
        public Vector3 eulerAngles => ToEuler(q);
    }

    /// <summary>
    /// Asin limits x to -90..90 before wrapping, so the angles can differ from those given to Euler
    /// while meaning the same rotation: (100, 0, 0) comes back as (80, 180, 180).
    /// </summary>
    private static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Equals minus the sine of the x angle.
        float r12 = 2f * (q.Y * q.Z - q.W * q.X);
        float x, y, z;
        if (MathF.Abs(r12) < 0.99999f)
        {
            x = MathF.Asin(-r12);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Near x = ±90, y and z turn about the same axis and cannot be told apart, so z is set
            // to 0 and y takes the whole turn: (90, 30, 10) comes back as (90, 20, 0).
            x = MathF.CopySign(MathF.PI / 2f, -r12);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }

        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // A tiny negative angle plus 360 can round to 360 itself, which would leave the range [0,
        // 360).
        return d >= 359.9999f ? 0f : d;
    }
}
