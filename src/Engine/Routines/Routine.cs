using System.Collections;

namespace Korvessa.Engine;

/// <summary>
/// An engine-stepped resumable task started with <see cref="Behaviour.StartRoutine"/>. It may yield null (next
/// frame), <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// a <see cref="CustomYieldInstruction"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>, scene loads),
/// another routine, a Task, or a nested IEnumerator (run in place).
/// </summary>
public sealed class Routine
{
    internal enum Stage
    {
        Frame,
        EndOfFrame,
        Done,
    }

    private enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Custom,
        Routine,
        Task,
    }

    internal readonly Behaviour? owner;
    private IEnumerator?[] stack = new IEnumerator?[2];
    private int depth;
    private WaitKind wait;
    private double waitTarget;
    private object? waitObject;
    private int yieldFrame;
    private bool running;

    internal Stage stage;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        this.owner = owner;
        stack[0] = body;
        depth = 1;
    }

    public bool isDone => stage == Stage.Done;

    public bool IsRunning => stage != Stage.Done;

    /// <summary>Stops the routine; its iterator's finally blocks run (after its current step when it stops itself).</summary>
    public void Stop()
    {
        if (stage == Stage.Done) return;
        stage = Stage.Done;
        waitObject = null;
        owner?.routines?.Remove(this);
        if (!running) DisposeStack();
    }

    private void DisposeStack()
    {
        while (depth > 0)
        {
            var e = stack[--depth];
            stack[depth] = null;
            try
            {
                (e as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>True (and stopped) when the owning behaviour has been destroyed.</summary>
    internal bool OwnerGone()
    {
        if (owner is null || !owner.destroyed) return false;
        Stop();
        return true;
    }

    /// <summary>Frame stage: whether the wait is over (never in the frame of the yield).</summary>
    internal bool Ready()
    {
        if (OwnerGone()) return false;
        if (Time.frameCount <= yieldFrame) return false;
        switch (wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameTime:
                return Time.frameTime >= waitTarget - 1e-6;
            case WaitKind.RealTime:
                return Time.frameUnscaledTime >= waitTarget - 1e-6;
            case WaitKind.Custom:
                try
                {
                    return !((CustomYieldInstruction)waitObject!).keepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Stop();
                    return false;
                }
            case WaitKind.Routine:
                return ((Routine)waitObject!).isDone;
            case WaitKind.Task:
                return ((Task)waitObject!).IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs the body to its next wait (or its end).</summary>
    internal void Advance()
    {
        while (stage != Stage.Done)
        {
            var e = stack[depth - 1]!;
            bool moved;
            running = true;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                running = false;
                Log.Exception(ex);
                Stop();
                return;
            }

            running = false;
            if (stage == Stage.Done)
            {
                // Stopped from inside its own step: its finally blocks run now that the step is over.
                DisposeStack();
                return;
            }
            if (!moved)
            {
                stack[--depth] = null;
                if (depth == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            if (e.Current is IEnumerator nested)
            {
                if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
                stack[depth++] = nested;
                continue;
            }

            SetWait(e.Current);
            return;
        }
    }

    private void SetWait(object? yielded)
    {
        yieldFrame = Time.frameCount;
        waitObject = null;
        stage = Stage.Frame;
        switch (yielded)
        {
            case WaitForEndOfFrame:
                stage = Stage.EndOfFrame;
                wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                wait = WaitKind.GameTime;
                waitTarget = Time.frameTime + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                wait = WaitKind.RealTime;
                waitTarget = Time.frameUnscaledTime + w.seconds;
                break;
            case CustomYieldInstruction c:
                wait = WaitKind.Custom;
                waitObject = c;
                break;
            case Routine r:
                wait = WaitKind.Routine;
                waitObject = r;
                break;
            case Task t:
                wait = WaitKind.Task;
                waitObject = t;
                break;
            default:
                wait = WaitKind.NextFrame;
                break;
        }
    }
}
