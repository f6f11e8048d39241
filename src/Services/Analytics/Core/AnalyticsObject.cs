/*
 * Carries one event, user property or transaction to the providers without allocating a new item
 * each time. The GetOneAs factories and Clone take a blank item from the pool and fill only the
 * fields their kind uses. Parameters are copied into a dictionary from a second pool, so the item
 * never holds the caller's own. Whoever consumes the item ends its life with ReturnToPool, and
 * Clear gives the dictionary back.
 */
using Velgor.Pooling;

namespace Velgor.Analytics;

/// <summary>One analytics item as the hub hands it to the providers; pooled.</summary>
public sealed class AnalyticsObject
{
    public static readonly GenericPool<AnalyticsObject> POOL = new(Clear, 16);

    public AnalyticsItemType Type { get; private set; }
    /// <summary>
    /// Held by reference and not copied, so a change to the caller's list shows in every item that
    /// carries it.
    /// </summary>
    public IReadOnlyList<string>? Providers { get; private set; }
    public string? Key { get; set; }
    public DateTimeOffset Date { get; private set; }
    public float EventValue { get; private set; }
    public object? PropertyValue { get; private set; }
    public Dictionary<string, object?>? Parameters { get; private set; }

    public static AnalyticsObject GetOneAsEvent(string key, float value, IReadOnlyList<string> providers,
        IReadOnlyDictionary<string, object?>? parameters, DateTimeOffset date)
    {
        var item = TakeClean();
        item.Type = AnalyticsItemType.EVENT;
        item.Key = key;
        item.EventValue = value;
        item.Date = date;
        item.Providers = providers;
        // Null parameters still give an empty dictionary here, so an event's Parameters is not
        // null until the item is cleared.
        item.Parameters = CopyToPooled(parameters);
        return item;
    }

    public static AnalyticsObject GetOneAsUserProperty(string key, object? value, IReadOnlyList<string> providers)
    {
        var item = TakeClean();
        item.Type = AnalyticsItemType.USER_PROPERTY;
        item.Key = key;
        item.PropertyValue = value;
        item.Providers = providers;
        return item;
    }

    public static AnalyticsObject GetOneAsTransaction(IReadOnlyDictionary<string, object?> parameters,
        IReadOnlyList<string> providers, DateTimeOffset date)
    {
        var item = TakeClean();
        item.Type = AnalyticsItemType.TRANSACTION;
        item.Date = date;
        item.Providers = providers;
        item.Parameters = CopyToPooled(parameters);
        return item;
    }

    /// <summary>A pooled copy with its own parameter dictionary; the provider list is shared.</summary>
    public AnalyticsObject Clone()
    {
        var copy = TakeClean();
        copy.Type = Type;
        copy.Providers = Providers;
        copy.Key = Key;
        copy.Date = Date;
        copy.EventValue = EventValue;
        copy.PropertyValue = PropertyValue;
        // Null is kept as null, because CopyToPooled would turn a user property's missing
        // parameters into an empty dictionary.
        copy.Parameters = Parameters is null ? null : CopyToPooled(Parameters);
        return copy;
    }

    /// <summary>
    /// The caller must drop the item and its Parameters afterwards, since both can be handed out
    /// again for another item.
    /// </summary>
    public void ReturnToPool() => POOL.ReturnOne(this);

    private static AnalyticsObject Clear(AnalyticsObject item)
    {
        item.Type = AnalyticsItemType.UNDEFINED;
        item.Providers = null;
        // The reference is set to null right after the return, so clearing the same item twice
        // cannot put one dictionary into the pool twice.
        if (item.Parameters is { } parameters) AnalyticsCenter.ParamDictPool.ReturnOne(parameters);
        item.Parameters = null;
        item.Key = null;
        item.EventValue = 0;
        item.PropertyValue = null;
        return item;
    }

    private static AnalyticsObject TakeClean()
    {
        var item = POOL.GetOne();
        // Each factory sets a type other than UNDEFINED, so such a type here means the item still
        // holds old content and needs clearing first.
        if (item.Type != AnalyticsItemType.UNDEFINED) Clear(item);
        return item;
    }

    private static Dictionary<string, object?> CopyToPooled(IReadOnlyDictionary<string, object?>? source)
    {
        var copy = AnalyticsCenter.ParamDictPool.GetOne();
        if (source is Dictionary<string, object?> dictionary)
        {
            // The concrete enumerator: no boxed enumerator per event.
            foreach (var (key, value) in dictionary) copy.TryAdd(key, value);
        }
        else if (source is not null)
        {
            foreach (var (key, value) in source) copy.TryAdd(key, value);
        }

        return copy;
    }
}
