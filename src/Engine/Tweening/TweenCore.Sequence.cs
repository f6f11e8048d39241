/*
 * Plays child tweens along a sequence's timeline. AddChild takes a child over and fixes its start
 * time; ApplyChildren then turns sequence time into each child's local time, and GotoInSequence
 * applies it and fires callbacks. When a loop ends, WrapSequenceLoop brings the children to their
 * end and, except for Yoyo, rewinds them so they can start and complete again.
 */
namespace Korvessa.Engine;

internal sealed partial class TweenCore
{
    /// <summary>
    /// The checks come first, so a refused child leaves both tweens unchanged.
    /// </summary>
    internal void AddChild(TweenCore child, float at)
    {
        if (kind != Kind.Sequence) throw new InvalidOperationException("Only a sequence can hold other tweens");
        if (child == this) throw new InvalidOperationException("A sequence cannot contain itself");
        if (child.killed) throw new InvalidOperationException("Cannot add a finished or killed tween to a sequence");
        if (child.parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence");
        if (child.loops < 0) throw new InvalidOperationException("A tween with endless loops cannot be part of a sequence");
        if (started) throw new InvalidOperationException("Cannot add to a sequence that has already started");
        TweenEngine.Adopt(child);
        child.parent = this;
        child.sequenceAt = at;
        (children ??= []).Add(child);
        // FullDuration is read just once, here. In a sequence of 1 s, a 0.8 s child at 0.5 extends
        // it to 1.3 s.
        duration = MathF.Max(duration, at + child.FullDuration);
    }

    /// <summary>Places every child at sequence time <paramref name="time"/>; callbacks and completions fire as their time is reached.</summary>
    private void ApplyChildren(float time)
    {
        if (children is null) return;
        // Children run in the order added, not by start time. The killed test is repeated because
        // a child's callback may kill this sequence.
        for (int i = 0; i < children.Count && !killed; i++)
        {
            var child = children[i];
            if (child.killed) continue;
            if (child.TargetGone)
            {
                child.Kill();
                continue;
            }

            child.GotoInSequence(time - child.sequenceAt);
        }
    }

    private void GotoInSequence(float localTime)
    {
        if (localTime < 0f) return;
        if (kind == Kind.Callback)
        {
            if (!completed)
            {
                // Set before the callback runs; it stays set until Rewind, so later visits do not
                // fire again.
                completed = true;
                Invoke(onComplete);
            }

            return;
        }

        if (!started)
        {
            if (localTime < delay - TimeEpsilon) return;
            Begin();
        }

        // Past its end a child holds its last position: delay 0.5, duration 1 and 2 loops at local
        // time 3 give 2, not 2.5.
        double pos = Math.Min(localTime - delay, (double)duration * loops);
        position = pos;
        bool finished = ApplyPosition(pos);
        Invoke(onUpdate);
        if (finished && !completed)
        {
            completed = true;
            Invoke(onComplete);
        }
    }

    /// <summary>A looping sequence: finish the loop that ended (so its last callbacks fire), then rewind the children.</summary>
    private void WrapSequenceLoop()
    {
        ApplyChildren(duration);
        if (children is null || loopType == LoopType.Yoyo) return;
        // Backwards, so that when two children drive one value, the first one's start is written
        // last and wins.
        for (int i = children.Count - 1; i >= 0; i--) children[i].Rewind();
    }

    private void Rewind()
    {
        // Must precede the resets, as it tests started; a child that never started leaves its
        // target alone.
        if (kind != Kind.Callback && captured && started) ApplyPosition(0f);
        started = false;
        completed = false;
        delayElapsed = 0f;
        position = 0f;
        lastLoop = 0;
        if (children is null) return;
        for (int i = children.Count - 1; i >= 0; i--) children[i].Rewind();
    }
}
