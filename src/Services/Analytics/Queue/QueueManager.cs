using Korvessa.Engine;

namespace Velgor.QueueManager;

/// <summary>
/// Hands items to a handler one at a time, in arrival order, each after a yield so that a sender
/// never runs the handler inside its own call.
/// </summary>
public class QueueManager<T>
{
    private readonly Queue<T> _queue = new();
    private readonly Action<T> _processItemFunction;
    // Guards the queue and the pass flag; passes may resume on another thread when no main-thread
    // context is installed (tests, background callers).
    private readonly Lock _sync = new();
    private bool _processingQueue;
    private int _passId;

    public QueueManager(Action<T> processItemFunction)
    {
        ArgumentNullException.ThrowIfNull(processItemFunction);
        _processItemFunction = processItemFunction;
    }

    public int Count
    {
        get { lock (_sync) return _queue.Count; }
    }

    public void AddToQueue(T item)
    {
        lock (_sync) _queue.Enqueue(item);
        StartPass();
    }

    protected void StartPass()
    {
        // The base pass logs its own failure, so a running pass needs no continuation to watch it.
        var pass = ProcessQueue();
        if (pass.IsFaulted) Log.Error(pass.Exception!.ToString());
    }

    public virtual async Task ProcessQueue()
    {
        int passId;
        lock (_sync)
        {
            if (_processingQueue || _queue.Count == 0) return;
            _processingQueue = true;
            passId = ++_passId;
        }

        try
        {
            while (HasItemsAndStillPassing(passId))
            {
                // One item per turn of the scheduler. The yield is the pass's own, so one state
                // machine serves the whole pass instead of one per item.
                await Task.Yield();
                await ProcessFirstQueueItem();
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        finally
        {
            // However the pass ends, the next AddToQueue or unlock can start a new one.
            lock (_sync)
            {
                if (_passId == passId) _processingQueue = false;
            }
        }
    }

    /// <summary>Hands the first item to the handler; the pass has already yielded before it.</summary>
    public virtual Task ProcessFirstQueueItem()
    {
        T item;
        lock (_sync)
        {
            if (HoldsItems) _processingQueue = false;
            if (!_processingQueue || !_queue.TryDequeue(out item!)) return Task.CompletedTask;
        }

        try
        {
            _processItemFunction(item);
        }
        catch (Exception e)
        {
            // One bad item must not hold back the ones behind it.
            Log.Error($"Queue handler failed on {typeof(T).Name}: {e}");
        }

        return Task.CompletedTask;
    }

    /// <summary>True while the owner wants items kept; checked again after each yield.</summary>
    protected virtual bool HoldsItems => false;

    protected void EndPass()
    {
        lock (_sync) _processingQueue = false;
    }

    private bool HasItemsAndStillPassing(int passId)
    {
        lock (_sync)
        {
            if (!_processingQueue || _passId != passId) return false;
            if (_queue.Count > 0) return true;
            // Ended under the same lock as the empty check, so an item added now starts a new pass.
            _processingQueue = false;
            return false;
        }
    }
}
