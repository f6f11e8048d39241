namespace Velgor.DataCacheLocalNS;

/// <summary>The stored form of a dictionary: {"keys":[...],"values":[...]} at equal positions.</summary>
public sealed class DictionaryCache<K, V>
{
    public List<K> keys = [];
    public List<V> values = [];
}
