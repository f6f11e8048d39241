namespace Korvessa.Engine;

/// <summary>
/// A list of behaviours that is safe to change while it is walked: removal leaves a hole that is squeezed
/// out after the frame, additions go to the end. Each behaviour keeps its own slot index.
/// </summary>
internal sealed class CallbackList(CallbackList.SlotAccessor slot)
{
    public delegate ref int SlotAccessor(Behaviour behaviour);

    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;

    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        s = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s < 0) return;
        _items[s] = null;
        s = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            slot(b) = write;
            _items[write++] = b;
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i] is { } b) slot(b) = -1;
        }

        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }
}
