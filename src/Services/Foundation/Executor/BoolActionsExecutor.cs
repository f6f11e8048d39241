namespace Velgor;

/// <summary>The focus queue of the executor: the same passes, with actions that take the focus flag.</summary>
public sealed class BoolActionsExecutor
{
    private readonly LockedActionQueue<Action<bool>> _queue = new();

    public void AddAction(Action<bool> action, bool isPersistent) => _queue.Add(action, isPersistent);

    public void Process(bool parameter) => _queue.Process(parameter, static (action, focused) => action(focused));

    public void Reset() => _queue.Reset();
}
