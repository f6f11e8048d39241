using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Korvessa.Engine;

namespace Korvessa.Services.Sdk.GameAnalytics;

/// <summary>
/// Desktop stand-in of the game-analytics SDK. Nothing is sent anywhere: every call is written as
/// one JSON line to analytics/gameanalytics.jsonl in the data folder, so a player or a test can
/// read exactly what would have gone out. Event calls carry "submitted": whether the SDK was
/// started with event submission on.
/// </summary>
public static class GameAnalyticsSdk
{
    public const string FileName = "gameanalytics.jsonl";

    private static readonly Lock Gate = new();
    // Letters of every script stay readable in the file; markup characters are still escaped.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };
    private static string? outputFolder;

    public static bool IsInitialized { get; private set; }
    public static bool IsEventSubmissionEnabled { get; private set; } = true;

    /// <summary>Stamps the lines; the system clock unless a test sets another.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where the lines go: the data folder's analytics/ unless set.</summary>
    public static string OutputFolder
    {
        get => outputFolder ?? DataFolder.File("analytics");
        set => outputFolder = value;
    }

    public static string OutputFile => Path.Combine(OutputFolder, FileName);

    public static void Initialize()
    {
        IsInitialized = true;
        Record("Initialize", new JsonObject());
    }

    public static void NewDesignEvent(string eventId, float value)
    {
        Record("NewDesignEvent", new JsonObject
        {
            ["eventId"] = eventId,
            ["value"] = value,
            ["submitted"] = Submits,
        });
    }

    /// <summary>A store purchase on the Android store; amount in cents.</summary>
    public static void NewBusinessEventGooglePlay(string? currency, int amount, string itemType, string? itemId,
        string? cartType, string? receipt, string? signature)
    {
        var args = new JsonObject
        {
            ["currency"] = currency,
            ["amount"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
        };
        if (cartType is not null) args["cartType"] = cartType;
        if (receipt is not null) args["receipt"] = receipt;
        if (signature is not null) args["signature"] = signature;
        args["submitted"] = Submits;
        Record("NewBusinessEventGooglePlay", args);
    }

    public static void SetEnabledEventSubmission(bool flag)
    {
        IsEventSubmissionEnabled = flag;
        Record("SetEnabledEventSubmission", new JsonObject { ["enabled"] = flag });
    }

    /// <summary>Back to a never-started SDK; the output folder returns to the default.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            IsInitialized = false;
            IsEventSubmissionEnabled = true;
            outputFolder = null;
            Clock = TimeProvider.System;
        }
    }

    /// <summary>The recorded lines, oldest first; empty when nothing was recorded.</summary>
    public static IReadOnlyList<JsonObject> ReadRecorded()
    {
        lock (Gate)
        {
            var file = OutputFile;
            if (!File.Exists(file)) return [];
            return [.. File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!.AsObject())];
        }
    }

    private static bool Submits => IsInitialized && IsEventSubmissionEnabled;

    private static void Record(string call, JsonObject args)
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

        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(OutputFolder);
                File.AppendAllText(OutputFile, line.ToJsonString(LineOptions) + "\n");
            }
            catch (IOException e)
            {
                Log.Warning($"[GameAnalytics] Could not record {call}: {e.Message}");
            }
        }
    }
}
