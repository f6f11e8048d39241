namespace Korvessa.Engine;

/// <summary>
/// The running side of a sent <see cref="WebRequest"/>. <see cref="Completed"/> is raised once, on
/// the synchronization context that sent the request (the main thread in the game); a handler added
/// after completion runs at once.
/// </summary>
public sealed class WebRequestOperation
{
    private readonly Lock gate = new();
    private readonly TaskCompletionSource<WebRequest> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<WebRequestOperation>? completed;
    private volatile bool isDone;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => isDone;

    /// <summary>Completes with the request once it has finished, whatever its result.</summary>
    public Task<WebRequest> Task => completion.Task;

    public event Action<WebRequestOperation> Completed
    {
        add
        {
            bool runNow;
            lock (gate)
            {
                runNow = isDone;
                if (!runNow) completed += value;
            }

            if (runNow) value(this);
        }
        remove
        {
            lock (gate) completed -= value;
        }
    }

    internal void Finish()
    {
        Action<WebRequestOperation>? handlers;
        lock (gate)
        {
            isDone = true;
            handlers = completed;
            completed = null;
        }

        completion.TrySetResult(Request);
        EventInvoker.Each(handlers, this);
    }
}
