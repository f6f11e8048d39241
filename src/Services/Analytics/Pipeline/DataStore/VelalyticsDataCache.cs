/*
 * Holds one shared record of install, location and test-group data, kept in the local data cache
 * under a single key. The first GetDataCache call migrates older storage, loads or creates the
 * record, saves it and shares it; later calls return the same instance. The client then changes
 * its fields in memory, and they last only once Save is called, which the client does on losing
 * focus.
 */
using System.Globalization;
using Velgor.AppId;
using Velgor.DataCacheLocalNS;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;

namespace Velgor.Services.Analytics;

/// <summary>The pipeline's lasting user record: A/B names, advertising id, location, install data.</summary>
public sealed class VelalyticsDataCache
{
    public const string COMMON_DATASTORE = "VelalyticsDataStore";

    /// <summary>
    /// Guards _shared and the writes to storage made here, so two first calls cannot create two
    /// records.
    /// </summary>
    private static readonly object _gate = new();
    private static VelalyticsDataCache? _shared;

    public string? abTestName;
    public string? abGroupName;
    public string? idfa;
    public string? continent;
    public string? countryCode;
    public string? country;
    public string? region;
    public string? city;
    public string? installDate;
    public string? installVersion;
    public int installBuild;

    /// <summary>The shared record through the locator's services.</summary>
    public static VelalyticsDataCache GetDataCache()
    {
        var locator = ServicesManager.Instance;
        return GetDataCache(locator?.GetService<DataCacheLocal>(true) ?? new DataCacheLocal(), locator?.GetService<ApplicationIdService>(true));
    }

    /// <summary>The shared record, migrated, loaded or created on first call.</summary>
    public static VelalyticsDataCache GetDataCache(DataCacheLocal dataCache, ApplicationIdService? applicationId)
    {
        lock (_gate)
        {
            // Once a record is shared, both arguments are ignored until ResetShared is called.
            if (_shared is not null) return _shared;
            // Must run before the load, because the migration writes its result under the same
            // key.
            VelalyticsDataCacheConverter.ConvertDataToV3_0(dataCache);
            var record = dataCache.GetObject<VelalyticsDataCache>(COMMON_DATASTORE);
            record ??= new VelalyticsDataCache
            {
                installDate = DateUtilities.GetTodayUtc().ToString("s", CultureInfo.InvariantCulture) + "Z",
                installVersion = applicationId?.Version ?? "",
                installBuild = applicationId?.BuildNumber ?? 0,
            };
            // Migrated records hold "" for a missing name; null makes the events leave the
            // attribute out instead of sending an empty one.
            if (string.IsNullOrEmpty(record.abTestName)) record.abTestName = null;
            if (string.IsNullOrEmpty(record.abGroupName)) record.abGroupName = null;
            // Saved at once, so a new record's install date and version survive a run that ends
            // before Save.
            dataCache.SetObject(COMMON_DATASTORE, record);
            _shared = record;
            return record;
        }
    }

    public void Save(DataCacheLocal dataCache)
    {
        lock (_gate) dataCache.SetObject(COMMON_DATASTORE, this);
    }

    /// <summary>Forgets the shared record; the next call loads it again (tests, a new run).</summary>
    public static void ResetShared()
    {
        // Only the reference in memory is dropped; the stored record stays.
        lock (_gate) _shared = null;
    }
}
