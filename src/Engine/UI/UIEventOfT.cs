/*
 * Calls its listeners from a cached array, so one may add or remove others during a call; the
 * change counts from the next Invoke. Adding, removing or clearing only marks the array stale, and
 * Invoke rebuilds it first when needed.
 */
namespace Korvessa.Engine;

/// <summary>A list of listeners given one value, run in order; one that throws is logged and the rest still run.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _snapshotDirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotDirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Drops one entry per call, so a listener added twice still runs once.
        if (_listeners.Remove(listener)) _snapshotDirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotDirty = true;
    }

    public void Invoke(T value)
    {
        if (_snapshotDirty)
        {
            _snapshot = [.. _listeners];
            _snapshotDirty = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
