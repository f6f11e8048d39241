using Korvessa.Engine;

namespace Velgor;

/// <summary>
/// The locking protocol the executor's queues share. Producers on any thread append one-shot actions
/// under the lock; a pass on the main thread snapshots and clears them under the lock and runs the
/// snapshot outside it, so an action queued during a pass runs in the next one. Persistent actions
/// run every pass.
/// </summary>
internal sealed class LockedActionQueue<TAction> where TAction : Delegate
{
    private readonly List<TAction> _actions = [];
    private readonly List<TAction> _persistentActions = [];
    private readonly List<TAction> _snapshot = [];
    private volatile bool _isDirty;

    public void Add(TAction action, bool isPersistent)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isPersistent)
        {
            _persistentActions.Add(action);
            _isDirty = true;
            return;
        }

        lock (_actions)
        {
            _actions.Add(action);
            _isDirty = true;
        }
    }

    /// <summary>Runs one pass, handing each action to <paramref name="run"/> with the pass's argument.</summary>
    public void Process<TArg>(TArg argument, Action<TAction, TArg> run)
    {
        if (!_isDirty) return;
        _snapshot.Clear();
        lock (_actions)
        {
            _snapshot.AddRange(_actions);
            _snapshot.AddRange(_persistentActions);
            _actions.Clear();
            _isDirty = _persistentActions.Count > 0;
        }

        foreach (var action in _snapshot)
        {
            // One failing action must not drop the rest of the pass.
            try
            {
                run(action, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _snapshot.Clear();
    }

    public void Reset()
    {
        lock (_actions)
        {
            _actions.Clear();
            _persistentActions.Clear();
            _snapshot.Clear();
            _isDirty = false;
        }
    }
}
