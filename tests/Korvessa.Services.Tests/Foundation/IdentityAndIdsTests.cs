/*
 * Checks the services that hand out ids: the user and device id, the application's own id and
 * version, and the advertising id with the user's consent. Each test starts a locator with the
 * services it needs and compares what they report with the keys left in PreferenceStore. A second
 * start is made by resetting the engine while the store stays open, so whatever survives came from
 * stored keys. The advertising tests also depend on static state in the retriever and the bridge,
 * which is reset before and after each test.
 */
using Korvessa.Engine;
using Velgor.AppId;
using Velgor.DataCacheLocalNS;
using Velgor.Identifier;
using Velgor.IDFA;
using Velgor.ServicesManagerNS;
using Velgor.SharedDataNS;

namespace Korvessa.Services.Tests;

public sealed class IdentityTests : FoundationTestBase
{
    /// <summary>
    /// These names have the form "type, assembly", and the locator creates the services from them.
    /// </summary>
    private const string Cache = "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal";
    private const string Identity = "Velgor.Identifier.IdentityManager, DeviceIdentifier";

    private static IdentityManager Start() => StartLocator(false, Cache, Identity).GetService<IdentityManager>()!;

    [Fact]
    public void The_user_id_is_made_once_and_read_back_at_the_next_start()
    {
        string? raised = null;
        IdentityDelegate.OnUserIdRetrieved handler = id => raised = id;
        // The event is static and is raised while the locator starts, so the handler has to be
        // attached before Start. It is removed in the finally block, since it would otherwise
        // outlive this test.
        IdentityManager.OnUserIdRetrieved += handler;
        try
        {
            var identity = Start();
            // 32 lower-case hex digits without dashes, the form that Guid gives with format "N".
            Assert.Matches("^[0-9a-f]{32}$", identity.UserId);
            Assert.Equal(identity.UserId, raised);
            Assert.Equal(identity.UserId, PreferenceStore.GetString(IdentityManager.VELGOR_USER_ID));
            Assert.Matches("^[0-9a-f]{32}$", identity.DeviceIdentifier);
            Assert.False(identity.CanUseDeviceIdentifier());
            Assert.False(identity.CanUseSharedData);

            var first = identity.UserId;
            // The engine is reset but the store is not, so the same id can come back only if it
            // was stored under its key at the first start.
            EngineLoop.Reset();
            Assert.Equal(first, Start().UserId);
        }
        finally
        {
            IdentityManager.OnUserIdRetrieved -= handler;
        }
    }

    /// <summary>
    /// The escaped text decodes to "abc"-42 with the quotes as part of the id, and they must be
    /// removed to give abc-42. Either of the two older keys is accepted.
    /// </summary>
    [Theory]
    [InlineData("CommonVelalyticsData")]
    [InlineData("VelalyticsDataStore")]
    public void An_older_record_gives_the_user_id_without_quotes_and_is_saved_at_once(string key)
    {
        PreferenceStore.SetString(key, "{\"value\":{\"userId\":\"\\\"abc\\\"-42\"}}");
        var identity = Start();
        Assert.Equal("abc-42", identity.UserId);
        // The test makes no Save call and causes no loss of focus, so the file holds the id only
        // because the start itself wrote it.
        Assert.Contains("abc-42", File.ReadAllText(PrefsFile)); // saved, not only in memory
    }

    [Fact]
    public void Reset_forgets_both_ids()
    {
        var identity = Start();
        identity.ResetService();
        Assert.Null(identity.UserId);
        Assert.Null(identity.DeviceIdentifier);
    }
}

public sealed class ApplicationIdTests : FoundationTestBase
{
    [Fact]
    public void The_ids_come_from_the_settings_asset_and_shared_data_records_nothing()
    {
        var locator = StartLocator(false, "Velgor.AppId.ApplicationIdService, ApplicationId", "Velgor.SharedDataNS.SharedData, SharedData");
        var ids = locator.GetService<ApplicationIdService>()!;

        // The entity id is the two slugs joined by a dot.
        Assert.Equal(("velgor", "korvessa", "velgor.korvessa", "1.0.0", 1), (ids.OrgSlug, ids.AppSlug, ids.EntityId, ids.Version, ids.BuildNumber));
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<SharedData>());
        Assert.False(SharedData.CanShareData());
        // Nothing can be shared here, so a text reads as "" and a number as null. After
        // ResetService below the text is null too, which tells a stopped service from one without
        // a value.
        Assert.Equal("", SharedData.GetString("korvessa_version"));
        Assert.Null(SharedData.GetInt("x"));
        locator.GetService<SharedData>()!.ResetService();
        Assert.Null(SharedData.GetString("x"));
    }

    /// <summary>
    /// A package name ending in ".ota" adds ".ota" to the app slug in both keys, so the two kinds
    /// of build don't overwrite each other's version.
    /// </summary>
    [Theory]
    [InlineData("com.velgor.korvessa", "korvessa_version", "korvessa_build")]
    [InlineData("com.velgor.korvessa.ota", "korvessa.ota_version", "korvessa.ota_build")]
    public void Over_the_air_builds_record_their_version_under_their_own_keys(string package, string versionKey, string buildKey) =>
        Assert.Equal((versionKey, buildKey), SharedData.VersionKeys("korvessa", package));
}

public sealed class IdfaManagerTests : FoundationTestBase
{
    private const string Cache = "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal";
    private const string Idfa = "Velgor.IDFA.IdfaManager, IDFA";

    /// <summary>
    /// The mode and the id remembered by the process are static, so another test may have changed
    /// them. They have to be reset before Start, which already asks for the id.
    /// </summary>
    public IdfaManagerTests()
    {
        AdvertisingIdRetriever.Mode = AdvertisingIdRetriever.Behaviour.Normal;
        IdfaAndroidBridge.ForgetProcessIdfa();
    }

    public override void Dispose()
    {
        AdvertisingIdRetriever.Mode = AdvertisingIdRetriever.Behaviour.Normal;
        IdfaAndroidBridge.ForgetProcessIdfa();
        base.Dispose();
    }

    private static (ServicesManager locator, IdfaManager idfa) Start()
    {
        var locator = StartLocator(false, Cache, Idfa);
        return (locator, locator.GetService<IdfaManager>(true)!);
    }

    /// <summary>
    /// Each way the retriever can behave leads to one stored consent: an id means Authorized,
    /// limited tracking means Denied, and a failure means NotDetermined. The start ends in SUCCESS
    /// in all three, and the id is stored in the first case only.
    /// </summary>
    [Theory]
    [InlineData(AdvertisingIdRetriever.Behaviour.Normal, USER_CONSENT.Authorized, true)]
    [InlineData(AdvertisingIdRetriever.Behaviour.LimitedTracking, USER_CONSENT.Denied, false)]
    [InlineData(AdvertisingIdRetriever.Behaviour.Failing, USER_CONSENT.NotDetermined, false)]
    public void The_first_start_asks_the_bridge_and_stores_the_answer_inside_init(AdvertisingIdRetriever.Behaviour mode, USER_CONSENT answer, bool idStored)
    {
        AdvertisingIdRetriever.Mode = mode;
        using var log = Log.Capture();
        var (locator, idfa) = Start();

        Assert.True(locator.IsInitialized);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<IdfaManager>());
        Assert.Equal((int)answer, PreferenceStore.GetInt(IdfaManager.CONSENT_KEY));
        Assert.Equal(idStored, PreferenceStore.HasKey(IdfaAndroidBridge.CONSENT_CACHE_KEY));
        // Compares two booleans, so the error must appear in the failing case and must be absent
        // in the other two.
        Assert.Equal(mode == AdvertisingIdRetriever.Behaviour.Failing, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("not available")));
        // With an empty argument the answer depends on the stored id: tracking counts as limited
        // when there is none.
        Assert.Equal(!idStored, idfa.IsUserLat(""));
        Assert.NotNull(SceneObject.Find("~Velgor.IDFA.IdfaInternalManager"));
    }

    [Fact]
    public void A_missing_native_class_counts_as_not_determined()
    {
        var locator = StartLocator(false, Cache);
        // Created by hand and not through the locator, so that the native class can be removed
        // first and the handler attached before Init runs.
        var idfa = new IdfaManager();
        NativeBridge.Unregister(IdfaAndroidBridge.NativeClassName);
        try
        {
            using var log = Log.Capture();

            ServiceStatus? reported = null;
            idfa.OnInitialized += (_, status) => reported = status;
            // Init returns IN_PROGRESS although the final status has already been raised through
            // the event, so a caller must take the result from OnInitialized and attach to it
            // beforehand.
            Assert.Equal(ServiceStatus.IN_PROGRESS, idfa.Init()); // reported before it returns
            Assert.Equal(ServiceStatus.SUCCESS, reported);
            Assert.Equal((int)USER_CONSENT.NotDetermined, PreferenceStore.GetInt(IdfaManager.CONSENT_KEY));
            Assert.Equal(IdfaAndroidBridge.ZeroIdfa, idfa.GetIdfa());
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(AdvertisingIdRetriever.NativeClassName));
            Assert.NotNull(locator);
        }
        finally
        {
            // A failure here must not leave later tests without the stand-in.
            AdvertisingIdRetriever.EnsureRegistered();
        }
    }

    [Fact]
    public void A_stored_answer_skips_the_exchange_and_the_stored_id_is_read_back()
    {
        var (_, first) = Start();
        var id = first.GetIdfa();
        EngineLoop.Reset();
        // Clears the copy held by the process, so the id can come only from the store. The failing
        // mode set below would show up as a different id if the retriever were asked again.
        IdfaAndroidBridge.ForgetProcessIdfa();
        AdvertisingIdRetriever.Mode = AdvertisingIdRetriever.Behaviour.Failing; // would fail if asked

        var (locator, again) = Start();
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<IdfaManager>());
        Assert.Equal(id, again.GetIdfa());
        // With null the stored id decides, so tracking is not limited. An id passed in is judged
        // itself, whatever is stored.
        Assert.False(again.IsUserLat(null));
        Assert.True(again.IsUserLat(IdfaAndroidBridge.ZeroIdfa));
    }

    /// <summary>
    /// An id without a consent entry marks data from before the answer was stored. The start
    /// succeeds without asking and adds no consent key.
    /// </summary>
    [Fact]
    public void An_id_stored_by_an_earlier_version_without_an_answer_is_skipped()
    {
        PreferenceStore.SetString(IdfaAndroidBridge.CONSENT_CACHE_KEY, "11111111-2222-3333-4444-555555555555");
        var (locator, idfa) = Start();
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<IdfaManager>());
        Assert.False(PreferenceStore.HasKey(IdfaManager.CONSENT_KEY));

        USER_CONSENT? seen = null;
        // The callback runs before the call returns, so the value can be checked on the next line.
        // It is NotSubmitted, because no answer is stored.
        idfa.AskUserConsentIfNeeded(c => seen = c, false);
        Assert.Equal(USER_CONSENT.NotSubmitted, seen);
    }
}
