namespace Korvessa.Engine;

/// <summary>A list of listeners, run in order; one that throws is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool snapshotDirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotDirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshotDirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotDirty = true;
    }

    public void Invoke()
    {
        if (snapshotDirty)
        {
            snapshot = [.. listeners];
            snapshotDirty = false;
        }

        // A copy, so listeners may add or remove listeners while it runs.
        foreach (var listener in snapshot)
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
