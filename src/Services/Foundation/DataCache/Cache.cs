namespace Velgor.DataCacheLocalNS;

/// <summary>The stored form of an object: {"value":...}.</summary>
public sealed class Cache<T>
{
    public T? value;
}
