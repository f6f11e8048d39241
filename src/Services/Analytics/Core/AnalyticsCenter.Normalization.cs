using System.Globalization;
using System.Runtime.CompilerServices;
using Korvessa.Engine;

namespace Velgor.Analytics;

public partial class AnalyticsCenter
{
    public const string OccurrencePrefix = "event_occurence_";
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.ffff";

    /// <summary>Working array of the hub's normalisation; bounds an event to 64 parameters.</summary>
    public static readonly string?[] ParameterKeys = new string?[StringHarmonization.MaxParameters];

    private static readonly TextCache _occurrenceKeys = new(1024);
    private object? _sessionPlayTimeBox;
    private object? _totalPlayTimeBox;

    /// <summary>
    /// Brings an event into its canonical shape: null parameters dropped, keys and name
    /// lower-cased with underscores, reserved keys moved to "custom_…", mandatory fields added and
    /// the occurrence counted.
    /// </summary>
    public void NormalizeEvent(AnalyticsObject item)
    {
        var parameters = item.Parameters!;
        if (parameters.Count > 0)
        {
            lock (ParameterKeys)
            {
                // More than 64 keys fail here with an argument error; the event is not delivered.
                parameters.Keys.CopyTo(ParameterKeys!, 0);
                var count = parameters.Count;
                try
                {
                    for (var i = 0; i < count; i++) NormalizeParameter(ParameterKeys[i]!, item.Key, parameters);
                }
                finally
                {
                    Array.Clear(ParameterKeys, 0, count);
                }
            }
        }

        if (StringHarmonization.HarmonizeString(item.Key) is { } harmonizedName) item.Key = harmonizedName;
        AddingMandatoryInfosToParams(item);
        IncrementEventOccurence(item);
    }

    /// <summary>
    /// Identity, timestamps, play times and game context. The first five replace what is there;
    /// the context entries are added, so a transaction already holding one is refused.
    /// </summary>
    public void AddingMandatoryInfosToParams(AnalyticsObject item)
    {
        var parameters = item.Parameters!;
        var date = item.Date;
        // Summed as longs: the absolute value of int.MinValue does not exist.
        var idNumber = Math.Abs((long)date.GetHashCode() + RuntimeHelpers.GetHashCode(parameters));
        // Each text made in one piece, without boxed arguments or intermediate strings.
        parameters[EventParametersKeys.ID] = string.Create(CultureInfo.InvariantCulture, $"{idNumber}_{Guid.NewGuid():N}");
        parameters[EventParametersKeys.DATE] = date.ToString(DateFormat, CultureInfo.InvariantCulture);
        parameters[EventParametersKeys.CLIENT_TIMESTAMP] = string.Create(CultureInfo.InvariantCulture, $"{date.ToUnixTimeSeconds()}{date:ffff}");
        var sessions = Sessions;
        parameters[EventParametersKeys.SESSION_PLAY_TIME] = BoxReuse.Int(ref _sessionPlayTimeBox, sessions?.GetSessionPlayTime() ?? 0);
        parameters[EventParametersKeys.TOTAL_PLAY_TIME] = BoxReuse.Int(ref _totalPlayTimeBox, sessions?.GetTotalPlayTime() ?? 0);
        if (!string.IsNullOrEmpty(lastOpenedMenuName)) parameters.Add(EventParametersKeys.MENU, lastOpenedMenuName);
        if (!string.IsNullOrEmpty(lastModeNameStarted)) parameters.Add(EventParametersKeys.MODE, lastModeNameStarted);
        if (lastLevelStarted >= 0) parameters.Add(EventParametersKeys.LEVEL, lastLevelStarted);
    }

    /// <summary>Counts every event under its normalised name, across restarts.</summary>
    public static void IncrementEventOccurence(AnalyticsObject item)
    {
        var key = _occurrenceKeys.GetOrMake(item.Key ?? "", static name => OccurrencePrefix + name);
        var occurrence = PreferenceStore.GetInt(key) + 1;
        item.Parameters![EventParametersKeys.EVENT_OCC] = occurrence;
        PreferenceStore.SetInt(key, occurrence);
    }

    private static void NormalizeParameter(string key, string? eventName, Dictionary<string, object?> parameters)
    {
        // A key an earlier step already moved or merged is gone.
        if (!parameters.TryGetValue(key, out var value)) return;
        if (value is null)
        {
            parameters.Remove(key);
            return;
        }

        if (StringHarmonization.HarmonizeString(key) is { } harmonized)
        {
            parameters[harmonized] = value;
            parameters.Remove(key);
            key = harmonized;
        }

        StringHarmonization.RenameSingleForbiddenKey(key, eventName, parameters, EventParametersKeys.EVENT_RESERVED_KEYS, EmitterId);
    }
}
