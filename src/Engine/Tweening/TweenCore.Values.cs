/*
 * Reads, stores and writes the values a tween animates, chosen by its kind. Capture records the
 * start and resolves a relative end; Apply then blends the two and writes the result to the
 * transform or through a setter. Three pairs of fields hold the ends: fromV and toV for vectors
 * and colours, fromQ and toQ for rotations, fromD and toD for scalars. A new kind therefore needs
 * the same pair in Capture, in the relative step and in Apply. Shakes store only a start and add
 * an offset to it, and a sequence passes its time on to its children.
 */
using System.Numerics;

namespace Korvessa.Engine;

internal sealed partial class TweenCore
{
    /// <summary>Reads the start value (and makes a relative end value absolute).</summary>
    internal void Capture()
    {
        captured = true;
        switch (kind)
        {
            case Kind.Move:
                fromV = new Vector4(transform!.position, 0f);
                break;
            case Kind.LocalMove:
            case Kind.ShakePosition:
                fromV = new Vector4(transform!.localPosition, 0f);
                break;
            case Kind.MoveAxis:
                fromD = Axis(transform!.position, axis);
                break;
            case Kind.LocalMoveAxis:
                fromD = Axis(transform!.localPosition, axis);
                break;
            case Kind.Scale:
            case Kind.ShakeScale:
                fromV = new Vector4(transform!.localScale, 0f);
                break;
            case Kind.Rotate:
                fromQ = transform!.rotation;
                break;
            case Kind.LocalRotate:
            case Kind.ShakeRotation:
                fromQ = transform!.localRotation;
                break;
            case Kind.RotateEuler:
                fromV = new Vector4(transform!.eulerAngles, 0f);
                break;
            case Kind.LocalRotateEuler:
                fromV = new Vector4(transform!.localEulerAngles, 0f);
                break;
            case Kind.Float:
                // With hasFrom set, fromD already holds the start, so the getter is not called.
                if (!hasFrom) fromD = getFloat!();
                break;
            case Kind.Double:
                if (!hasFrom) fromD = getDouble!();
                break;
            case Kind.Long:
                if (!hasFrom) fromD = getLong!();
                break;
            case Kind.Colour:
                if (!hasFrom) fromV = ToVector(getColour!());
                break;
            case Kind.Alpha:
                if (!hasFrom) fromD = getColour!().a;
                break;
        }

        if (kind is Kind.ShakePosition or Kind.ShakeRotation or Kind.ShakeScale) BuildShake();
        // The flag is read here alone, so it must be set before capture, and From captures at
        // once. It is not cleared: start 2 with offset 3 gives end 5, and a second capture from 2
        // would give 7.
        if (!relative) return;
        switch (kind)
        {
            case Kind.Rotate:
            case Kind.LocalRotate:
                // Rotations combine by multiplication; the offset on the right turns about the
                // start rotation's own axes.
                toQ = fromQ * toQ;
                break;
            case Kind.MoveAxis:
            case Kind.LocalMoveAxis:
            case Kind.Float:
            case Kind.Double:
            case Kind.Long:
            case Kind.Alpha:
                toD += fromD;
                break;
            default:
                toV += fromV;
                break;
        }
    }

    /// <summary>Swaps start and end so the tween runs from the given value back to the current one, showing the start at once.</summary>
    internal void MakeFrom()
    {
        // The current value must be read before the swap. At 5 with a given value of 10, the tween
        // then runs from 10 to 5 and shows 10 immediately.
        if (!captured) Capture();
        (fromV, toV) = (toV, fromV);
        (fromQ, toQ) = (toQ, fromQ);
        (fromD, toD) = (toD, fromD);
        Apply(0f, 0, 0f);
    }

    /// <summary>
    /// Takes the eased fraction e, which may lie outside [0, 1], the number of whole start-to-end
    /// steps to add, and the uneased progress rawT, which just the shakes use.
    /// </summary>
    private void Apply(float e, int loopOffset, float rawT)
    {
        switch (kind)
        {
            case Kind.Move:
                transform!.position = Snap(Lerp3(e, loopOffset));
                break;
            case Kind.LocalMove:
                transform!.localPosition = Snap(Lerp3(e, loopOffset));
                break;
            case Kind.MoveAxis:
            {
                // The position is read afresh and one axis replaced, so tweens on different axes
                // of the same transform can run together.
                var p = transform!.position;
                transform.position = WithAxis(p, axis, SnapScalar(LerpD(e, loopOffset)));
                break;
            }

            case Kind.LocalMoveAxis:
            {
                var p = transform!.localPosition;
                transform.localPosition = WithAxis(p, axis, SnapScalar(LerpD(e, loopOffset)));
                break;
            }

            case Kind.Scale:
                transform!.localScale = Snap(Lerp3(e, loopOffset));
                break;
            case Kind.Rotate:
                transform!.rotation = SlerpQ(e, loopOffset);
                break;
            case Kind.LocalRotate:
                transform!.localRotation = SlerpQ(e, loopOffset);
                break;
            case Kind.RotateEuler:
                transform!.eulerAngles = Lerp3(e, loopOffset);
                break;
            case Kind.LocalRotateEuler:
                transform!.localEulerAngles = Lerp3(e, loopOffset);
                break;
            case Kind.Float:
                setFloat!(SnapScalar(LerpD(e, loopOffset)));
                break;
            case Kind.Double:
            {
                double v = LerpD(e, loopOffset);
                // Rounded as a double, because SnapScalar would narrow the value to float.
                setDouble!(snapping ? Math.Round(v) : v);
                break;
            }

            case Kind.Long:
                // Rounded whatever snapping says, with ties going to the even number: halfway from
                // 0 to 5 is 2.5 and sets 2.
                setLong!((long)Math.Round(LerpD(e, loopOffset)));
                break;
            case Kind.Colour:
            {
                var v = fromV + (toV - fromV) * e + (toV - fromV) * loopOffset;
                setColour!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            }

            case Kind.Alpha:
                // Reads the colour anew on each call, so changes made elsewhere to the other
                // channels survive.
                setColour!(getColour!().WithAlpha((float)LerpD(e, loopOffset)));
                break;
            case Kind.ShakePosition:
                // Added to the captured start, not the current position, so offsets do not pile
                // up; at rawT = 1 the offset is zero and the target is back at its start.
                transform!.localPosition = new Vector3(fromV.X, fromV.Y, fromV.Z) + ShakeOffset(rawT);
                break;
            case Kind.ShakeRotation:
                transform!.localRotation = fromQ * Quaternion.Euler(ShakeOffset(rawT));
                break;
            case Kind.ShakeScale:
                transform!.localScale = new Vector3(fromV.X, fromV.Y, fromV.Z) + ShakeOffset(rawT);
                break;
            case Kind.Sequence:
                // Easing a sequence bends its whole timeline: with InQuad and a duration of 2,
                // half progress places the children at 0.5 s.
                ApplyChildren(e * duration);
                break;
        }
    }

    /// <summary>
    /// Each loop offset adds the full distance again: from 2 to 5 with e = 0.5 and offset 2 gives 2
    /// + 1.5 + 6 = 9.5.
    /// </summary>
    private Vector3 Lerp3(float e, int loopOffset)
    {
        var d = toV - fromV;
        var v = fromV + d * e + d * loopOffset;
        return new Vector3(v.X, v.Y, v.Z);
    }

    private double LerpD(float e, int loopOffset) => fromD + (toD - fromD) * e + (toD - fromD) * loopOffset;

    private Quaternion SlerpQ(float e, int loopOffset)
    {
        var q = Quaternion.Slerp(fromQ, toQ, e);
        if (loopOffset == 0) return q;
        // The turn that carries fromQ onto toQ. It is applied on the left once per offset, so each
        // loop begins where the last one ended.
        var step = toQ * Quaternion.Inverse(fromQ);
        for (int i = 0; i < loopOffset; i++) q = step * q;
        return q;
    }

    private Vector3 Snap(Vector3 v) => snapping ? new Vector3(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z)) : v;

    private float SnapScalar(double v) => snapping ? (float)Math.Round(v) : (float)v;

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>
    /// The r, g, b, a order must match the X, Y, Z, W order in which Apply rebuilds the colour.
    /// </summary>
    internal static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
