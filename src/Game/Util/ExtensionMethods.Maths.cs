/*
 * Stateless helpers for angles, ground-plane conversion, reading matrices and smoothing. The
 * matrix methods rely on the row-vector layout, with the axes in rows 1 to 3 and the position in
 * row 4. The RemoveJitters group scales its limit by Time.deltaTime, so it expects one call a
 * frame, with the last result passed back as the starting value.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class ExtensionMethods
{
    public struct RotationAngleData
    {
        /// <summary>Radians.</summary>
        public float Angle;
        /// <summary>
        /// Positive when the target lies on the normal's side, negative on the other; the overload
        /// without a normal leaves it 0.
        /// </summary>
        public float Side;
    }

    /// <summary>
    /// Directions must have unit length for the dot product to be a cosine. Acos gives NaN outside
    /// -1 to 1, which NotNaN turns into 0.
    /// </summary>
    public static RotationAngleData GetRotationAngle(Vector3 forwardDirection, Vector3 normalDirection, Vector3 targetDirection) => new()
    {
        Angle = NotNaN(MathF.Acos(Vector3.Dot(forwardDirection, targetDirection))),
        Side = NotNaN(Vector3.Dot(normalDirection, targetDirection)),
    };

    public static RotationAngleData GetRotationAngle(Vector3 forwardDirection, Vector3 targetDirection) => new()
    {
        Angle = NotNaN(MathF.Acos(Vector3.Dot(forwardDirection, targetDirection))),
    };

    private static float NotNaN(float value) => float.IsNaN(value) ? 0 : value;

    // Matrices are row-vector (System.Numerics): the element at row r, column c of a column-vector
    // matrix is M(c+1)(r+1) here.

    /// <summary>A rotation in the ground plane by <paramref name="Angle"/> radians.</summary>
    public static Matrix4x4 CreateRotMatrixXZPlane(float angle)
    {
        // Gives x' = x cos - z sin and z' = x sin + z cos, so a quarter turn takes +x to +z, the
        // reverse of Matrix4x4.CreateRotationY.
        var m = Matrix4x4.Identity;
        m.M11 = MathF.Cos(angle);
        m.M31 = -MathF.Sin(angle);
        m.M13 = MathF.Sin(angle);
        m.M33 = MathF.Cos(angle);
        return m;
    }

    /// <summary>Ground-plane (x, z) to 2D and back; the two are inverse.</summary>
    public static Vector2 Vector3ToVector2(Vector3 vector) => new(vector.Z, vector.X);

    /// <summary>
    /// Height is not carried: (1, 5, 2) becomes (2, 1) and returns as (1, 0, 2).
    /// </summary>
    public static Vector3 Vector2ToVector3(Vector2 vector) => new(vector.Y, 0, vector.X);

    public static Vector3 ExtractPosition(Matrix4x4 matrix) => new(matrix.M41, matrix.M42, matrix.M43);

    /// <summary>
    /// Row 3 serves as forward and row 2 as up.
    /// </summary>
    public static Quaternion ExtractRotation(Matrix4x4 matrix) =>
        Quaternion.LookRotation(new Vector3(matrix.M31, matrix.M32, matrix.M33), new Vector3(matrix.M21, matrix.M22, matrix.M23));

    /// <summary>
    /// Row lengths are never negative, so a mirrored axis loses its sign.
    /// </summary>
    public static Vector3 ExtractScale(Matrix4x4 matrix) => new(
        new Vector4(matrix.M11, matrix.M12, matrix.M13, matrix.M14).Length(),
        new Vector4(matrix.M21, matrix.M22, matrix.M23, matrix.M24).Length(),
        new Vector4(matrix.M31, matrix.M32, matrix.M33, matrix.M34).Length());

    /// <summary>Limits how fast a value may follow its target: at most <paramref name="maxSpeed"/> per second.</summary>
    public static float RemoveJitters(float before, float after, float maxSpeed)
    {
        // At speed 10 and 0.02 seconds the step is 0.2: 1 towards 2 gives 1.2, while 1.9 lands on
        // 2 without overshooting.
        var step = maxSpeed * Time.deltaTime;
        return MathF.Abs(after - before) <= step ? after : before + MathF.Sign(after - before) * step;
    }

    public static float RemoveJittersAngles(float before, float after, float maxAngularSpeed)
    {
        // Degrees, taking the short way round: 350 towards 10 with a step of 5 gives 355. The
        // result is not wrapped, and a negative speed makes Math.Clamp throw.
        var step = maxAngularSpeed * Time.deltaTime;
        return before + Math.Clamp(Mathf.DeltaAngle(before, after), -step, step);
    }

    public static Vector2 RemoveJitters(Vector2 before, Vector2 after, float threshold)
    {
        var step = threshold * Time.deltaTime;
        var difference = after - before;
        var distance = difference.Length();
        // Distance is above the step here, so with a threshold of 0 or more the division never
        // meets zero.
        return distance <= step ? after : before + difference / distance * step;
    }

    public static Quaternion RemoveJitters(Quaternion before, Quaternion after, float maxAngularSpeed)
    {
        var delta = after * Quaternion.Inverse(before);
        // A quaternion and its negative are the same rotation; W = -0.5 would read as 240 degrees,
        // its negative as 120, the shorter way.
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1f, 1f)) * 180 / MathF.PI;
        var step = maxAngularSpeed * Time.deltaTime;
        if (MathF.Abs(angle) <= step) return after;
        // Worked out only after the early return, since a zero rotation has no axis to normalise.
        var axis = Vector3.Normalize(new Vector3(delta.X, delta.Y, delta.Z));
        return Quaternion.AngleAxis(step, axis) * before;
    }
}
