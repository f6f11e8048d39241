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

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static string? filePath;
    private static bool dirty;

    static PreferenceStore()
    {
        DataFolder.Changed += OnDataFolderChanged;
    }

    /// <summary>The file the store reads and writes (in the data folder unless <see cref="Open"/> chose one).</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate) return EnsureLoaded();
        }
    }

    /// <summary>Saves what is pending, then works on the given file from now on (tests, tools).</summary>
    public static void Open(string path)
    {
        lock (Gate)
        {
            if (filePath is not null && dirty) Write();
            Load(Path.GetFullPath(path));
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Floats.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Strings.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, Ints, value);

    public static void SetFloat(string key, float value) => Set(key, Floats, value);

    public static void SetString(string key, string value) => Set(key, Strings, value ?? "");

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            dirty |= RemoveEverywhere(key);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to disk when something changed since the last write.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (dirty) Write();
        }
    }

    /// <summary>Drops the memory state without saving; the next use reads the file again (tests).</summary>
    public static void Unload()
    {
        lock (Gate)
        {
            filePath = null;
            dirty = false;
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
        }
    }

    private static void Set<T>(string key, Dictionary<string, T> target, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            // One kind per key, as the engine store has always behaved: a new kind replaces the old.
            RemoveEverywhere(key);
            target[key] = value;
            dirty = true;
        }
    }

    private static bool RemoveEverywhere(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    private static string EnsureLoaded()
    {
        if (filePath is null) Load(DataFolder.File(FileName));
        return filePath!;
    }

    private static void OnDataFolderChanged()
    {
        lock (Gate)
        {
            if (filePath is null) return;
            if (dirty) Write();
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
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        dirty = false;
        filePath = path;
        RemoveStaleTempFiles(path);
        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            var aside = MoveAside(path);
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
                    case "ints": Ints[entry.Name] = entry.Value.GetInt32(); break;
                    case "floats": Floats[entry.Name] = ReadFloat(entry.Value); break;
                    case "strings": Strings[entry.Name] = entry.Value.GetString() ?? throw new InvalidDataException($"\"{entry.Name}\" is null"); break;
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

    private static string MoveAside(string path)
    {
        for (var i = 1; ; i++)
        {
            var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{i}");
            if (File.Exists(aside)) continue;
            File.Move(path, aside);
            return aside;
        }
    }

    private static void Write()
    {
        var path = filePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = TempFileOf(path, Environment.ProcessId);
        try
        {
            WriteDocument(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        dirty = false;
    }

    private static void WriteDocument(string temp)
    {
        using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, "ints", Ints, (w, v) => w.WriteNumberValue(v));
            WriteSection(writer, "floats", Floats, WriteFloat);
            WriteSection(writer, "strings", Strings, (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
        }

        stream.Flush(flushToDisk: true);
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
