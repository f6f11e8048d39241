namespace Velgor;

/// <summary>One queue of the executor, with the shared locking protocol of <see cref="LockedActionQueue{TAction}"/>.</summary>
public sealed class ActionsExecutor
{
    private readonly LockedActionQueue<Action> _queue = new();

    public void AddAction(Action action, bool isPersistent) => _queue.Add(action, isPersistent);

    public void Process() => _queue.Process(0, static (action, _) => action());

    public void Reset() => _queue.Reset();
}
