using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// What the SDK stand-ins leave instead of network traffic: one JSON line per call, stamped with the
/// time and the call's name, in a file under the data folder's analytics/ (or a folder a test sets).
/// </summary>
public sealed class CallRecorder(string fileName, string logTag)
{
    // Letters of every script stay readable in the file; markup characters are still escaped.
    private static readonly JsonSerializerOptions _lineOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    private readonly Lock _gate = new();
    private string? _folder;

    /// <summary>Stamps the lines; the system clock unless a test sets another.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public string Folder
    {
        get => _folder ?? DataFolder.File("analytics");
        set => _folder = value;
    }

    public string File => Path.Combine(Folder, fileName);

    /// <summary>Back to the system clock and the data folder.</summary>
    public void Reset()
    {
        _folder = null;
        Clock = TimeProvider.System;
    }

    /// <summary>The recorded lines, oldest first; empty when nothing was recorded.</summary>
    public IReadOnlyList<JsonObject> ReadAll()
    {
        lock (_gate)
        {
            var file = File;
            if (!System.IO.File.Exists(file)) return [];
            return [.. System.IO.File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!.AsObject())];
        }
    }

    /// <summary>Appends one line: "time", "call", then the arguments (which are moved, not copied).</summary>
    public void Record(string call, JsonObject args)
    {
        var line = new JsonObject
        {
            ["time"] = Clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            ["call"] = call,
        };
        foreach (var (key, value) in args.ToArray())
        {
            args.Remove(key);
            line[key] = value;
        }

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                System.IO.File.AppendAllText(File, line.ToJsonString(_lineOptions) + "\n");
            }
            catch (IOException e)
            {
                Log.Warning($"[{logTag}] Could not record {call}: {e.Message}");
            }
        }
    }
}
