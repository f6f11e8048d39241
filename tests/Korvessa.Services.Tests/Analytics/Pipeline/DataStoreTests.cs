/*
 * Checks, over the fixture's data cache, what loading the install record does with stored data:
 * none at all, an older common record, an underscore date, or failed messages in an older format.
 * The tests seed keys first, call Load to run the conversion, then inspect the returned record,
 * the flags and the keys left behind. The last test instead starts a hub and follows the imported
 * batches to the fake server.
 */
using System.Runtime.CompilerServices;
using Korvessa.Engine;
using Velgor.BatchProcessor;
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests;

public sealed class DataStoreTests : PipelineFixture
{
    /// <summary>
    /// CallerFilePath is filled in at compile time with the path of this source file, so fixtures
    /// are read from the source tree, and the Fixtures folder has to move together with the file.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name));

    /// <summary>
    /// Dropping the shared record first forces a new read of the data cache, as at a program start;
    /// otherwise a second call would return the record already in memory.
    /// </summary>
    private VelalyticsDataCache Load()
    {
        VelalyticsDataCache.ResetShared();
        return VelalyticsDataCache.GetDataCache(DataCache, AppId);
    }

    [Fact]
    public void A_fresh_installation_gets_todays_install_date_with_the_current_version_and_build()
    {
        var record = Load();

        // The date is the start time of the fixture's fake clock, so both must change together.
        Assert.Equal(("2026-12-27T12:00:00Z", "1.0.0", 1), (record.installDate, record.installVersion, record.installBuild));
        Assert.Null(record.abTestName);
        Assert.Same(record, VelalyticsDataCache.GetDataCache(DataCache, AppId));
        Assert.True(DataCache.GetBool(VelalyticsDataCacheConverter.CONVERT_CHECK_KEY_V3, false));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_older_common_record_is_migrated_without_its_quotes_and_kept_until_the_dates_are_imported(bool datesImported, bool kept)
    {
        // Seeded before Load, because the conversion runs inside it.
        DataCache.SetString(VelalyticsDataCacheConverter.GOOGLE_DATASTORE_V2, Fixture("legacy-common-record.json"));
        if (datesImported) DataCache.SetBool(VelalyticsDataCacheConverter.DATE_CONVERSION_DONE, true);

        var record = Load();

        Assert.Equal(("spring_sale", "b", "00000000-1111-2222-3333-444444444444"), (record.abTestName, record.abGroupName, record.idfa));
        Assert.Equal(("Europe", "FR", "France", "Ile-de-France", "Paris"), (record.continent, record.countryCode, record.country, record.region, record.city));
        // The install date comes from the older record and not from the clock, and the build is 0
        // where a fresh installation gets 1.
        Assert.Equal(("2024-03-05T00:00:00.0000", "0.9.3", 0), (record.installDate, record.installVersion, record.installBuild));
        Assert.Equal(kept, DataCache.HasDataKey(VelalyticsDataCacheConverter.GOOGLE_DATASTORE_V2));
    }

    [Fact]
    public void An_underscore_install_date_is_repaired_once_and_the_next_run_only_sets_the_flag()
    {
        DataCache.SetBool(VelalyticsDataCacheConverter.CONVERT_CHECK_KEY_V3, true);
        DataCache.SetObject(VelalyticsDataCache.COMMON_DATASTORE, new VelalyticsDataCache { installDate = "2023_11_30" });

        Assert.Equal("2023-11-30T00:00:00.0000", Load().installDate);
        Assert.True(DataCache.GetBool(VelalyticsDataCacheConverter.INSTALL_DATE_FIXED, false));

        // The same bad date is stored again: with INSTALL_DATE_FIXED now set, the second load must
        // leave it as it is, which shows that the repair runs once.
        DataCache.SetObject(VelalyticsDataCache.COMMON_DATASTORE, new VelalyticsDataCache { installDate = "2023_11_30" });
        Assert.Equal("2023_11_30", Load().installDate);
    }

    [Fact]
    public void An_unreadable_older_record_is_dropped_and_a_fresh_one_made()
    {
        DataCache.SetString(VelalyticsDataCacheConverter.GOOGLE_DATASTORE_V2, "[not an object");
        using var log = Log.Capture();

        var record = Load();

        Assert.False(DataCache.HasDataKey(VelalyticsDataCacheConverter.GOOGLE_DATASTORE_V2));
        Assert.Equal("2026-12-27T12:00:00Z", record.installDate);
        Assert.Contains(log.Messages, m => m.Contains("unreadable"));
    }

    [Fact]
    public void Older_failed_messages_become_failed_batches_the_broken_one_is_skipped()
    {
        DataCache.SetString("FailedMessagesDataStore", Fixture("legacy-failed-messages.json"));
        using var log = Log.Capture();

        Load();

        var batches = BatchListStore.Load<string>(DataCache, VelalyticsDataCacheConverter.FAILED_EVENT_BATCHES);
        // Each tuple holds id, item count, own retries, queue retries and creation time in
        // seconds.
        Assert.Equal(
            [("0f3c8a2e9b1d4c7a8e6f5d4c3b2a1908", 2, 2, 1, 1700000000L), ("9a8b7c6d5e4f30211203948576afbecd", 1, 1, 0, 1700000200L)],
            batches.Select(b => (b.ID, b.Count, b.OwnRetriesCount, b.QueueRetriesCount, b.CreationTsInSeconds)));
        Assert.Contains("level_start", batches[0].Items[0]);
        Assert.False(DataCache.HasDataKey("FailedMessagesDataStore"));
        Assert.Contains(log.Messages, m => m.Contains("Older failed message 1 is malformed"));
    }

    [Fact]
    public void Imported_batches_are_published_once_by_the_pipeline_under_their_old_ids()
    {
        using var server = new FakePubSub(TestCertificate.Instance);
        // Stored before the client and hub exist, so that the import finds the messages when they
        // start.
        DataCache.SetString("FailedMessagesDataStore", Fixture("legacy-failed-messages.json"));
        var client = Client(server);
        var hub = Hub(client);
        StepUntil(() => client.Token.AccessToken is not null);

        // Three is the two batches' 2 + 1 events; they carry "old-user", while events sent now
        // carry the fixture's "user-1".
        PlayOnUntil(hub, client, () => client.EventBatches!.FailedCount == 0 && server.Read(s => s.Events.Count(e => e["user_id"] == "old-user")) == 3,
            "after import");
        // Further frames give a second delivery time to show up, which would break the exact list
        // of names below.
        StepFrames(40);

        var events = server.Read(s => s.Events.Where(e => e["name"] != "after_import").ToList());
        Assert.Equal(["level_end", "level_start", "shop_open"], events.Select(e => e["name"]).Order());
        Assert.Equal("0f3c8a2e9b1d4c7a8e6f5d4c3b2a1908", events.Single(e => e["name"] == "level_start")["batch_id"]);
        Assert.Equal("old-user", events.Single(e => e["name"] == "shop_open")["user_id"]);
    }
}
