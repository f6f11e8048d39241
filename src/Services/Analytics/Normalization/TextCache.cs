using System.Collections.Concurrent;

namespace Velgor.Analytics;

/// <summary>
/// Texts derived from a few recurring names (event names, parameter keys), made once and reused.
/// Bounded: past its size every text is made anew, so names built from changing data cannot grow it
/// without end. Safe for several threads.
/// </summary>
public sealed class TextCache(int capacity)
{
    private readonly ConcurrentDictionary<string, string> _texts = new(StringComparer.Ordinal);
    private int _count;

    public string GetOrMake(string name, Func<string, string> make)
    {
        if (_texts.TryGetValue(name, out var text)) return text;
        text = make(name);
        if (Volatile.Read(ref _count) < capacity && _texts.TryAdd(name, text)) Interlocked.Increment(ref _count);
        return text;
    }
}
