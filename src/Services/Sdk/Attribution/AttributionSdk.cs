using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// Desktop stand-in of the attribution SDK. Nothing leaves the machine: every call is written as
/// one JSON line to analytics/attribution.jsonl in the data folder. Once started it reports itself
/// enabled, so a bridge waiting for it goes on.
/// </summary>
public static class AttributionSdk
{
    public const string FileName = "attribution.jsonl";

    private static readonly Lock _gate = new();
    private static readonly Dictionary<string, string> _sessionParameters = new(StringComparer.Ordinal);
    private static readonly CallRecorder _recorder = new(FileName, "AttributionSdk");
    private static volatile bool _started;

    /// <summary>Stamps the lines; the system clock unless a test sets another.</summary>
    public static TimeProvider Clock
    {
        get => _recorder.Clock;
        set => _recorder.Clock = value;
    }

    public static string OutputFolder
    {
        get => _recorder.Folder;
        set => _recorder.Folder = value;
    }

    public static string OutputFile => _recorder.File;

    /// <summary>Whether the SDK is enabled; safe to ask from any thread.</summary>
    public static bool IsEnabled() => _started;

    public static AttributionConfig? Configuration { get; private set; }

    public static IReadOnlyDictionary<string, string> SessionCallbackParameters
    {
        get { lock (_gate) return new Dictionary<string, string>(_sessionParameters); }
    }

    public static void AddSessionCallbackParameter(string name, string value)
    {
        lock (_gate) _sessionParameters[name] = value;
        Record("AddSessionCallbackParameter", new JsonObject { ["name"] = name, ["value"] = value });
    }

    public static void Start(AttributionConfig config)
    {
        Configuration = config;
        _started = true;
        Record("Start", new JsonObject
        {
            // The application token is an identifier of the app, not a secret; it is still kept out of the file.
            ["environment"] = config.Environment.ToString(),
            ["logLevel"] = config.LogLevel.ToString(),
            ["sendInBackground"] = config.SendInBackground,
            ["eventBuffering"] = config.EventBuffering,
            ["openDeferredDeeplink"] = config.LaunchDeferredDeeplink,
            ["hasAppToken"] = !string.IsNullOrEmpty(config.AppToken),
        });
    }

    public static void TrackEvent(AttributionEvent trackedEvent)
    {
        var parameters = new JsonObject();
        foreach (var (name, value) in trackedEvent.CallbackParameters) parameters[name] = value;
        var args = new JsonObject { ["eventToken"] = trackedEvent.EventToken, ["callbackParameters"] = parameters };
        if (trackedEvent.TransactionId is not null) args["transactionId"] = trackedEvent.TransactionId;
        if (trackedEvent.Revenue is { } revenue)
        {
            args["revenue"] = revenue;
            args["currency"] = trackedEvent.Currency;
        }

        Record("TrackEvent", args);
    }

    public static void TrackAdRevenue(AttributionAdRevenue record)
    {
        Record("TrackAdRevenue", new JsonObject
        {
            ["source"] = record.Source,
            ["revenue"] = record.Revenue,
            ["currency"] = record.Currency,
            ["network"] = record.Network,
            ["adUnit"] = record.AdUnit,
            ["placement"] = record.Placement,
        });
    }

    /// <summary>Back to a never-started SDK writing to the default folder.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _started = false;
            Configuration = null;
            _sessionParameters.Clear();
            _recorder.Reset();
        }
    }

    public static IReadOnlyList<JsonObject> ReadRecorded() => _recorder.ReadAll();

    private static void Record(string call, JsonObject args) => _recorder.Record(call, args);
}
