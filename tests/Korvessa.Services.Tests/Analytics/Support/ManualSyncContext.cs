namespace Korvessa.Services.Tests;

/// <summary>
/// A main thread for tests: continuations posted here run only when the test drains the queue,
/// so the yields of the work queues are stepped deterministically.
/// </summary>
public sealed class ManualSyncContext : SynchronizationContext, IDisposable
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly SynchronizationContext? _previous;
    private bool _disposed;

    public ManualSyncContext()
    {
        _previous = Current;
        SetSynchronizationContext(this);
    }

    public int PendingCount
    {
        get { lock (_posted) return _posted.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_posted)
        {
            // The test runner may go on using the thread after the test: never strand its work here.
            if (!_disposed)
            {
                _posted.Enqueue((d, state));
                return;
            }
        }

        ThreadPool.QueueUserWorkItem(_ => d(state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    /// <summary>Runs one posted continuation; false when none is waiting.</summary>
    public bool RunOne()
    {
        (SendOrPostCallback Callback, object? State) next;
        lock (_posted)
        {
            if (!_posted.TryDequeue(out next)) return false;
        }

        var before = Current;
        SetSynchronizationContext(this);
        try
        {
            next.Callback(next.State);
        }
        finally
        {
            SetSynchronizationContext(before);
        }

        return true;
    }

    /// <summary>Runs continuations until none is left (bounded, so a runaway loop fails the test).</summary>
    public int Drain(int limit = 100_000)
    {
        var ran = 0;
        while (RunOne())
        {
            if (++ran > limit) throw new InvalidOperationException("The posted work never ends.");
        }

        return ran;
    }

    public void Dispose()
    {
        lock (_posted)
        {
            _disposed = true;
            _posted.Clear();
        }

        if (ReferenceEquals(Current, this)) SetSynchronizationContext(_previous);
    }
}
