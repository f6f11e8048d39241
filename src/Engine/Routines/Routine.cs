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
    private IEnumerator?[] _stack = new IEnumerator?[2];
    private int _depth;
    private WaitKind _wait;
    private double _waitTarget;
    private object? _waitObject;
    private int _yieldFrame;
    private bool _running;

    internal Stage stage;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        this.owner = owner;
        _stack[0] = body;
        _depth = 1;
    }

    public bool isDone => stage == Stage.Done;

    public bool IsRunning => stage != Stage.Done;

    /// <summary>Stops the routine; its iterator's finally blocks run (after its current step when it stops itself).</summary>
    public void Stop()
    {
        if (stage == Stage.Done) return;
        stage = Stage.Done;
        _waitObject = null;
        owner?.routines?.Remove(this);
        if (!_running) DisposeStack();
    }

    private void DisposeStack()
    {
        while (_depth > 0)
        {
            var e = _stack[--_depth];
            _stack[_depth] = null;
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
        if (Time.frameCount <= _yieldFrame) return false;
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameTime:
                return Time.frameTime >= _waitTarget - 1e-6;
            case WaitKind.RealTime:
                return Time.frameUnscaledTime >= _waitTarget - 1e-6;
            case WaitKind.Custom:
                try
                {
                    return !((CustomYieldInstruction)_waitObject!).keepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Stop();
                    return false;
                }
            case WaitKind.Routine:
                return ((Routine)_waitObject!).isDone;
            case WaitKind.Task:
                return ((Task)_waitObject!).IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs the body to its next wait (or its end).</summary>
    internal void Advance()
    {
        while (stage != Stage.Done)
        {
            var e = _stack[_depth - 1]!;
            bool moved;
            _running = true;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                _running = false;
                Log.Exception(ex);
                Stop();
                return;
            }

            _running = false;
            if (stage == Stage.Done)
            {
                // Stopped from inside its own step: its finally blocks run now that the step is over.
                DisposeStack();
                return;
            }
            if (!moved)
            {
                _stack[--_depth] = null;
                if (_depth == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            if (e.Current is IEnumerator nested)
            {
                if (_depth == _stack.Length) Array.Resize(ref _stack, _depth * 2);
                _stack[_depth++] = nested;
                continue;
            }

            SetWait(e.Current);
            return;
        }
    }

    private void SetWait(object? yielded)
    {
        _yieldFrame = Time.frameCount;
        _waitObject = null;
        stage = Stage.Frame;
        switch (yielded)
        {
            case WaitForEndOfFrame:
                stage = Stage.EndOfFrame;
                _wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                _wait = WaitKind.GameTime;
                _waitTarget = Time.frameTime + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                _wait = WaitKind.RealTime;
                _waitTarget = Time.frameUnscaledTime + w.seconds;
                break;
            case CustomYieldInstruction c:
                _wait = WaitKind.Custom;
                _waitObject = c;
                break;
            case Routine r:
                _wait = WaitKind.Routine;
                _waitObject = r;
                break;
            case Task t:
                _wait = WaitKind.Task;
                _waitObject = t;
                break;
            default:
                _wait = WaitKind.NextFrame;
                break;
        }
    }
}
