namespace Velgor.QueueManager;

/// <summary>A work queue that holds its items while locked, until its owner is ready.</summary>
public class TriggeredQueueManager<T> : QueueManager<T>
{
    private volatile bool _isLocked;

    public TriggeredQueueManager(Action<T> processItemFunction, bool startLocked) : base(processItemFunction)
    {
        _isLocked = startLocked;
    }

    public bool IsLocked => _isLocked;

    public void UnlockQueue()
    {
        _isLocked = false;
        StartPass();
    }

    /// <summary>A running pass stops before its next item; the rest wait for the next unlock.</summary>
    public void ReLockQueue() => _isLocked = true;

    protected override bool HoldsItems => _isLocked;

    public override Task ProcessQueue() => _isLocked ? Task.CompletedTask : base.ProcessQueue();

    public override Task ProcessFirstQueueItem()
    {
        if (!_isLocked) return base.ProcessFirstQueueItem();
        EndPass();
        return Task.CompletedTask;
    }
}
