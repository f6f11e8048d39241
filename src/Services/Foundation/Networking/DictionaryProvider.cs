/*
 * Lends dictionaries from a queue and takes them back emptied; AbstractApiClient keeps one pool
 * for bodies and one for headers. The queue doubles as the lock that guards it.
 */
using Korvessa.Engine;

namespace Utils;

/// <summary>A pool of string dictionaries whose keys ignore case; locked, without bound.</summary>
public sealed class DictionaryProvider
{
    private readonly Queue<Dictionary<string, string>> _dictionaryCache;
    private readonly List<WebRequest> _requestList;
    private readonly int _defaultCapacity;

    public DictionaryProvider(List<WebRequest> requestList, int defaultCapacity = 16)
    {
        _requestList = requestList;
        _defaultCapacity = defaultCapacity;
        _dictionaryCache = new Queue<Dictionary<string, string>>(defaultCapacity);
    }

    public int IdleCount
    {
        get
        {
            lock (_dictionaryCache) return _dictionaryCache.Count;
        }
    }

    public Dictionary<string, string> Get()
    {
        lock (_dictionaryCache)
        {
            if (_dictionaryCache.Count > 0) return _dictionaryCache.Dequeue();
        }

        return new Dictionary<string, string>(_defaultCapacity, StringComparer.OrdinalIgnoreCase);
    }

    public void Return(Dictionary<string, string> dictionary)
    {
        // Clearing happens outside the lock, so the caller must be the sole user by now. It must
        // not touch or return the dictionary again: queued twice, it would reach two borrowers at
        // once.
        dictionary.Clear();
        lock (_dictionaryCache) _dictionaryCache.Enqueue(dictionary);
    }
}
