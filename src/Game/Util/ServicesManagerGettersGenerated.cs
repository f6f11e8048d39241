/*
 * Gives game code static access to shared services without a locator lookup on each call. A getter
 * returns its static field when that is filled; otherwise it goes through one generic helper to
 * the current services manager and stores what comes back. The fields are shared by all callers
 * and are emptied together when the engine resets, so a later call looks the service up again. A
 * newly cached service needs a field, a getter and a line in the reset handler.
 */
using Korvessa.Engine;
using Velgor;
using Velgor.Analytics;
using Velgor.AppId;
using Velgor.Attribution;
using Velgor.DataCacheLocalNS;
using Velgor.GeoLocation;
using Velgor.IDFA;
using Velgor.Identifier;
using Velgor.Logging;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Services.Monetization.Ads;
using Velgor.Session.Utilities;
using Velgor.SharedDataNS;

namespace Korvessa.Game;

/// <summary>
/// One caching getter per service of the locator. A getter asks the locator (with its initialised
/// check) until it gets an answer, then keeps it; an engine reset forgets every answer.
/// </summary>
public static class ServicesManagerGettersGenerated
{
    private static AnalyticsCenter? _analyticsCenter;
    private static ApplicationIdService? _applicationIdService;
    private static AttributionManager? _attributionManager;
    private static DataCacheLocal? _dataCacheLocal;
    private static GeoLocationService? _geoLocationService;
    private static IdentityManager? _identityManager;
    private static IdfaManager? _idfaManager;
    private static VelLogger? _velLogger;
    private static MainThreadExecutor? _mainThreadExecutor;
    private static GDPRManager? _gdprManager;
    private static AdsManager? _adsManager;
    private static SessionUtilities? _sessionUtilities;
    private static SharedData? _sharedData;

    /// <summary>
    /// Runs once, before the first getter reads its field, so the reset handler is registered
    /// before anything can be cached.
    /// </summary>
    static ServicesManagerGettersGenerated() => EngineLoop.AddResetHandler(Forget);

    /// <summary>
    /// A null answer leaves the field null, so a call made too early returns null and the next one
    /// asks again; callers must handle null.
    /// </summary>
    public static AnalyticsCenter? GetAnalyticsCenter() => _analyticsCenter ??= Ask<AnalyticsCenter>();

    public static ApplicationIdService? GetApplicationIdService() => _applicationIdService ??= Ask<ApplicationIdService>();

    public static AttributionManager? GetAttributionManager() => _attributionManager ??= Ask<AttributionManager>();

    public static DataCacheLocal? GetDataCacheLocal() => _dataCacheLocal ??= Ask<DataCacheLocal>();

    public static GeoLocationService? GetGeoLocationService() => _geoLocationService ??= Ask<GeoLocationService>();

    public static IdentityManager? GetIdentityManager() => _identityManager ??= Ask<IdentityManager>();

    public static IdfaManager? GetIdfaManager() => _idfaManager ??= Ask<IdfaManager>();

    public static VelLogger? GetVelLogger() => _velLogger ??= Ask<VelLogger>();

    /// <summary>The executor is a component: once destroyed it counts as none and is asked for again.</summary>
    public static MainThreadExecutor? GetMainThreadExecutor()
    {
        // A destroyed component can still be a non-null reference, which ??= would keep returning,
        // hence the Exists test.
        if (!EngineObject.Exists(_mainThreadExecutor)) _mainThreadExecutor = Ask<MainThreadExecutor>();
        // Tested again because the fresh answer may itself be null or already destroyed.
        return EngineObject.Exists(_mainThreadExecutor) ? _mainThreadExecutor : null;
    }

    public static GDPRManager? GetGDPRManager() => _gdprManager ??= Ask<GDPRManager>();

    public static AdsManager? GetAdsManager() => _adsManager ??= Ask<AdsManager>();

    public static SessionUtilities? GetSessionUtilities() => _sessionUtilities ??= Ask<SessionUtilities>();

    public static SharedData? GetSharedData() => _sharedData ??= Ask<SharedData>();

    /// <summary>
    /// Without a manager instance the result is null rather than an exception.
    /// </summary>
    private static T? Ask<T>() where T : class => ServicesManager.Instance?.GetService<T>();

    /// <summary>
    /// Only drops the references; the services themselves are not shut down here. A field left out
    /// would keep serving its old instance after a reset.
    /// </summary>
    private static void Forget()
    {
        _analyticsCenter = null;
        _applicationIdService = null;
        _attributionManager = null;
        _dataCacheLocal = null;
        _geoLocationService = null;
        _identityManager = null;
        _idfaManager = null;
        _velLogger = null;
        _mainThreadExecutor = null;
        _gdprManager = null;
        _adsManager = null;
        _sessionUtilities = null;
        _sharedData = null;
    }
}
