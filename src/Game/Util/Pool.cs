using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Recycles objects that are shown and hidden often. Hands out the most recently dropped object
/// first, builds beyond its start size with a warning, and never builds more than its capacity.
/// </summary>
public sealed class Pool<T> where T : class
{
    public delegate T TConstructor();

    public delegate void PoolEvent(T obj);

    private Stack<T>? _stack;
    private readonly string _name;
    private readonly TConstructor _constructor;
    private readonly PoolEvent? onGrabEvent;
    private readonly PoolEvent? onDropEvent;
    public readonly int MaxCapacity;
    private int _objectCount;

    public Pool(TConstructor constructor, int startSize, string name, int maxCapacity = int.MaxValue)
        : this(constructor, null, null, startSize, name, maxCapacity)
    {
    }

    public Pool(TConstructor constructor, PoolEvent? grabEvent, PoolEvent? dropEvent, int startSize, string name, int maxCapacity = int.MaxValue)
    {
        _constructor = constructor;
        onGrabEvent = grabEvent;
        onDropEvent = dropEvent;
        _name = name;
        MaxCapacity = maxCapacity;
        Fill(startSize);
    }

    public Stack<T> Stack => _stack ??= new Stack<T>();

    public string Name => _name;

    /// <summary>Objects built so far, inside the pool or out.</summary>
    public int ObjectCount => _objectCount;

    public void Fill(int size)
    {
        for (var i = 0; i < size; i++)
        {
            Drop(_constructor());
            _objectCount++;
        }
    }

    /// <summary>An idle object, a new one while below capacity, or none once the capacity is out.</summary>
    public T? Grab()
    {
        T obj;
        if (Stack.Count == 0)
        {
            if (_objectCount >= MaxCapacity) return null;
            obj = _constructor();
            _objectCount++;
            Log.Warning("Pool " + _name + " overflowed");
        }
        else
        {
            obj = Stack.Pop();
        }

        onGrabEvent?.Invoke(obj);
        return obj;
    }

    public bool TryGrab(out T? obj)
    {
        obj = Grab();
        return obj is not null;
    }

    public void Drop(T? t)
    {
        if (t is null) return;
        Stack.Push(t);
        onDropEvent?.Invoke(t);
    }
}
