/*
 * Fits GenericPool to dictionaries by supplying how one is created and how it is emptied, and adds
 * a way to borrow one already filled from another.
 */
using Velgor.Extensions;

namespace Velgor.Pooling;

/// <summary>A pool of dictionaries of one capacity, emptied when returned.</summary>
public class DictPool<K, V> : GenericPool<Dictionary<K, V>> where K : notnull
{
    private readonly int _defaultCapacity;

    public DictPool(int dictDefaultCapacity, int poolDefaultCapacity)
        : base(null, poolDefaultCapacity)
    {
        _defaultCapacity = dictDefaultCapacity;
    }

    public Dictionary<K, V> GetCopyOf(Dictionary<K, V>? dict)
    {
        var copy = GetOne();
        if (dict is not null) copy.Add(dict, replace: false);
        return copy;
    }

    /// <summary>
    /// Uses the default key comparer, so string keys differ by case here, unlike in
    /// DictionaryProvider.
    /// </summary>
    protected override Dictionary<K, V> GetNewInstance() => new(_defaultCapacity);

    protected override Dictionary<K, V> ClearItem(Dictionary<K, V> item)
    {
        item.Clear();
        return item;
    }
}
