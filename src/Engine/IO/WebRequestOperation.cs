namespace Korvessa.Engine;

/// <summary>
/// The running side of a sent <see cref="WebRequest"/>. <see cref="Completed"/> is raised once, on
/// the synchronization context that sent the request (the main thread in the game); a handler added
/// after completion runs at once.
/// </summary>
public sealed class WebRequestOperation
{
    private readonly Lock _gate = new();
    private readonly TaskCompletionSource<WebRequest> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<WebRequestOperation>? _completed;
    private volatile bool _isDone;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => _isDone;

    /// <summary>Completes with the request once it has finished, whatever its result.</summary>
    public Task<WebRequest> Task => _completion.Task;

    public event Action<WebRequestOperation> Completed
    {
        add
        {
            bool runNow;
            lock (_gate)
            {
                runNow = _isDone;
                if (!runNow) _completed += value;
            }

            if (runNow) value(this);
        }
        remove
        {
            lock (_gate) _completed -= value;
        }
    }

    internal void Finish()
    {
        Action<WebRequestOperation>? handlers;
        lock (_gate)
        {
            _isDone = true;
            handlers = _completed;
            _completed = null;
        }

        _completion.TrySetResult(Request);
        EventInvoker.Each(handlers, this);
    }
}
