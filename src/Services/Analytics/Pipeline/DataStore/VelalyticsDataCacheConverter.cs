/*
 * Moves the older pipeline's data to the current keys, guarded by stored flags. ConvertDataToV3_0
 * first migrates the common record, then the failed requests, sets the done flag and last repairs
 * the install date, which needs the migrated record in place. When the done flag is already set,
 * only the date repair can still run, once, under its own flag. VelalyticsDataCache calls this
 * before it loads its record.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvessa.Engine;
using Velgor.BatchProcessor;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;
using Velgor.Services.Analytics.FromV2;

namespace Velgor.Services.Analytics;

/// <summary>
/// Brings the older pipeline's storage over once: its common record becomes the current one and
/// its failed requests become failed event batches. Anything unreadable is logged and skipped.
/// </summary>
public static partial class VelalyticsDataCacheConverter
{
    public const string GOOGLE_DATASTORE_V3 = VelalyticsDataCache.COMMON_DATASTORE;
    public const string GOOGLE_DATASTORE_V2 = "CommonVelalyticsData";
    public const string CONVERT_CHECK_KEY_V3 = "VelalyticsV3DataCacheConversionDoneKey";
    public const string INSTALL_DATE_FIXED = "FixedVelalyticsInstallDate";
    public const string DATE_CONVERSION_DONE = "DateDataCacheConversionDoneKey";
    /// <summary>
    /// Has to equal "FailedBatches" plus the name the client gives its event batch manager,
    /// "GoogleVelalyticsEventsBatches".
    /// </summary>
    public const string FAILED_EVENT_BATCHES = "FailedBatchesGoogleVelalyticsEventsBatches";

    /// <summary>
    /// The order matters: MigrateCommonRecord reads the results by index, so a new name belongs at
    /// the end.
    /// </summary>
    private static readonly string[] _commonFields =
        ["abTestName", "abGroupName", "idfa", "continent", "countryCode", "country", "region", "city", "installDate", "installVersion"];

    public static void ConvertOldDataCache() =>
        ConvertDataToV3_0(ServicesManager.Instance?.GetService<DataCacheLocal>(true) ?? new DataCacheLocal());

    public static void ConvertDataToV3_0(DataCacheLocal dataCache)
    {
        if (dataCache.GetBool(CONVERT_CHECK_KEY_V3, false))
        {
            if (!dataCache.GetBool(INSTALL_DATE_FIXED, false))
            {
                RepairInstallDate(dataCache);
                dataCache.SetBool(INSTALL_DATE_FIXED, true);
            }

            return;
        }

        MigrateCommonRecord(dataCache);
        MigrateFailedMessages(dataCache);
        // Set only after both steps, so an exception in either leaves the migration to run again
        // next time.
        dataCache.SetBool(CONVERT_CHECK_KEY_V3, true);
        // This path leaves INSTALL_DATE_FIXED unset, so the next call repairs once more; a date
        // already repaired no longer matches the pattern and stays as it is.
        RepairInstallDate(dataCache);
    }

    private static void MigrateCommonRecord(DataCacheLocal dataCache)
    {
        if (!dataCache.HasDataKey(GOOGLE_DATASTORE_V2)) return;
        var text = dataCache.GetString(GOOGLE_DATASTORE_V2, null);
        JsonObject? root = null;
        try
        {
            // Valid JSON that is not an object, such as an array, also leaves root null and is
            // dropped below.
            if (!string.IsNullOrEmpty(text)) root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
        }

        if (root is null)
        {
            Log.Warning($"[Velalytics] The older common record \"{GOOGLE_DATASTORE_V2}\" is unreadable and was dropped.");
            dataCache.DeleteKey(GOOGLE_DATASTORE_V2);
            return;
        }

        // The older format nests its fields under "value"; without that object every text becomes
        // "".
        var value = root["value"] as JsonObject;
        var record = new VelalyticsDataCache();
        var texts = _commonFields.Select(f => Member(value, f)).ToArray();
        record.abTestName = texts[0];
        record.abGroupName = texts[1];
        record.idfa = texts[2];
        record.continent = texts[3];
        record.countryCode = texts[4];
        record.country = texts[5];
        record.region = texts[6];
        record.city = texts[7];
        record.installDate = texts[8];
        record.installVersion = texts[9];
        record.installBuild = 0;
        // The older record is deleted only if its date conversion flag was set; otherwise it stays
        // beside the new one.
        if (dataCache.GetBool(DATE_CONVERSION_DONE, false)) dataCache.DeleteKey(GOOGLE_DATASTORE_V2);
        dataCache.SetObject(GOOGLE_DATASTORE_V3, record);
    }

    /// <summary>
    /// Gives a field as plain text without double quotes: a string as it is, a number 12 as "12", a
    /// missing field as "".
    /// </summary>
    private static string Member(JsonObject? value, string name)
    {
        var node = value?[name];
        var text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToJsonString() ?? "";
        return text.Replace("\"", "", StringComparison.Ordinal);
    }

    private static void MigrateFailedMessages(DataCacheLocal dataCache)
    {
        var store = dataCache.GetObject<FailedMessagesDataStore>(FailedMessagesDataStore.KEY);
        if (store?.queue is null) return;
        var batches = new List<Batch<string>>(store.queue.Count);
        for (var i = 0; i < store.queue.Count; i++)
        {
            var message = store.queue[i];
            // A body that does not parse gives null data and fails this check too, so one bad
            // entry does not stop the others.
            if (message?.data?["messages"] is not JsonArray messages || string.IsNullOrEmpty(message.batchId))
            {
                Log.Warning($"[Velalytics] Older failed message {i} is malformed and skipped.");
                continue;
            }

            var items = messages.Where(m => m is not null).Select(m => m!.ToJsonString()).ToList();
            // Creation time, retry counts and id carry over, so the batch keeps its identity and
            // history.
            batches.Add(new Batch<string>(message.creationTs, items, message.ownRetryCount, message.queueRetryCount, message.batchId));
        }

        BatchListStore.Save(dataCache, FAILED_EVENT_BATCHES, batches);
        // Deleted after the save, so an exception while saving leaves the older queue in place.
        dataCache.DeleteKey(FailedMessagesDataStore.KEY);
    }

    private static void RepairInstallDate(DataCacheLocal dataCache)
    {
        var record = dataCache.GetObject<VelalyticsDataCache>(GOOGLE_DATASTORE_V3);
        if (record?.installDate is not { Length: > 0 } date) return;
        if (!UnderscoreDate().IsMatch(date)) return;
        // For example, "2021_03_04" becomes "2021-03-04T00:00:00.0000".
        record.installDate = date.Replace('_', '-') + "T00:00:00.0000";
        dataCache.SetObject(GOOGLE_DATASTORE_V3, record);
    }

    /// <summary>
    /// Anchored at the start only, so text after the day does not prevent a match.
    /// </summary>
    [GeneratedRegex(@"^\d{4}_\d{2}_\d{2}")]
    private static partial Regex UnderscoreDate();
}
