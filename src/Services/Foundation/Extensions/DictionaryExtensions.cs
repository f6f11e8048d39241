using System.Text.Json.Nodes;

namespace Velgor.Extensions;

public static class DictionaryExtensions
{
    /// <summary>Copies <paramref name="other"/>'s entries in; a present key is overwritten only with <paramref name="replace"/>.</summary>
    public static void Add<K, V>(this Dictionary<K, V> dictionary, Dictionary<K, V> other, bool replace) where K : notnull
    {
        foreach (var (key, value) in other)
        {
            if (replace || !dictionary.ContainsKey(key)) dictionary[key] = value;
        }
    }

    /// <summary>A JSON object of the entries whose values convert to a JSON value; null for a null dictionary.</summary>
    public static JsonObject? ConvertToJson<V>(this Dictionary<string, V>? dictionary)
    {
        if (dictionary is null) return null;
        var json = new JsonObject();
        foreach (var (key, value) in dictionary)
        {
            var node = value is null ? null : JsonValue.Create(value);
            if (node is not null) json[key] = node;
        }

        return json;
    }

    /// <summary>A JSON object of string members (invariant texts); null values are left out. A wire format.</summary>
    public static JsonObject? ConvertToSafeStringJSON(this Dictionary<string, object?>? dictionary)
    {
        if (dictionary is null) return null;
        var json = new JsonObject();
        foreach (var (key, value) in dictionary)
        {
            if (value is null) continue;
            json[key] = value.ToStringInvariantCulture();
        }

        return json;
    }
}
