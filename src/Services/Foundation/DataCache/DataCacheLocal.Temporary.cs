/*
 * Reads values that carry an expiry, as written by the Set overloads that take a duration. Each
 * getter compares the clock with the end stored under key + "_date", then hands over to the plain
 * getter of the same type. An expired entry is not deleted here, only answered with a default.
 */
namespace Velgor.DataCacheLocalNS;

public sealed partial class DataCacheLocal
{
    /// <summary>An entry is valid while now is strictly before its stored end; no end means expired.</summary>
    private bool IsInDate(string key) => GetTimeStamp() < GetLong(key + TEMP_KEY_SUFFIX);

    /// <summary>
    /// With an end of 5000, a clock at 4999 still reads the value and a clock at 5000 gives 0. A
    /// key that never had an end gives 0 too.
    /// </summary>
    public int GetTemporaryInt(string key) => IsInDate(key) ? GetInt(key) : 0;

    /// <summary>
    /// The default answers both for an expired entry and for a value missing from the store.
    /// </summary>
    public int GetTemporaryInt(string key, int defaultValue) => IsInDate(key) ? GetInt(key, defaultValue) : defaultValue;

    public long GetTemporaryLong(string key) => IsInDate(key) ? GetLong(key) : 0L;

    public long GetTemporaryLong(string key, long defaultValue) => IsInDate(key) ? GetLong(key, defaultValue) : defaultValue;

    public float GetTemporaryFloat(string key) => IsInDate(key) ? GetFloat(key) : 0f;

    public float GetTemporaryFloat(string key, float defaultValue) => IsInDate(key) ? GetFloat(key, defaultValue) : defaultValue;

    public string? GetTemporaryString(string key) => IsInDate(key) ? GetString(key) : null;

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(defaultValue))]
    public string? GetTemporaryString(string key, string? defaultValue) => IsInDate(key) ? GetString(key, defaultValue) : defaultValue;

    public bool GetTemporaryBool(string key) => IsInDate(key) && GetBool(key);

    public bool GetTemporaryBool(string key, bool defaultValue) => IsInDate(key) ? GetBool(key, defaultValue) : defaultValue;

    public T? GetTemporaryObject<T>(string key) => IsInDate(key) ? GetObject<T>(key) : default;

    public T? GetTemporaryObject<T>(string key, T? defaultValue) => IsInDate(key) ? GetObject(key, defaultValue) : defaultValue;

    public Dictionary<K, V>? GetTemporaryDictionary<K, V>(string key) where K : notnull => IsInDate(key) ? GetDictionary<K, V>(key) : null;

    public Dictionary<K, V>? GetTemporaryDictionary<K, V>(string key, Dictionary<K, V>? defaultValue) where K : notnull =>
        IsInDate(key) ? GetDictionary(key, defaultValue) : defaultValue;
}
