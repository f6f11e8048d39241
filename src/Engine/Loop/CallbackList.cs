namespace Korvessa.Engine;

/// <summary>
/// A list of behaviours that is safe to change while it is walked: removal leaves a hole that is squeezed
/// out after the frame, additions go to the end. Each behaviour keeps its own slot index.
/// </summary>
internal sealed class CallbackList(CallbackList.SlotAccessor slot)
{
    public delegate ref int SlotAccessor(Behaviour behaviour);

    private Behaviour?[] items = new Behaviour?[64];
    private int holes;

    public int Count { get; private set; }

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        s = Count;
        items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s < 0) return;
        items[s] = null;
        s = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var b = items[read];
            if (b is null) continue;
            slot(b) = write;
            items[write++] = b;
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            if (items[i] is { } b) slot(b) = -1;
        }

        Array.Clear(items, 0, Count);
        Count = 0;
        holes = 0;
    }
}
