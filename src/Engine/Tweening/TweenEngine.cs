/*
 * Owns the active tweens, steps them each frame and recycles their state. Spawn takes an object
 * from one of two free stacks, or makes one, and appends it to the active array; Adopt empties the
 * slot of a tween that joins a sequence. Killed tweens keep their slot until Update has stepped
 * the rest and calls Compact, which closes the gaps and refills the stacks. Slots therefore don't
 * move while a loop is running callbacks. The live counts are kept apart from the array and
 * include nested tweens.
 */
namespace Korvessa.Engine;

/// <summary>
/// Runs the active tweens once per frame (after routines, before LateUpdate) and pools their state, so a
/// running tween costs no allocation per frame.
/// </summary>
internal static class TweenEngine
{
    private const int DefaultTweenCapacity = 200;
    private const int DefaultSequenceCapacity = 50;

    private static readonly Stack<TweenCore> _freeTweens = new();
    private static readonly Stack<TweenCore> _freeSequences = new();
    private static TweenCore?[] _active = new TweenCore?[DefaultTweenCapacity + DefaultSequenceCapacity];
    private static int _activeCount;
    private static int _tweenCapacity = DefaultTweenCapacity, _sequenceCapacity = DefaultSequenceCapacity;
    private static int _liveTweens, _liveSequences;
    private static bool _needsCompaction;

    public static int TweenCapacity => _tweenCapacity;
    public static int SequenceCapacity => _sequenceCapacity;

    /// <summary>Tweens and sequences that are running or waiting for their delay, nested ones included.</summary>
    public static int LiveCount => _liveTweens + _liveSequences;

    /// <summary>
    /// Tops up the free stacks until free plus live objects reach the request: 20 live and 180 free
    /// with a request of 300 adds 100. A smaller request discards nothing.
    /// </summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        _tweenCapacity = tweens;
        _sequenceCapacity = sequences;
        while (_freeTweens.Count + _liveTweens < tweens) _freeTweens.Push(new TweenCore());
        while (_freeSequences.Count + _liveSequences < sequences) _freeSequences.Push(new TweenCore { isSequencePooled = true, children = new List<TweenCore>(8) });
        if (_active.Length < tweens + sequences) Array.Resize(ref _active, tweens + sequences);
    }

    public static TweenCore Spawn(TweenCore.Kind kind)
    {
        bool sequence = kind == TweenCore.Kind.Sequence;
        TweenCore core;
        if (sequence)
        {
            if (++_liveSequences > _sequenceCapacity) Grow(ref _sequenceCapacity, "sequences");
            core = _freeSequences.Count > 0 ? _freeSequences.Pop() : new TweenCore { isSequencePooled = true, children = new List<TweenCore>(8) };
        }
        else
        {
            if (++_liveTweens > _tweenCapacity) Grow(ref _tweenCapacity, "tweens");
            core = _freeTweens.Count > 0 ? _freeTweens.Pop() : new TweenCore();
        }

        // The order matters: ResetState picks the default ease from the kind, and it clears
        // activeIndex, which is filled in below.
        core.kind = kind;
        core.ResetState();
        core.counted = true;
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        core.activeIndex = _activeCount;
        _active[_activeCount++] = core;
        return core;
    }

    /// <summary>A tween joining a sequence stops running on its own.</summary>
    public static void Adopt(TweenCore child)
    {
        if (child.activeIndex < 0) return;
        // The slot is emptied rather than closed up, so the indices of other tweens hold even when
        // this happens inside Update. The child stays in the live count.
        _active[child.activeIndex] = null;
        child.activeIndex = -1;
        _needsCompaction = true;
    }

    public static void NoteKilled(TweenCore core)
    {
        _needsCompaction = true;
        Uncount(core);
    }

    // A killed tween stops counting at once, though its state goes back to the pool only at the next update.
    private static void Uncount(TweenCore core)
    {
        // A killed tween comes through here twice, from Kill and again from Recycle; the flag
        // makes it count down only once.
        if (!core.counted) return;
        core.counted = false;
        if (core.isSequencePooled) _liveSequences--;
        else _liveTweens--;
    }

    public static void Update()
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // The count is fixed up front, so a tween spawned by a callback gets its first step next
        // frame. The array is read afresh on each pass because Spawn may replace it with a larger
        // one, and a slot may have been emptied by Adopt.
        for (int i = 0, n = _activeCount; i < n; i++)
        {
            var core = _active[i];
            if (core is null || core.killed) continue;
            try
            {
                core.Update(core.ignoreTimeScale ? unscaled : dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // A tween that throws is ended here, so it can't throw again every frame, and the
                // others still get their step.
                core.Kill();
            }
        }

        if (_needsCompaction) Compact();
    }

    /// <summary>Kills (or completes) the top-level tweens whose target is <paramref name="target"/> (a transform, its scene object, or what SetTarget named).</summary>
    public static int KillByTarget(object target, bool complete)
    {
        int count = 0;
        for (int i = 0, n = _activeCount; i < n; i++)
        {
            var core = _active[i];
            if (core is null || core.killed || !Matches(core, target)) continue;
            if (complete) core.Complete();
            else core.Kill();
            count++;
        }

        return count;
    }

    public static bool IsTweening(object target)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            var core = _active[i];
            if (core is not null && !core.killed && Matches(core, target)) return true;
        }

        return false;
    }

    public static int KillAll(bool complete)
    {
        int count = 0;
        for (int i = 0, n = _activeCount; i < n; i++)
        {
            var core = _active[i];
            if (core is null || core.killed) continue;
            if (complete) core.Complete();
            else core.Kill();
            count++;
        }

        return count;
    }

    /// <summary>
    /// Ends everything without running onKill or any completion callback, since Recycle doesn't
    /// invoke them. The free stacks keep their objects for reuse.
    /// </summary>
    public static void Reset()
    {
        for (int i = 0; i < _activeCount; i++)
        {
            if (_active[i] is { } core) Recycle(core);
        }

        Array.Clear(_active, 0, _activeCount);
        _activeCount = 0;
        _liveTweens = _liveSequences = 0;
        _needsCompaction = false;
        _tweenCapacity = DefaultTweenCapacity;
        _sequenceCapacity = DefaultSequenceCapacity;
    }

    private static bool Matches(TweenCore core, object target) =>
        ReferenceEquals(core.target, target) || (core.transform is not null && (ReferenceEquals(core.transform, target) || ReferenceEquals(core.transform.owner, target)));

    private static void Compact()
    {
        // Moves survivors down in order: with A, an empty slot, a killed B and C, the result is A
        // and C, and C's activeIndex goes from 3 to 1. The tail is cleared so no stale reference
        // remains past the count.
        _needsCompaction = false;
        int write = 0;
        for (int read = 0; read < _activeCount; read++)
        {
            var core = _active[read];
            if (core is null) continue;
            if (core.killed)
            {
                Recycle(core);
                continue;
            }

            core.activeIndex = write;
            _active[write++] = core;
        }

        Array.Clear(_active, write, _activeCount - write);
        _activeCount = write;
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
            // Children have no slot of their own, so they return to the pool through their
            // sequence. This must come before ResetState, which empties the list.
            foreach (var child in core.children) Recycle(child);
        }

        core.ResetState();
        // ResetState has just cleared the flag; a pooled object must read as killed until Spawn
        // resets it.
        core.killed = true;
        Uncount(core);
        if (core.isSequencePooled) _freeSequences.Push(core);
        else _freeTweens.Push(core);
    }

    private static void Grow(ref int capacity, string what)
    {
        // Doubles, so 200 becomes 400; the other operand lifts a capacity of 0 to 1, which
        // doubling would leave at 0.
        int raised = Math.Max(capacity + 1, capacity * 2);
        Log.Warning($"Tween capacity of {capacity} {what} reached; raising it to {raised}");
        capacity = raised;
    }
}
