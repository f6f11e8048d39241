using System.Globalization;
using System.Text.Json;
using Korvessa.Engine;
using Velgor.Utils;

namespace Korvessa.Game;

/// <summary>
/// Reads and writes saved-state JSON in the persistent data folder. A write never leaves a partial
/// file behind: it goes to a temporary file that replaces the old one only when complete, and the
/// old one is kept beside it as ".bak". A file that cannot be read is moved aside, never overwritten.
/// </summary>
public static class JSONUtils
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    /// <summary>Writes <paramref name="obj"/> under the saving rules; a failure is passed to the caller.</summary>
    public static void SaveJson(object obj, string filePath)
    {
        var full = DataFolder.File(filePath);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), SaveJsonOptions.File);
        var temp = full + TempSuffix;
        try
        {
            // A new file, never an old one reopened: a link left under the temporary name would be written through.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(full)) File.Replace(temp, full, full + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Every field, defaults included: for logs and dumps.</summary>
    public static string ToJson(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), SaveJsonOptions.Full);

    /// <summary>The file read as a <typeparamref name="T"/>; none when missing or unreadable (then it is moved aside).</summary>
    public static T? LoadJson<T>(string filePath) where T : class => LoadJson<T>(filePath, out _);

    public static T? LoadJson<T>(string filePath, out bool unreadable) where T : class
    {
        unreadable = false;
        Log.Info("JSON> Loading " + filePath);
        var full = DataFolder.File(filePath);
        if (!File.Exists(full))
        {
            Log.Info("JSON> File not found " + filePath);
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Perhaps only not readable now, but a fresh state would replace it within two saves: keep it aside.
            Log.Error("JSON> Cannot read " + filePath + ": " + e.Message);
            unreadable = true;
            MoveAside(full, filePath);
            return null;
        }

        var value = FromJson<T>(text);
        if (value is not null) return value;
        unreadable = true;
        MoveAside(full, filePath);
        return null;
    }

    /// <summary>A <typeparamref name="T"/> read from text; none (and a warning) when it is not one.</summary>
    public static T? FromJson<T>(string json) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, SaveJsonOptions.File);
            if (value is null) Log.Warning("Failed parsing json : the text holds no object");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            Log.Warning("Failed parsing json : " + e.Message);
            return null;
        }
    }

    private static void MoveAside(string full, string filePath)
    {
        var stamp = DeviceClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = full + CorruptInfix + stamp;
        for (var n = 1; File.Exists(target); n++) target = full + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(full, target);
            Log.Warning("JSON> Unreadable " + filePath + " moved aside as " + Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("JSON> Unreadable " + filePath + " could not be moved aside: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("JSON> Cannot remove " + Path.GetFileName(path) + ": " + e.Message);
        }
    }
}
