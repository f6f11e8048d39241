/*
 * Copies a user id from an older JSON record in the data cache to VelgorUserId, but only while
 * that key holds nothing; IdentityManager.Init calls it before reading the same key. A missing
 * cache, a missing record or text that is not JSON leaves the cache unchanged.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.DeviceIdentifier.DataConversion;

/// <summary>Takes the user id from the older analytics library's record when none is stored yet.</summary>
public static class DataCacheConverter
{
    private const string UserIdKey = "VelgorUserId";

    private static DataCacheLocal? DataCache => ServicesManager.Instance?.GetService<DataCacheLocal>();

    public static void ConvertData() => RetrieveUserIdFromVelalytics();

    private static void RetrieveUserIdFromVelalytics()
    {
        var cache = DataCache;
        if (cache is null || !string.IsNullOrEmpty(cache.GetString(UserIdKey, null))) return;
        GetUserIdFromVelalytics(cache);
    }

    private static void GetUserIdFromVelalytics(DataCacheLocal cache)
    {
        var text = cache.GetString("CommonVelalyticsData", cache.GetString("VelalyticsDataStore", null));
        if (string.IsNullOrEmpty(text)) return;
        string? userId;
        try
        {
            // A record {"value":{"userId":"ab12"}} gives ab12; if either name is absent the result
            // is null and nothing is stored.
            userId = JsonNode.Parse(text)?["value"]?["userId"]?.ToString();
        }
        catch (JsonException)
        {
            return;
        }

        userId = userId?.Replace("\"", "", StringComparison.Ordinal);
        if (string.IsNullOrEmpty(userId)) return;
        cache.SetString(UserIdKey, userId);
        cache.Save();
    }
}
