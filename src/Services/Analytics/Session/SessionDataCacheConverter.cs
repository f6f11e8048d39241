/*
 * Copies two older values into the data cache before SessionUtilities.Init reads them, and sets a
 * flag in the preference store so that later calls return at once.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;

namespace Velgor.Session.Utilities;

/// <summary>Imports the session number and total play time of the older analytics library once.</summary>
public static class SessionDataCacheConverter
{
    public const string ConversionDoneKey = "SessionDataCacheConversionDoneKey";
    public const string LegacyTotalPlaytimeKey = "GoogleVelalyticsTotalPlaytime";
    public const string LegacyDataKey = "CommonVelalyticsData";

    public static void RetrieveValuesFromVelalytics(DataCacheLocal? dataCache)
    {
        if (PreferenceStore.GetInt(ConversionDoneKey) == 1) return;
        if (dataCache is null)
        {
            // Without the cache nothing can be imported; try again at the next start.
            Log.Error("[SessionUtilities] No data cache: the session import waits for the next start.");
            return;
        }

        dataCache.SetFloat(SessionUtilities.TOTAL_PLAYTIME_DATACACHE, Math.Max(0f, dataCache.GetFloat(LegacyTotalPlaytimeKey, 0f)));
        // An old count of 12 is stored as 12, and Init then numbers the session it is starting 13.
        dataCache.SetInt(SessionUtilities.SESSION_NB_DATACACHE, LegacySessionCount(dataCache.GetString(LegacyDataKey, null!)));
        PreferenceStore.DeleteKey(LegacyTotalPlaytimeKey);
        // Set last, so an exception in the steps above leaves the import to be tried again. It is
        // written straight to the preference store and so adds nothing to the cache's key index.
        PreferenceStore.SetInt(ConversionDoneKey, 1);
    }

    private static int LegacySessionCount(string? legacyRecord)
    {
        if (string.IsNullOrEmpty(legacyRecord)) return 0;
        try
        {
            // A record of {"value":{"nb_sessions":12}} gives 12; a missing property, a quoted
            // number, a fraction or a number beyond int gives 0.
            return JsonNode.Parse(legacyRecord)?["value"]?["nb_sessions"] is JsonValue count && count.TryGetValue<int>(out var sessions)
                ? sessions
                : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }
}
