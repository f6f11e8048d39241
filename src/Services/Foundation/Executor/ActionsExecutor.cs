using Korvessa.Engine;

namespace Velgor;

/// <summary>
/// One queue of the executor. Producers on any thread append one-shot actions under the lock; a
/// pass on the main thread snapshots and clears them under the lock and runs the snapshot outside
/// it, so an action queued during a pass runs in the next one. Persistent actions run every pass.
/// </summary>
public sealed class ActionsExecutor
{
    private readonly List<Action> actionsQueue = [];
    private readonly List<Action> persistentActionsQueue = [];
    private readonly List<Action> actionsQueueCopy = [];
    private volatile bool _isDirty;

    public void AddAction(Action action, bool isPersistent)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isPersistent)
        {
            persistentActionsQueue.Add(action);
            _isDirty = true;
            return;
        }

        lock (actionsQueue)
        {
            actionsQueue.Add(action);
            _isDirty = true;
        }
    }

    public void Process()
    {
        if (!_isDirty) return;
        actionsQueueCopy.Clear();
        lock (actionsQueue)
        {
            actionsQueueCopy.AddRange(actionsQueue);
            actionsQueueCopy.AddRange(persistentActionsQueue);
            actionsQueue.Clear();
            _isDirty = persistentActionsQueue.Count > 0;
        }

        foreach (var action in actionsQueueCopy)
        {
            // One failing action must not drop the rest of the pass.
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        actionsQueueCopy.Clear();
    }

    public void Reset()
    {
        lock (actionsQueue)
        {
            actionsQueue.Clear();
            persistentActionsQueue.Clear();
            actionsQueueCopy.Clear();
            _isDirty = false;
        }
    }
}
