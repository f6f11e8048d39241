using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Creates tweens. Transform tweens are bound to their transform (they die with it) and found by it (or its
/// scene object) for <see cref="Kill(object, bool)"/>. Start values are read when a tween starts (after its
/// delay). Tweens follow game time unless <see cref="Tween.SetUpdate"/>(true). The default ease is OutQuad
/// (Linear for sequences).
/// </summary>
public static class Tweens
{
    public static Tween Move(Transform transform, Vector3 to, float duration) => Vector(TweenCore.Kind.Move, transform, to, duration);

    public static Tween LocalMove(Transform transform, Vector3 to, float duration) => Vector(TweenCore.Kind.LocalMove, transform, to, duration);

    public static Tween MoveX(Transform transform, float to, float duration) => Axis(TweenCore.Kind.MoveAxis, transform, 0, to, duration);
    public static Tween MoveY(Transform transform, float to, float duration) => Axis(TweenCore.Kind.MoveAxis, transform, 1, to, duration);
    public static Tween MoveZ(Transform transform, float to, float duration) => Axis(TweenCore.Kind.MoveAxis, transform, 2, to, duration);
    public static Tween LocalMoveX(Transform transform, float to, float duration) => Axis(TweenCore.Kind.LocalMoveAxis, transform, 0, to, duration);
    public static Tween LocalMoveY(Transform transform, float to, float duration) => Axis(TweenCore.Kind.LocalMoveAxis, transform, 1, to, duration);
    public static Tween LocalMoveZ(Transform transform, float to, float duration) => Axis(TweenCore.Kind.LocalMoveAxis, transform, 2, to, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration) => Vector(TweenCore.Kind.Scale, transform, to, duration);

    public static Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the world rotation to the given euler angles.</summary>
    public static Tween Rotate(Transform transform, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Rotate(transform, Quaternion.Euler(toEuler), duration)
            : Vector(TweenCore.Kind.RotateEuler, transform, toEuler, duration);

    public static Tween Rotate(Transform transform, Quaternion to, float duration)
    {
        var c = Spawn(TweenCore.Kind.Rotate, transform, duration);
        c.toQ = to;
        return new Tween(c);
    }

    public static Tween LocalRotate(Transform transform, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Beyond360) return Vector(TweenCore.Kind.LocalRotateEuler, transform, toEuler, duration);
        var c = Spawn(TweenCore.Kind.LocalRotate, transform, duration);
        c.toQ = Quaternion.Euler(toEuler);
        return new Tween(c);
    }

    /// <summary>Turns the transform to face a world point; with <paramref name="yawOnly"/> only about the vertical axis.</summary>
    public static Tween LookAt(Transform transform, Vector3 worldPoint, float duration, bool yawOnly = false)
    {
        var direction = worldPoint - transform.position;
        if (yawOnly) direction.Y = 0f;
        var to = direction.LengthSquared() < 1e-12f ? transform.rotation : Quaternion.LookRotation(direction, Vector3.UnitY);
        return Rotate(transform, to, duration);
    }

    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var c = Spawn(TweenCore.Kind.Float, null, duration);
        c.getFloat = getter ?? throw new ArgumentNullException(nameof(getter));
        c.setFloat = setter ?? throw new ArgumentNullException(nameof(setter));
        c.toD = to;
        return new Tween(c);
    }

    /// <summary>A float running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        var c = Spawn(TweenCore.Kind.Float, null, duration);
        c.setFloat = onValue ?? throw new ArgumentNullException(nameof(onValue));
        c.getFloat = null;
        c.hasFrom = true;
        c.fromD = from;
        c.toD = to;
        return new Tween(c);
    }

    public static Tween Double(Func<double> getter, Action<double> setter, double to, float duration)
    {
        var c = Spawn(TweenCore.Kind.Double, null, duration);
        c.getDouble = getter ?? throw new ArgumentNullException(nameof(getter));
        c.setDouble = setter ?? throw new ArgumentNullException(nameof(setter));
        c.toD = to;
        return new Tween(c);
    }

    /// <summary>A whole number tween; values are rounded half to even.</summary>
    public static Tween Long(Func<long> getter, Action<long> setter, long to, float duration)
    {
        var c = Spawn(TweenCore.Kind.Long, null, duration);
        c.getLong = getter ?? throw new ArgumentNullException(nameof(getter));
        c.setLong = setter ?? throw new ArgumentNullException(nameof(setter));
        c.toD = to;
        return new Tween(c);
    }

    public static Tween Colour(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var c = Spawn(TweenCore.Kind.Colour, null, duration);
        c.getColour = getter ?? throw new ArgumentNullException(nameof(getter));
        c.setColour = setter ?? throw new ArgumentNullException(nameof(setter));
        c.toV = TweenCore.ToVector(to);
        return new Tween(c);
    }

    /// <summary>Fades only the alpha of a colour, reading the other channels fresh each frame.</summary>
    public static Tween Alpha(Func<Color> getter, Action<Color> setter, float to, float duration)
    {
        var c = Spawn(TweenCore.Kind.Alpha, null, duration);
        c.getColour = getter ?? throw new ArgumentNullException(nameof(getter));
        c.setColour = setter ?? throw new ArgumentNullException(nameof(setter));
        c.toD = to;
        return new Tween(c);
    }

    /// <summary>Shakes the local position around where it was; it ends back there.</summary>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenCore.Kind.ShakePosition, transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (strength in degrees per axis).</summary>
    public static Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenCore.Kind.ShakeRotation, transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenCore.Kind.ShakeScale, transform, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Calls back after <paramref name="seconds"/> (game time, or real time when <paramref name="ignoreTimeScale"/>).</summary>
    public static Tween Delay(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        var c = Spawn(TweenCore.Kind.Callback, null, MathF.Max(0f, seconds));
        c.onComplete = callback ?? throw new ArgumentNullException(nameof(callback));
        c.ignoreTimeScale = ignoreTimeScale;
        c.ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, AppendInterval and the callbacks.</summary>
    public static Tween Sequence() => new(TweenEngine.Spawn(TweenCore.Kind.Sequence));

    /// <summary>Kills the tweens of a target (transform, scene object, or what SetTarget/SetLink named); with <paramref name="complete"/> they complete first. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenEngine.KillByTarget(target, complete);

    /// <summary>Completes the tweens of a target at once. Returns how many.</summary>
    public static int Complete(object target) => TweenEngine.KillByTarget(target, complete: true);

    public static bool IsTweening(object target) => TweenEngine.IsTweening(target);

    public static int KillAll(bool complete = false) => TweenEngine.KillAll(complete);

    /// <summary>Pre-sizes the pools; going beyond them still works but logs a warning and grows the pool.</summary>
    public static void SetCapacity(int tweens, int sequences) => TweenEngine.SetCapacity(tweens, sequences);

    public static int TweenCapacity => TweenEngine.TweenCapacity;

    public static int SequenceCapacity => TweenEngine.SequenceCapacity;

    /// <summary>Tweens and sequences alive now (nested ones included).</summary>
    public static int LiveCount => TweenEngine.LiveCount;

    internal static Tween Call(Action callback)
    {
        var c = Spawn(TweenCore.Kind.Callback, null, 0f);
        c.onComplete = callback ?? throw new ArgumentNullException(nameof(callback));
        return new Tween(c);
    }

    private static TweenCore Spawn(TweenCore.Kind kind, Transform? transform, float duration)
    {
        if (transform is not null && transform.destroyed) throw new ArgumentException("Cannot tween a destroyed transform", nameof(transform));
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more");
        var c = TweenEngine.Spawn(kind);
        c.transform = transform;
        c.duration = duration;
        return c;
    }

    private static Tween Vector(TweenCore.Kind kind, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Spawn(kind, transform, duration);
        c.toV = new Vector4(to, 0f);
        return new Tween(c);
    }

    private static Tween Axis(TweenCore.Kind kind, Transform transform, int axis, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Spawn(kind, transform, duration);
        c.axis = axis;
        c.toD = to;
        return new Tween(c);
    }

    private static Tween Shake(TweenCore.Kind kind, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Spawn(kind, transform, duration);
        c.shakeStrength = strength;
        c.vibrato = Math.Max(1, vibrato);
        c.randomness = randomness;
        c.fadeOut = fadeOut;
        c.ease = Ease.Linear;
        return new Tween(c);
    }
}
