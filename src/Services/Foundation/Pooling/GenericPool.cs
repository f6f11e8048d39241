/*
 * Reuses the most recently returned item first and creates one only when the stack is empty. The
 * stack doubles as the lock object, and creation happens while it is held.
 */
namespace Velgor.Pooling;

/// <summary>A locked pool without bound: items are made on demand and every returned item is kept.</summary>
public class GenericPool<T>
{
    private readonly Func<T, T>? _clearingMethod;
    private readonly Stack<T> _pool;

    public GenericPool(Func<T, T>? clearingMethod, int defaultCapacity)
    {
        _clearingMethod = clearingMethod;
        _pool = new Stack<T>(defaultCapacity);
    }

    public int IdleCount
    {
        get
        {
            lock (_pool) return _pool.Count;
        }
    }

    public T GetOne()
    {
        lock (_pool) return _pool.Count > 0 ? _pool.Pop() : GetNewInstance();
    }

    public void ReturnOne(T returnedItem)
    {
        // Cleaning finishes before the push, so no other thread can take a half-cleaned item, and
        // the callback runs outside the lock.
        var cleared = ClearItem(returnedItem);
        lock (_pool) _pool.Push(cleared);
    }

    protected virtual T GetNewInstance() => Activator.CreateInstance<T>();

    protected virtual T ClearItem(T item) => _clearingMethod is null ? item : _clearingMethod(item);
}
