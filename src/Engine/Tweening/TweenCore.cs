/*
 * Carries one tween or sequence from its delay through its loops to its end. Update adds the frame
 * time; once the delay is over, Begin captures the start values, ApplyPosition turns the position
 * into a loop number and an eased value for Apply, and Finish fires the completion callbacks and
 * calls Kill. Complete takes the same route but jumps straight to the end. A callback may kill the
 * tween, so killed is tested again before going on. Kill only marks the object and tells
 * TweenEngine, which recycles it later.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The pooled state of one tween or sequence. Game code holds a <see cref="Tween"/> handle, never this, so a
/// handle to a finished tween cannot touch the tween that later reuses the same object.
/// </summary>
internal sealed partial class TweenCore
{
    internal enum Kind
    {
        Move,
        LocalMove,
        MoveAxis,
        LocalMoveAxis,
        Scale,
        Rotate,
        LocalRotate,
        RotateEuler,
        LocalRotateEuler,
        Float,
        Double,
        Long,
        Colour,
        Alpha,
        ShakePosition,
        ShakeRotation,
        ShakeScale,
        Callback,
        Sequence,
    }

    /// <summary>
    /// Goes up by one when a life ends, in Kill or in recycling, and ResetState leaves it alone, so
    /// a number remembered from an earlier life no longer matches.
    /// </summary>
    internal int version;
    internal int activeIndex = -1;
    internal bool killed;
    internal bool isSequencePooled;
    internal bool counted;

    internal Kind kind;
    internal int axis;
    internal Transform? transform;
    internal object? target;
    internal EngineObject? link;

    internal float duration, delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot, period;
    internal Func<float, float>? customEase;
    internal bool ignoreTimeScale, relative, snapping, paused;

    internal double delayElapsed, position;
    internal bool started, captured, completed, hasFrom;
    internal int lastLoop;

    internal Vector4 fromV, toV;
    internal Quaternion fromQ, toQ;
    internal double fromD, toD;
    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<double>? getDouble;
    internal Action<double>? setDouble;
    internal Func<long>? getLong;
    internal Action<long>? setLong;
    internal Func<Color>? getColour;
    internal Action<Color>? setColour;

    internal Vector3 shakeStrength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    internal Vector3[] shakePoints = [];
    internal int shakeSegments;

    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    internal TweenCore? parent;
    internal float sequenceAt;
    internal List<TweenCore>? children;
    internal float lastAppendAt;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>
    /// The kind must be set first, because the default ease depends on it. The version, counted and
    /// isSequencePooled survive on purpose: the engine still needs them after the reset. The
    /// children list is emptied but kept, so a reused sequence needs no new one.
    /// </summary>
    internal void ResetState()
    {
        activeIndex = -1;
        killed = false;
        transform = null;
        target = null;
        link = null;
        duration = delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = kind == Kind.Sequence ? Ease.Linear : Ease.OutQuad;
        overshoot = float.NaN;
        period = 0f;
        customEase = null;
        ignoreTimeScale = relative = snapping = paused = false;
        delayElapsed = position = 0f;
        started = captured = completed = hasFrom = false;
        lastLoop = 0;
        fromV = toV = Vector4.Zero;
        fromQ = toQ = Quaternion.Identity;
        fromD = toD = 0;
        getFloat = null;
        setFloat = null;
        getDouble = null;
        setDouble = null;
        getLong = null;
        setLong = null;
        getColour = null;
        setColour = null;
        shakeStrength = Vector3.Zero;
        vibrato = 10;
        randomness = 90f;
        fadeOut = true;
        shakeSegments = 0;
        onStart = onUpdate = onComplete = onKill = onStepComplete = null;
        parent = null;
        sequenceAt = 0f;
        children?.Clear();
        lastAppendAt = 0f;
    }

    /// <summary>True when what the tween animates is gone (its transform or its linked object destroyed).</summary>
    internal bool TargetGone => (transform is not null && transform.destroyed) || (link is not null && link.destroyed);

    /// <summary>One frame for a top-level tween.</summary>
    internal void Update(float dt)
    {
        if (paused || killed) return;
        if (TargetGone)
        {
            Kill();
            return;
        }

        if (!started)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeEpsilon) return;
            // Time past the delay is carried into the tween: with a delay of 0.5, 0.48 elapsed and
            // a frame of 0.05, it starts 0.03 seconds in.
            dt = (float)Math.Max(0, delayElapsed - delay);
            Begin();
            if (killed) return;
        }

        position += dt;
        bool finished = ApplyPosition(position);
        Invoke(onUpdate);
        if (finished && !killed) Finish();
    }

    /// <summary>Jumps to the end, fires the completion and kills the tween.</summary>
    internal void Complete()
    {
        if (killed || TargetGone)
        {
            if (!killed) Kill();
            return;
        }

        if (!started) Begin();
        if (killed) return;
        // An endless tween has no last loop, so the running one is used: with lastLoop 3 and a
        // duration of 2, the position is 8 and loops becomes 4, which makes ApplyPosition report
        // the end.
        position = loops < 0 ? (lastLoop + 1) * (double)duration : duration * (double)loops;
        if (loops < 0) loops = lastLoop + 1; // an endless tween ends with its current loop
        ApplyPosition(position);
        if (!killed) Finish();
    }

    internal void Kill()
    {
        if (killed) return;
        // Set before any callback runs, so a Kill call from inside onKill returns at once instead
        // of recursing.
        killed = true;
        version++;
        if (children is not null)
        {
            foreach (var child in children) child.Kill();
        }

        Invoke(onKill);
        TweenEngine.NoteKilled(this);
    }

    private void Begin()
    {
        started = true;
        if (!captured) Capture();
        Invoke(onStart);
    }

    private void Finish()
    {
        if (!completed)
        {
            completed = true;
            Invoke(onStepComplete);
            Invoke(onComplete);
        }

        Kill();
    }

    /// <summary>Frame times are summed in floats; a tween within this of its end has reached it.</summary>
    private const double TimeEpsilon = 1e-5;

    /// <summary>Applies the value at <paramref name="pos"/> seconds after the delay; true when past the last loop.</summary>
    internal bool ApplyPosition(double pos)
    {
        int loop;
        float local;
        bool finished = false;
        if (duration <= 0f)
        {
            loop = Math.Max(0, loops - 1);
            local = 0f;
            finished = true;
        }
        else
        {
            // With a duration of 2 and 3 loops, position 5 gives loop 2 and local 1, so t is 0.5.
            // Position 6 gives loop 3, which is clamped to loop 2 at its full length. The epsilon
            // can round up into a loop slightly early, which would make local negative without the
            // Max below.
            loop = (int)Math.Floor((pos + TimeEpsilon) / duration);
            local = (float)Math.Max(0, pos - (double)loop * duration);
            if (loops >= 0 && loop >= loops)
            {
                loop = loops - 1;
                local = duration;
                finished = true;
            }
        }

        // A long frame that skips several loops fires onStepComplete once, not once per loop. The
        // last loop's step is left to Finish, because the clamp above keeps loop below loops.
        if (loop > lastLoop)
        {
            if (kind == Kind.Sequence) WrapSequenceLoop();
            lastLoop = loop;
            Invoke(onStepComplete);
            if (killed) return true;
        }

        float t = duration <= 0f ? 1f : local / duration;
        // Odd loops run backwards, so a yoyo tween with 2 loops finishes on loop 1 with t at 0,
        // back at its start value.
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        float eased = customEase?.Invoke(t) ?? Easing.Evaluate(ease, t, overshoot, period);
        Apply(eased, loopType == LoopType.Incremental ? loop : 0, t);
        return finished;
    }

    internal static void Invoke(Action? callback) => EventInvoker.Each(callback);
}
