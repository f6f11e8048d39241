/*
 * Writes go to the preference store first, then for longs, objects and dictionaries to the
 * in-memory map, and last to the key index through RegisterKey. Reads of those three kinds try the
 * map before parsing the stored text, while the other kinds go to the store each time. Init hooks
 * the focus event that triggers Save, and ResetService unhooks it. Save writes the index only when
 * it has changed, and DeleteDataCache relies on that index to know which keys to remove.
 */
using System.Globalization;
using System.Text.Json;
using Korvessa.Engine;
using Velgor.Logging;
using Velgor.ServicesManagerNS;
using Velgor.Utils;

namespace Velgor.DataCacheLocalNS;

/// <summary>
/// The service libraries' small persistent state over the engine's preference store: ints, floats,
/// strings and bools as themselves, longs as decimal text, objects and dictionaries as JSON, each
/// with an optional expiry under key + "_date". Longs, objects and dictionaries written in this run
/// are also kept in memory. Every written key is remembered in an index; the store is flushed on
/// focus loss, at <see cref="Save"/> and at <see cref="DeleteDataCache"/>. Main thread only.
/// </summary>
public sealed partial class DataCacheLocal : IService, ILogEmitter
{
    public const string TEMP_KEY_SUFFIX = "_date";
    public const string CACHE_KEYS_KEY = "DataCache_Keys";
    public const string CACHE_AVERAGE_COUNT = "DATACACHE_KEYS_COUNT";
    private const int DefaultCapacity = 32;

    /// <summary>
    /// Holds the written values themselves, not their text. Readers cast what they find, so a key
    /// must be read with the type it was written with; a mismatch throws InvalidCastException.
    /// </summary>
    private readonly Dictionary<string, object?> cache;
    private List<string> _dataCacheKeysList = [];
    /// <summary>
    /// False until GetSavedKeys has loaded the stored index; the empty list above is only a
    /// placeholder until then.
    /// </summary>
    private bool isCacheKeyListInitialized;
    /// <summary>
    /// Set when the index gains or loses a key, so that Save serialises the list only when needed.
    /// </summary>
    private bool updatedKeysList;
    private VelLogger? _logger;

    public DataCacheLocal()
    {
        // Sized from the largest entry count that earlier saves recorded, to avoid regrowing the
        // map. Math.Max is needed because a negative capacity throws.
        cache = new Dictionary<string, object?>(Math.Max(0, PreferenceStore.GetInt(CACHE_AVERAGE_COUNT, DefaultCapacity)), StringComparer.Ordinal);
    }

    public string LogEmitterId => "DataCache";

    public bool IsLocallyInitialized { get; private set; }

    public ServiceStatus Init()
    {
        // A repeated call must not clear values already held in memory.
        if (IsLocallyInitialized) return ServiceStatus.SUCCESS;
        _logger = ServicesManager.Instance?.GetService<VelLogger>();
        cache.Clear();
        // Removing a handler that is not attached does nothing, so this pair leaves exactly one
        // subscription.
        Application.focusChanged -= OnApplicationFocus;
        Application.focusChanged += OnApplicationFocus;
        IsLocallyInitialized = true;
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
        // Without this the event would keep this instance alive and go on calling Save after the
        // reset. The key list and its changed flag are kept, so a later Save still writes keys
        // registered before the reset.
        Application.focusChanged -= OnApplicationFocus;
        cache.Clear();
        IsLocallyInitialized = false;
    }

    public void SaveOnUnfocus() => Save();

    private void OnApplicationFocus(bool focused)
    {
        if (!focused) Save();
    }

    // ---- writes ----

    public void SetInt(string key, int value)
    {
        PreferenceStore.SetInt(key, value);
        RegisterKey(key);
    }

    public void SetFloat(string key, float value)
    {
        PreferenceStore.SetFloat(key, value);
        RegisterKey(key);
    }

    public void SetString(string key, string value)
    {
        PreferenceStore.SetString(key, value);
        RegisterKey(key);
    }

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void SetLong(string key, long value)
    {
        // The invariant culture must match the one GetLong parses with, or a device's language
        // setting could change how a negative number is written.
        PreferenceStore.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        cache[key] = value;
        RegisterKey(key);
    }

    public void SetObject<T>(string key, T value)
    {
        PreferenceStore.SetString(key, JsonSerializer.Serialize(new Cache<T> { value = value }, Resources.JsonOptions));
        // Keeps the caller's own instance: later changes to it show up in GetObject but reach the
        // store only through another SetObject.
        cache[key] = value;
        RegisterKey(key);
    }

    public void SetDictionary<K, V>(string key, Dictionary<K, V> value) where K : notnull
    {
        // Two parallel lists let keys of types other than string be stored. Keys and Values
        // enumerate in the same order, so {a:1, b:2} becomes keys [a, b] and values [1, 2].
        var form = new DictionaryCache<K, V> { keys = [.. value.Keys], values = [.. value.Values] };
        PreferenceStore.SetString(key, JsonSerializer.Serialize(form, Resources.JsonOptions));
        cache[key] = value;
        RegisterKey(key);
    }

    public void SetInt(string key, int value, int duration, TIME_UNIT timeUnit) { SetInt(key, value); SetExpiry(key, duration, timeUnit); }

    public void SetFloat(string key, float value, int duration, TIME_UNIT timeUnit) { SetFloat(key, value); SetExpiry(key, duration, timeUnit); }

    public void SetString(string key, string value, int duration, TIME_UNIT timeUnit) { SetString(key, value); SetExpiry(key, duration, timeUnit); }

    public void SetBool(string key, bool value, int duration, TIME_UNIT timeUnit) { SetBool(key, value); SetExpiry(key, duration, timeUnit); }

    public void SetLong(string key, long value, int duration, TIME_UNIT timeUnit) { SetLong(key, value); SetExpiry(key, duration, timeUnit); }

    public void SetObject<T>(string key, T value, int duration, TIME_UNIT timeUnit) { SetObject(key, value); SetExpiry(key, duration, timeUnit); }

    public void SetDictionary<K, V>(string key, Dictionary<K, V> value, int duration, TIME_UNIT timeUnit) where K : notnull
    {
        SetDictionary(key, value);
        SetExpiry(key, duration, timeUnit);
    }

    /// <summary>
    /// The end is an ordinary long entry, so it gets its own place in the key index and
    /// DeleteDataCache removes it with the value.
    /// </summary>
    private void SetExpiry(string key, int duration, TIME_UNIT timeUnit) => SetLong(key + TEMP_KEY_SUFFIX, GetTimeStamp(duration, timeUnit));

    private void RegisterKey(string key)
    {
        var keys = GetSavedKeys();
        if (keys.Contains(key)) return;
        keys.Add(key);
        updatedKeysList = true;
    }

    // ---- plain reads ----

    public int GetInt(string key) => PreferenceStore.GetInt(key);

    public int GetInt(string key, int defaultValue) => PreferenceStore.HasKey(key) ? PreferenceStore.GetInt(key, defaultValue) : defaultValue;

    public float GetFloat(string key) => PreferenceStore.GetFloat(key);

    public float GetFloat(string key, float defaultValue) => PreferenceStore.HasKey(key) ? PreferenceStore.GetFloat(key, defaultValue) : defaultValue;

    public string GetString(string key) => PreferenceStore.GetString(key);

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue) => PreferenceStore.HasKey(key) ? PreferenceStore.GetString(key, defaultValue ?? "") : defaultValue;

    public bool GetBool(string key) => PreferenceStore.GetInt(key) != 0;

    public bool GetBool(string key, bool defaultValue) => PreferenceStore.HasKey(key) ? PreferenceStore.GetInt(key) != 0 : defaultValue;

    public long GetLong(string key) => GetLong(key, 0L);

    public long GetLong(string key, long defaultValue)
    {
        // Only values set in this run are held; a number parsed from the store below is parsed
        // again at the next read.
        if (cache.TryGetValue(key, out var held)) return (long)held!;
        if (!PreferenceStore.HasKey(key)) return defaultValue;
        var text = PreferenceStore.GetString(key);
        if (text.Length == 0) return defaultValue;
        // "-42" is accepted, while "1,000", " 42" or a number beyond long falls through to the
        // error and the default.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        // A broken stored number must not throw into a service's start-up: log it, answer the default.
        LogError($"Stored value of \"{key}\" is not a whole number: \"{text}\"");
        return defaultValue;
    }

    public T? GetObject<T>(string key) => GetObject<T>(key, default);

    /// <summary>
    /// A value set in this run comes back as the shared instance; one read from the store is a new
    /// object on each call, so changing it affects no later read. A stored null gives T's own
    /// default, not defaultValue.
    /// </summary>
    public T? GetObject<T>(string key, T? defaultValue)
    {
        if (cache.TryGetValue(key, out var held)) return (T?)held;
        var text = PreferenceStore.GetString(key);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            var form = JsonSerializer.Deserialize<Cache<T>>(text, Resources.JsonOptions);
            return form is null ? defaultValue : form.value;
        }
        catch (JsonException e)
        {
            LogError($"Stored value of \"{key}\" could not be read: {e.Message}");
            return defaultValue;
        }
    }

    public Dictionary<K, V>? GetDictionary<K, V>(string key) where K : notnull => GetDictionary<K, V>(key, null);

    public Dictionary<K, V>? GetDictionary<K, V>(string key, Dictionary<K, V>? defaultValue) where K : notnull
    {
        if (cache.TryGetValue(key, out var held)) return (Dictionary<K, V>?)held;
        var text = PreferenceStore.GetString(key);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            var form = JsonSerializer.Deserialize<DictionaryCache<K, V>>(text, Resources.JsonOptions);
            if (form is null) return defaultValue;
            var dictionary = new Dictionary<K, V>(form.keys.Count);
            // Stops at the shorter list, so 3 keys with 2 values give 2 entries. Assigning through
            // the indexer lets a repeated key take its last value instead of throwing.
            for (var i = 0; i < form.keys.Count && i < form.values.Count; i++) dictionary[form.keys[i]] = form.values[i];
            return dictionary;
        }
        catch (JsonException e)
        {
            LogError($"Stored value of \"{key}\" could not be read: {e.Message}");
            return defaultValue;
        }
    }

    // ---- maintenance ----

    public bool HasDataKey(string key) => cache.ContainsKey(key) || PreferenceStore.HasKey(key);

    /// <summary>The key index itself (the live list).</summary>
    public List<string> GetSavedKeys()
    {
        if (!isCacheKeyListInitialized)
        {
            // An unreadable index is logged by GetObject and replaced by an empty list, so
            // registration carries on from there.
            _dataCacheKeysList = GetObject<List<string>>(CACHE_KEYS_KEY) ?? new List<string>(DefaultCapacity);
            isCacheKeyListInitialized = true;
        }

        return _dataCacheKeysList;
    }

    public void Save()
    {
        var stored = PreferenceStore.HasKey(CACHE_AVERAGE_COUNT) ? PreferenceStore.GetInt(CACHE_AVERAGE_COUNT) : 0;
        // Keeps the highest count seen: 12 entries now against a stored 40 leaves 40. This comes
        // before the index is written because SetInt may register this key as a new one.
        SetInt(CACHE_AVERAGE_COUNT, Math.Max(cache.Count, stored));
        if (updatedKeysList)
        {
            SetObject(CACHE_KEYS_KEY, GetSavedKeys());
            // Cleared after SetObject, which registers the index's own key on first use and so
            // sets the flag again.
            updatedKeysList = false;
        }

        PreferenceStore.Save();
    }

    public void DeleteKey(string key)
    {
        cache.Remove(key);
        // Only this key is removed; an end stored under key + "_date" is an entry of its own.
        if (GetSavedKeys().Remove(key)) updatedKeysList = true;
        PreferenceStore.DeleteKey(key);
    }

    public void DeleteDataCache()
    {
        // Only indexed keys are deleted, so entries that other code wrote straight to the
        // preference store stay.
        foreach (var key in GetSavedKeys()) PreferenceStore.DeleteKey(key);
        // Deleted by name because the first index written does not yet list its own key.
        PreferenceStore.DeleteKey(CACHE_KEYS_KEY);
        _dataCacheKeysList.Clear();
        updatedKeysList = false;
        cache.Clear();
        PreferenceStore.Save();
    }

    // ---- time ----

    public long GetTimeStamp() => DeviceClock.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// The enum's numeric value serves as milliseconds per unit: a unit worth 1000 with a duration
    /// of 5 ends 5000 ms from now. The cast to long comes before the multiplication, so long
    /// durations do not overflow int.
    /// </summary>
    public long GetTimeStamp(int duration, TIME_UNIT timeUnit) => GetTimeStamp() + (long)timeUnit * duration;

    public long GetTimeStamp(long offset) => GetTimeStamp() + offset;

    public static bool IsSupportedType<T>() => IsSupportedType(typeof(T));

    /// <summary>
    /// List&lt;int&gt; passes through its public parameterless constructor. An interface or
    /// abstract class has to pass one of the other three tests.
    /// </summary>
    public static bool IsSupportedType(Type type) =>
        // The JSON writer handles any concrete type it can construct, which stands in for "serialisable".
        (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null) || typeof(System.Runtime.Serialization.ISerializable).IsAssignableFrom(type)
        || typeof(Component).IsAssignableFrom(type) || Velgor.Extensions.TypeExtensions.IsEngineSerialized(type);

    private void LogError(string message)
    {
        // The logger is null before Init and when the locator supplies none; the engine log then
        // takes the message with the same id in front.
        if (_logger is not null) _logger.LogError(LogEmitterId, message);
        else Log.Error("[" + LogEmitterId + "] " + message);
    }
}
