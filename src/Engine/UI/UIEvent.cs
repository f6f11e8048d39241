namespace Korvessa.Engine;

/// <summary>A list of listeners, run in order; one that throws is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _snapshotDirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotDirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshotDirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotDirty = true;
    }

    public void Invoke()
    {
        if (_snapshotDirty)
        {
            _snapshot = [.. _listeners];
            _snapshotDirty = false;
        }

        // A copy, so listeners may add or remove listeners while it runs.
        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
