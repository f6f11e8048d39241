/*
 * Reports the start and end of games played in levels and keeps counters that tell an attempt at
 * an uncleared level from a replay of a cleared one. StartGame raises the fitting counter and
 * records mode, level and start time; EndGame reads these back, so it describes the game started
 * last. The counters live in static dictionaries that LoadState fills from the data cache on first
 * use and EndGame writes back. Without a hub no event goes out, but the counters still change.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Velgor.Analytics;

/// <summary>Events of games played in levels: start, end, attempts, retries and progress.</summary>
public static class ArcadeGameEvents
{
    public const string CACHE_KEY = "HC_GAME_EVENTS_CACHEKEY";
    public const string GAME_STARTED = "start game";
    public const string GAME_ENDED = "end game";
    public const string GAME_ATTEMPT = "game attempt";
    public const string GAME_RETRY = "game retry";
    public const string GAME_REACHED = "game reached";
    public const string NONE = "NONE";

    /// <summary>
    /// Play time at the last StartGame, which EndGame subtracts to get the length of the game. It
    /// is not stored in the cache.
    /// </summary>
    private static int _timeGameStarted;
    /// <summary>
    /// Cleared level per mode. EndGame replaces it only with a higher level, and -1 stands for
    /// none, so that level 0 still counts as uncleared. Null here means that none of the three
    /// dictionaries has been loaded yet.
    /// </summary>
    private static Dictionary<string, int>? _lastStageCleared;
    private static Dictionary<string, int>? _numberOfAttempt;
    /// <summary>
    /// Keyed by RetryKey, that is by mode and level together, while the other two dictionaries are
    /// keyed by mode alone.
    /// </summary>
    private static Dictionary<string, int>? _numberOfRetry;

    public static void StartGame(string modeName, int level, Dictionary<string, object?>? customParameters = null) =>
        StartGame(modeName, level, null, customParameters);

    public static void StartGame(string modeName, int level, string? skinName, Dictionary<string, object?>? customParameters)
    {
        // The dictionaries are null until this has run, so it must come before any use of them.
        LoadState();
        _timeGameStarted = StandardEventServices.TotalPlayTime;
        AnalyticsCenter.lastLevelStarted = level;
        AnalyticsCenter.lastModeNameStarted = modeName;
        var retryKey = RetryKey(modeName, level);
        // TryAdd keeps counts that were loaded and creates missing ones, so the indexers below
        // cannot fail on an unknown key.
        _numberOfAttempt!.TryAdd(modeName, 0);
        _numberOfRetry!.TryAdd(retryKey, 0);
        _lastStageCleared!.TryAdd(modeName, -1);
        // If level 3 is the last one cleared, starting level 4 raises the mode's attempts, while
        // starting level 3 or lower raises the retries of that one level.
        if (_lastStageCleared[modeName] < level) _numberOfAttempt[modeName]++;
        else _numberOfRetry[retryKey]++;
        var parameters = new Dictionary<string, object?>
        {
            ["skin name"] = skinName ?? NONE,
            ["attempt"] = _numberOfAttempt[modeName],
            ["retry"] = _numberOfRetry[retryKey],
        };
        // Added last, so a custom parameter cannot replace a built-in one of the same key.
        AddCustom(parameters, customParameters);
        StandardEventServices.Hub?.SendEvent(GAME_STARTED, 1, parameters, null);
    }

    public static void EndGameSuccess(float score, Dictionary<string, object?>? customParameters = null) =>
        EndGame(COMPLETION_STATUS.COMPLETE, score, null, 100, customParameters);

    /// <summary>
    /// A failed game has no score and sends -1 in its place.
    /// </summary>
    public static void EndGameFailed(string? deathItem, int completionRate, Dictionary<string, object?>? customParameters = null) =>
        EndGame(COMPLETION_STATUS.FAIL, -1, deathItem, completionRate, customParameters);

    public static void EndGame(COMPLETION_STATUS status, float score, string? deathItem, int completionRate,
        Dictionary<string, object?>? customParameters)
    {
        LoadState();
        var hub = StandardEventServices.Hub;
        var time = (float)(StandardEventServices.TotalPlayTime - _timeGameStarted);
        var parameters = new Dictionary<string, object?>
        {
            ["score"] = score,
            ["status"] = status.ToString(),
            ["death_item"] = deathItem ?? NONE,
            ["completion"] = completionRate,
            ["time"] = time,
        };
        AddCustom(parameters, customParameters);
        hub?.SendEvent(GAME_ENDED, 1, parameters, null);

        // A dictionary rejects a null key, so the empty string stands in when no mode has been
        // started.
        var mode = AnalyticsCenter.lastModeNameStarted ?? "";
        var level = AnalyticsCenter.lastLevelStarted;
        var cleared = _lastStageCleared!.GetValueOrDefault(mode, -1);
        // Example: level 3 is cleared and level 4 succeeds on its third start. The attempt event
        // carries 3, the reached event follows, the cleared level becomes 4 and the attempts
        // return to 0, so the first start of level 5 counts as attempt 1. After a failure the
        // count stays and keeps growing.
        if (cleared < level)
        {
            hub?.SendEvent(GAME_ATTEMPT, _numberOfAttempt!.GetValueOrDefault(mode), null, null);
            if (status == COMPLETION_STATUS.COMPLETE)
            {
                hub?.SendEvent(GAME_REACHED, 1, null, null);
                _lastStageCleared![mode] = level;
                _numberOfAttempt![mode] = 0;
                hub?.SetUserProperty(GAME_REACHED, level);
            }
        }
        else
        {
            hub?.SendEvent(GAME_RETRY, 1, null, null);
        }

        // Runs on both branches, because StartGame changes the attempt and retry counts only in
        // memory.
        SaveState();
    }

    /// <summary>
    /// Clears memory only. The stored text stays, and the null dictionaries make the next LoadState
    /// read it again.
    /// </summary>
    internal static void ResetState()
    {
        _lastStageCleared = null;
        _numberOfAttempt = null;
        _numberOfRetry = null;
        _timeGameStarted = 0;
    }

    private static string RetryKey(string mode, int level) => mode + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds only keys that are not there yet, so entries already in parameters win; a null custom
    /// dictionary adds nothing.
    /// </summary>
    private static void AddCustom(Dictionary<string, object?> parameters, Dictionary<string, object?>? custom)
    {
        if (custom is null) return;
        foreach (var (key, value) in custom) parameters.TryAdd(key, value);
    }

    /// <summary>
    /// Runs once until ResetState. The empty dictionaries are assigned before the text is read, so
    /// missing or unreadable text leaves usable, empty counters.
    /// </summary>
    private static void LoadState()
    {
        if (_lastStageCleared is not null) return;
        _lastStageCleared = [];
        _numberOfAttempt = [];
        _numberOfRetry = [];
        var text = StandardEventServices.DataCache?.GetString(CACHE_KEY, null);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return;
            Copy(root["numberOfRetries"], _numberOfRetry);
            Copy(root["lastStageCleared"], _lastStageCleared);
            Copy(root["numberOfAttempt"], _numberOfAttempt);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"[ArcadeGameEvents] Stored \"{CACHE_KEY}\" could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// Takes over only whole numbers that fit an int. A source of {"a": 2, "b": "x"} sets a to 2
    /// and skips b, and a missing section leaves the target as it was.
    /// </summary>
    private static void Copy(JsonNode? source, Dictionary<string, int> target)
    {
        if (source is not JsonObject members) return;
        foreach (var (key, value) in members)
        {
            if (value is JsonValue number && number.TryGetValue<int>(out var count)) target[key] = count;
        }
    }

    /// <summary>
    /// The three member names must match those LoadState reads, or the counters start empty in the
    /// next run. The dictionaries must be loaded before the call.
    /// </summary>
    private static void SaveState()
    {
        var root = new JsonObject
        {
            ["numberOfRetries"] = ToJson(_numberOfRetry!),
            ["lastStageCleared"] = ToJson(_lastStageCleared!),
            ["numberOfAttempt"] = ToJson(_numberOfAttempt!),
        };
        StandardEventServices.DataCache?.SetString(CACHE_KEY, root.ToJsonString());
    }

    private static JsonObject ToJson(Dictionary<string, int> values)
    {
        var json = new JsonObject();
        foreach (var (key, value) in values) json[key] = value;
        return json;
    }
}
