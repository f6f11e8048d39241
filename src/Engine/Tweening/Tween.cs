namespace Korvessa.Engine;

/// <summary>
/// A handle to a running tween or sequence, made by <see cref="Tweens"/>. Settings chain
/// (<c>Tweens.Scale(t, 1.2f, 0.3f).SetEase(Ease.OutBack).OnComplete(Done)</c>) and must be made before the tween
/// starts (its delay and first frame). A handle to a tween that has finished or was killed is inert: every
/// call on it does nothing, so a stale handle can never touch another tween. <c>default(Tween)</c> is inert too.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        this._core = core;
        _version = core.version;
    }

    private TweenCore? Live => _core is not null && _core.version == _version && !_core.killed ? _core : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    public bool IsPlaying => Live is { paused: false };

    public bool IsSequence => Live?.kind == TweenCore.Kind.Sequence;

    /// <summary>Seconds of one loop (a sequence: its whole length), without the delay.</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Seconds run since the delay ended.</summary>
    public float Elapsed => (float)(Live?.position ?? 0);

    /// <param name="overshootOrAmplitude">Back: the overshoot (default 1.70158); Elastic: the amplitude (default 1).</param>
    /// <param name="period">Elastic: the period (0: 0.3).</param>
    public Tween SetEase(Ease ease, float overshootOrAmplitude = float.NaN, float period = 0f)
    {
        if (Live is { } c)
        {
            c.ease = ease;
            c.customEase = null;
            c.overshoot = overshootOrAmplitude;
            c.period = period;
        }

        return this;
    }

    /// <summary>A custom curve from [0, 1] to the eased fraction.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        if (Live is { } c) c.customEase = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <param name="loops">How many times to run; -1 runs until killed.</param>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }

        return this;
    }

    /// <summary>True: runs on real time, ignoring <see cref="Time.timeScale"/>.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } c) c.ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill(object, bool)"/> and <see cref="Tweens.Complete(object)"/> find this tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>Binds the tween's life to an object: it is killed (without completing) when the object is destroyed.</summary>
    public Tween SetLink(EngineObject owner)
    {
        if (Live is { } c)
        {
            c.link = owner;
            c.target ??= owner;
        }

        return this;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c) c.relative = relative;
        return this;
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Live is { } c) c.snapping = snapping;
        return this;
    }

    /// <summary>Runs from the given end value to the current value instead; the start shows at once.</summary>
    public Tween From()
    {
        if (Live is { } c && c.kind is not (TweenCore.Kind.Sequence or TweenCore.Kind.Callback)) c.MakeFrom();
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.onStart += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c) c.onUpdate += callback;
        return this;
    }

    /// <summary>Called once, when the tween reaches its end (or is completed); not when it is killed.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.onComplete += callback;
        return this;
    }

    /// <summary>Called once when the tween ends for any reason (after OnComplete when it completes).</summary>
    public Tween OnKill(Action callback)
    {
        if (Live is { } c) c.onKill += callback;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Live is { } c) c.onStepComplete += callback;
        return this;
    }

    /// <summary>Sequence: adds the tween after everything so far.</summary>
    public Tween Append(Tween tween)
    {
        var c = Sequence();
        var child = tween.Live ?? throw new InvalidOperationException("Cannot append a finished or killed tween");
        c.lastAppendAt = c.duration;
        c.AddChild(child, c.duration);
        return this;
    }

    /// <summary>Sequence: runs the tween together with the last appended (or joined) one.</summary>
    public Tween Join(Tween tween)
    {
        var c = Sequence();
        var child = tween.Live ?? throw new InvalidOperationException("Cannot join a finished or killed tween");
        c.AddChild(child, c.lastAppendAt);
        return this;
    }

    /// <summary>Sequence: starts the tween at <paramref name="atSeconds"/> from the sequence start.</summary>
    public Tween Insert(float atSeconds, Tween tween)
    {
        var c = Sequence();
        var child = tween.Live ?? throw new InvalidOperationException("Cannot insert a finished or killed tween");
        c.AddChild(child, MathF.Max(0f, atSeconds));
        return this;
    }

    /// <summary>Sequence: adds a pause after everything so far.</summary>
    public Tween AppendInterval(float seconds)
    {
        var c = Sequence();
        c.lastAppendAt = c.duration;
        c.duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Sequence: calls back after everything so far.</summary>
    public Tween AppendCallback(Action callback)
    {
        var c = Sequence();
        var call = Tweens.Call(callback);
        c.AddChild(call._core!, c.duration);
        return this;
    }

    /// <summary>Sequence: calls back at <paramref name="atSeconds"/> from the sequence start.</summary>
    public Tween InsertCallback(float atSeconds, Action callback)
    {
        var c = Sequence();
        var call = Tweens.Call(callback);
        c.AddChild(call._core!, MathF.Max(0f, atSeconds));
        return this;
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to the end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.Complete();
        else c.Kill();
    }

    /// <summary>Jumps to the end, fires OnComplete once and ends the tween.</summary>
    public void Complete() => Live?.Complete();

    public void Pause()
    {
        if (Live is { } c) c.paused = true;
    }

    public void Play()
    {
        if (Live is { } c) c.paused = false;
    }

    /// <summary>A wait for a routine: resumes once the tween has ended.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this);

    private TweenCore Sequence()
    {
        var c = Live ?? throw new InvalidOperationException("The sequence has finished or was killed");
        return c.kind == TweenCore.Kind.Sequence ? c : throw new InvalidOperationException("Only a sequence can hold other tweens");
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private sealed class TweenWait(Tween tween) : CustomYieldInstruction
    {
        public override bool keepWaiting => tween.IsActive;
    }
}
