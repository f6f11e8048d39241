namespace Korvessa.Engine;

/// <summary>
/// Runs the active tweens once per frame (after routines, before LateUpdate) and pools their state, so a
/// running tween costs no allocation per frame.
/// </summary>
internal static class TweenEngine
{
    private const int DefaultTweenCapacity = 200;
    private const int DefaultSequenceCapacity = 50;

    private static readonly Stack<TweenCore> freeTweens = new();
    private static readonly Stack<TweenCore> freeSequences = new();
    private static TweenCore?[] active = new TweenCore?[DefaultTweenCapacity + DefaultSequenceCapacity];
    private static int activeCount;
    private static int tweenCapacity = DefaultTweenCapacity, sequenceCapacity = DefaultSequenceCapacity;
    private static int liveTweens, liveSequences;
    private static bool needsCompaction;

    public static int TweenCapacity => tweenCapacity;
    public static int SequenceCapacity => sequenceCapacity;

    /// <summary>Tweens and sequences that are running or waiting for their delay, nested ones included.</summary>
    public static int LiveCount => liveTweens + liveSequences;

    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        tweenCapacity = tweens;
        sequenceCapacity = sequences;
        while (freeTweens.Count + liveTweens < tweens) freeTweens.Push(new TweenCore());
        while (freeSequences.Count + liveSequences < sequences) freeSequences.Push(new TweenCore { isSequencePooled = true, children = new List<TweenCore>(8) });
        if (active.Length < tweens + sequences) Array.Resize(ref active, tweens + sequences);
    }

    public static TweenCore Spawn(TweenCore.Kind kind)
    {
        bool sequence = kind == TweenCore.Kind.Sequence;
        TweenCore core;
        if (sequence)
        {
            if (++liveSequences > sequenceCapacity) Grow(ref sequenceCapacity, "sequences");
            core = freeSequences.Count > 0 ? freeSequences.Pop() : new TweenCore { isSequencePooled = true, children = new List<TweenCore>(8) };
        }
        else
        {
            if (++liveTweens > tweenCapacity) Grow(ref tweenCapacity, "tweens");
            core = freeTweens.Count > 0 ? freeTweens.Pop() : new TweenCore();
        }

        core.kind = kind;
        core.ResetState();
        core.counted = true;
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        core.activeIndex = activeCount;
        active[activeCount++] = core;
        return core;
    }

    /// <summary>A tween joining a sequence stops running on its own.</summary>
    public static void Adopt(TweenCore child)
    {
        if (child.activeIndex < 0) return;
        active[child.activeIndex] = null;
        child.activeIndex = -1;
        needsCompaction = true;
    }

    public static void NoteKilled(TweenCore core)
    {
        needsCompaction = true;
        Uncount(core);
    }

    // A killed tween stops counting at once, though its state goes back to the pool only at the next update.
    private static void Uncount(TweenCore core)
    {
        if (!core.counted) return;
        core.counted = false;
        if (core.isSequencePooled) liveSequences--;
        else liveTweens--;
    }

    public static void Update()
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0, n = activeCount; i < n; i++)
        {
            var core = active[i];
            if (core is null || core.killed) continue;
            try
            {
                core.Update(core.ignoreTimeScale ? unscaled : dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                core.Kill();
            }
        }

        if (needsCompaction) Compact();
    }

    /// <summary>Kills (or completes) the top-level tweens whose target is <paramref name="target"/> (a transform, its scene object, or what SetTarget named).</summary>
    public static int KillByTarget(object target, bool complete)
    {
        int count = 0;
        for (int i = 0, n = activeCount; i < n; i++)
        {
            var core = active[i];
            if (core is null || core.killed || !Matches(core, target)) continue;
            if (complete) core.Complete();
            else core.Kill();
            count++;
        }

        return count;
    }

    public static bool IsTweening(object target)
    {
        for (int i = 0; i < activeCount; i++)
        {
            var core = active[i];
            if (core is not null && !core.killed && Matches(core, target)) return true;
        }

        return false;
    }

    public static int KillAll(bool complete)
    {
        int count = 0;
        for (int i = 0, n = activeCount; i < n; i++)
        {
            var core = active[i];
            if (core is null || core.killed) continue;
            if (complete) core.Complete();
            else core.Kill();
            count++;
        }

        return count;
    }

    public static void Reset()
    {
        for (int i = 0; i < activeCount; i++)
        {
            if (active[i] is { } core) Recycle(core);
        }

        Array.Clear(active, 0, activeCount);
        activeCount = 0;
        liveTweens = liveSequences = 0;
        needsCompaction = false;
        tweenCapacity = DefaultTweenCapacity;
        sequenceCapacity = DefaultSequenceCapacity;
    }

    private static bool Matches(TweenCore core, object target) =>
        ReferenceEquals(core.target, target) || (core.transform is not null && (ReferenceEquals(core.transform, target) || ReferenceEquals(core.transform.owner, target)));

    private static void Compact()
    {
        needsCompaction = false;
        int write = 0;
        for (int read = 0; read < activeCount; read++)
        {
            var core = active[read];
            if (core is null) continue;
            if (core.killed)
            {
                Recycle(core);
                continue;
            }

            core.activeIndex = write;
            active[write++] = core;
        }

        Array.Clear(active, write, activeCount - write);
        activeCount = write;
    }

    private static void Recycle(TweenCore core)
    {
        if (!core.killed)
        {
            core.killed = true;
            core.version++;
        }

        if (core.children is not null)
        {
            foreach (var child in core.children) Recycle(child);
        }

        core.ResetState();
        core.killed = true;
        Uncount(core);
        if (core.isSequencePooled) freeSequences.Push(core);
        else freeTweens.Push(core);
    }

    private static void Grow(ref int capacity, string what)
    {
        int raised = Math.Max(capacity + 1, capacity * 2);
        Log.Warning($"Tween capacity of {capacity} {what} reached; raising it to {raised}");
        capacity = raised;
    }
}
