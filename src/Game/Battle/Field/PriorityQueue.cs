namespace Korvessa.Game;

/// <summary>
/// A binary heap of objects by float priority, smallest first for a min-queue and largest first for a
/// max-queue. Equal priorities never swap, so a node queued first stays above its equals. A keyed queue
/// (each object with its own small integer key) holds an object once and finds it without a scan.
/// </summary>
public sealed class PriorityQueue<T> where T : class
{
    public struct Node
    {
        public float Priority;
        public T Object;
        // A keyed queue's key of the object, kept so that a swap needs no look-up.
        internal int Key;
    }

    private Node[] _queue = new Node[16];
    // Index of the last node, −1 when empty.
    private int _heapSize = -1;
    private readonly bool _isMinPriorityQueue;
    private readonly Func<T, int>? _key;
    // The node index of each key, −1 when not queued; only for a keyed queue.
    private readonly int[] _positions = [];

    public PriorityQueue(bool isMinPriorityQueue) => _isMinPriorityQueue = isMinPriorityQueue;

    /// <summary>A keyed queue: <paramref name="key"/> gives each object a number from 0 below <paramref name="keys"/>.</summary>
    public PriorityQueue(bool isMinPriorityQueue, Func<T, int> key, int keys)
    {
        _isMinPriorityQueue = isMinPriorityQueue;
        _key = key;
        _positions = new int[keys];
        Array.Fill(_positions, -1);
    }

    public int Count => _heapSize + 1;

    /// <summary>The nodes in heap order (children of i at 2i + 1 and 2i + 2).</summary>
    public IReadOnlyList<Node> Nodes => new ArraySegment<Node>(_queue, 0, Count);

    public void Clear()
    {
        for (var i = 0; i <= _heapSize; i++)
        {
            if (_key is not null) _positions[_queue[i].Key] = -1;
            _queue[i] = default;
        }

        _heapSize = -1;
    }

    public void Enqueue(float priority, T obj)
    {
        var key = -1;
        if (_key is not null)
        {
            key = _key(obj);
            if (_positions[key] >= 0) throw new InvalidOperationException("A keyed queue holds an object once: " + obj);
            _positions[key] = _heapSize + 1;
        }

        if (_heapSize + 1 == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        _heapSize++;
        _queue[_heapSize] = new Node { Priority = priority, Object = obj, Key = key };
        Rise(_heapSize);
    }

    public T Dequeue()
    {
        if (_heapSize < 0) throw new InvalidOperationException("Queue is empty");
        var result = _queue[0].Object;
        if (_key is not null)
        {
            _positions[_queue[0].Key] = -1;
            if (_heapSize > 0) _positions[_queue[_heapSize].Key] = 0;
        }

        _queue[0] = _queue[_heapSize];
        _queue[_heapSize] = default;
        _heapSize--;
        Sink(0);
        return result;
    }

    /// <summary>Every node holding <paramref name="obj"/> takes the priority and finds its place again.</summary>
    public void UpdatePriority(T obj, float priority)
    {
        if (_key is not null)
        {
            if (_positions[_key(obj)] is var at and >= 0) Reprioritise(at, priority);
            return;
        }

        for (var i = 0; i <= _heapSize; i++)
        {
            if (ReferenceEquals(_queue[i].Object, obj)) Reprioritise(i, priority);
        }
    }

    // The node takes the priority and rises; the node then at its index sinks.
    private void Reprioritise(int i, float priority)
    {
        _queue[i].Priority = priority;
        Rise(i);
        Sink(i);
    }

    public bool IsInQueue(T obj) => IndexOf(obj) >= 0;

    /// <summary>As <see cref="IsInQueue(T)"/>; the score is the first holding node's priority, or −1.</summary>
    public bool IsInQueue(T obj, out float score)
    {
        var i = IndexOf(obj);
        score = i >= 0 ? _queue[i].Priority : -1f;
        return i >= 0;
    }

    private int IndexOf(T obj)
    {
        if (_key is not null) return _positions[_key(obj)];
        for (var i = 0; i <= _heapSize; i++)
        {
            if (ReferenceEquals(_queue[i].Object, obj)) return i;
        }

        return -1;
    }

    // a before b in the heap's order, strictly: ties keep their places
    private bool Before(float a, float b) => _isMinPriorityQueue ? a < b : a > b;

    private void Rise(int i)
    {
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Before(_queue[i].Priority, _queue[parent].Priority)) return;
            Swap(i, parent);
            i = parent;
        }
    }

    private void Sink(int i)
    {
        while (true)
        {
            var best = i;
            var left = ChildL(i);
            var right = ChildR(i);
            if (left <= _heapSize && Before(_queue[left].Priority, _queue[best].Priority)) best = left;
            if (right <= _heapSize && Before(_queue[right].Priority, _queue[best].Priority)) best = right;
            if (best == i) return;
            Swap(i, best);
            i = best;
        }
    }

    private static int ChildL(int i) => 2 * i + 1;

    private static int ChildR(int i) => 2 * i + 2;

    private void Swap(int a, int b)
    {
        (_queue[a], _queue[b]) = (_queue[b], _queue[a]);
        if (_key is null) return;
        _positions[_queue[a].Key] = a;
        _positions[_queue[b].Key] = b;
    }
}
