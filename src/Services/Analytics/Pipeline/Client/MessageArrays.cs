namespace Velgor.Services.Analytics;

/// <summary>
/// Message arrays of exact lengths, given back when their batch has been delivered. The messages of
/// one game come in a few lengths only, so a steady flow of events reuses them. Holds at most
/// <c>capacity</c> arrays and starts afresh when full; safe for several threads.
/// </summary>
public sealed class MessageArrays(int capacity)
{
    private readonly Dictionary<int, Stack<byte[]>> _idle = [];
    private int _count;

    public int IdleCount
    {
        get { lock (_idle) return _count; }
    }

    public byte[] Rent(int length)
    {
        lock (_idle)
        {
            if (_idle.TryGetValue(length, out var arrays) && arrays.TryPop(out var array))
            {
                _count--;
                return array;
            }
        }

        return new byte[length];
    }

    public void Return(byte[]? array)
    {
        // A batch stored by an earlier run may hold a null message.
        if (array is null) return;
        lock (_idle)
        {
            if (_count >= capacity)
            {
                // Lengths drift as counters and play times grow: when full, the old lengths go.
                _idle.Clear();
                _count = 0;
            }

            if (!_idle.TryGetValue(array.Length, out var arrays)) _idle[array.Length] = arrays = new Stack<byte[]>();
            arrays.Push(array);
            _count++;
        }
    }
}
