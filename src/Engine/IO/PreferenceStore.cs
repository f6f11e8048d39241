using System.Globalization;
using System.Text.Json;

namespace Korvessa.Engine;

/// <summary>
/// The key-value preference store: ints, floats and strings under string keys, kept in memory and
/// written as one JSON file in the data folder by <see cref="Save"/> (and on focus loss and quit).
/// Writes are atomic: a temporary file is written, flushed to disk and renamed over the old one, so
/// the file on disk is always a whole document. A file that cannot be read is moved aside and
/// logged, and the store starts empty.
/// </summary>
public static partial class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly Lock _gate = new();
    private static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static string? _filePath;
    private static bool _dirty;

    static PreferenceStore()
    {
        DataFolder.Changed += OnDataFolderChanged;
    }

    /// <summary>The file the store reads and writes (in the data folder unless <see cref="Open"/> chose one).</summary>
    public static string FilePath
    {
        get
        {
            lock (_gate) return EnsureLoaded();
        }
    }

    /// <summary>Saves what is pending, then works on the given file from now on (tests, tools).</summary>
    public static void Open(string path)
    {
        lock (_gate)
        {
            if (_filePath is not null && _dirty) Write();
            Load(Path.GetFullPath(path));
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _floats.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _strings.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, _ints, value);

    public static void SetFloat(string key, float value) => Set(key, _floats, value);

    public static void SetString(string key, string value) => Set(key, _strings, value ?? "");

    public static bool HasKey(string key)
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (_gate)
        {
            EnsureLoaded();
            _dirty |= RemoveEverywhere(key);
        }
    }

    public static void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store to disk when something changed since the last write.</summary>
    public static void Save()
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (_dirty) Write();
        }
    }

    /// <summary>Drops the memory state without saving; the next use reads the file again (tests).</summary>
    public static void Unload()
    {
        lock (_gate)
        {
            _filePath = null;
            _dirty = false;
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    private static void Set<T>(string key, Dictionary<string, T> target, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            // One kind per key, as the engine store has always behaved: a new kind replaces the old.
            RemoveEverywhere(key);
            target[key] = value;
            _dirty = true;
        }
    }

    private static bool RemoveEverywhere(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private static string EnsureLoaded()
    {
        if (_filePath is null) Load(DataFolder.File(FileName));
        return _filePath!;
    }

    private static void OnDataFolderChanged()
    {
        lock (_gate)
        {
            if (_filePath is null) return;
            if (_dirty) Write();
            Unload();
        }
    }

    /// <summary>Saves on every focus loss and at quit. Idempotent; loading the store does it too.</summary>
    public static void AttachToApplication()
    {
        Application.focusChanged -= OnFocusChanged;
        Application.focusChanged += OnFocusChanged;
        Application.quitting -= Save;
        Application.quitting += Save;
    }

    private static void OnFocusChanged(bool focused)
    {
        if (!focused) Save();
    }

    private static void Load(string path)
    {
        AttachToApplication();
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = false;
        _filePath = path;
        RemoveStaleTempFiles(path);
        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = WholeFile.MoveAside(path);
            Log.Error($"Preference file \"{path}\" is corrupt ({e.Message}); moved it to \"{aside}\" and started an empty store.");
        }
    }

    private static void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the document is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints": _ints[entry.Name] = entry.Value.GetInt32(); break;
                    case "floats": _floats[entry.Name] = ReadFloat(entry.Value); break;
                    case "strings": _strings[entry.Name] = entry.Value.GetString() ?? throw new InvalidDataException($"\"{entry.Name}\" is null"); break;
                    default: throw new InvalidDataException($"unknown section \"{section.Name}\"");
                }
            }
        }
    }

    // JSON numbers cannot hold NaN or the infinities, which a float preference may.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    private static float ReadFloat(JsonElement element) =>
        element.ValueKind == JsonValueKind.String
            ? float.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : element.GetSingle();

    private static void Write()
    {
        var path = _filePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        WholeFile.Write(path, TempFileOf(path, Environment.ProcessId), WriteDocument);
        _dirty = false;
    }

    private static void WriteDocument(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        WriteSection(writer, "ints", _ints, (w, v) => w.WriteNumberValue(v));
        WriteSection(writer, "floats", _floats, WriteFloat);
        WriteSection(writer, "strings", _strings, (w, v) => w.WriteStringValue(v));
        writer.WriteEndObject();
    }

    private static void WriteSection<T>(Utf8JsonWriter writer, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            writer.WritePropertyName(key);
            write(writer, value);
        }

        writer.WriteEndObject();
    }
}
