using Korvessa.Engine;

namespace Velgor;

/// <summary>The focus queue of the executor: the same passes, with actions that take the focus flag.</summary>
public sealed class BoolActionsExecutor
{
    private readonly List<Action<bool>> actionsQueue = [];
    private readonly List<Action<bool>> persistentActionsQueue = [];
    private readonly List<Action<bool>> actionsQueueCopy = [];
    private volatile bool _isDirty;

    public void AddAction(Action<bool> action, bool isPersistent)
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

    public void Process(bool parameter)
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
                action(parameter);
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
