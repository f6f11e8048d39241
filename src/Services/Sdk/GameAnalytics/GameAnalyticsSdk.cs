using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// Desktop stand-in of the game-analytics SDK. Nothing is sent anywhere: every call is written as
/// one JSON line to analytics/gameanalytics.jsonl in the data folder, so a player or a test can
/// read exactly what would have gone out. Event calls carry "submitted": whether the SDK was
/// started with event submission on.
/// </summary>
public static class GameAnalyticsSdk
{
    public const string FileName = "gameanalytics.jsonl";

    private static readonly Lock _gate = new();
    private static readonly CallRecorder _recorder = new(FileName, "GameAnalytics");

    public static bool IsInitialized { get; private set; }
    public static bool IsEventSubmissionEnabled { get; private set; } = true;

    /// <summary>Stamps the lines; the system clock unless a test sets another.</summary>
    public static TimeProvider Clock
    {
        get => _recorder.Clock;
        set => _recorder.Clock = value;
    }

    /// <summary>Where the lines go: the data folder's analytics/ unless set.</summary>
    public static string OutputFolder
    {
        get => _recorder.Folder;
        set => _recorder.Folder = value;
    }

    public static string OutputFile => _recorder.File;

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
        lock (_gate)
        {
            IsInitialized = false;
            IsEventSubmissionEnabled = true;
            _recorder.Reset();
        }
    }

    /// <summary>The recorded lines, oldest first; empty when nothing was recorded.</summary>
    public static IReadOnlyList<JsonObject> ReadRecorded() => _recorder.ReadAll();

    private static bool Submits => IsInitialized && IsEventSubmissionEnabled;

    private static void Record(string call, JsonObject args) => _recorder.Record(call, args);
}
