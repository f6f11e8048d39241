using Velgor.Analytics;
using Velgor.AppId;
using Velgor.DataCacheLocalNS;
using Velgor.GeoLocation;
using Velgor.Identifier;
using Velgor.IDFA;
using Velgor.Logging;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;
using Velgor.SharedDataNS;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services;

/// <summary>
/// The composition of the service libraries: every concrete service, analytics provider, ads
/// bridge and desktop stand-in is named here and nowhere inside the layers, so that Foundation knows
/// nothing of Analytics, Ads or the SDK stand-ins. The boot calls <see cref="Register"/> before the
/// locator starts.
/// </summary>
public static class ServiceCatalogue
{
    private static readonly Lock _gate = new();
    private static bool _registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        lock (_gate)
        {
            if (_registered) return;
            RegisterServices();
            RegisterAnalyticsProviders();
            AdsProviders.SetDefaults(static () => new ApplovinProvider());
            RegisterStandIns();
            _registered = true;
        }
    }

    /// <summary>The names the locator's settings list uses.</summary>
    private static void RegisterServices()
    {
        ServiceRegistry.Register<VelLogger>("Velgor.Logging.VelLogger, VelLogger");
        ServiceRegistry.Register<Velgor.MainThreadExecutor>("Velgor.MainThreadExecutor, MainThreadExecutor");
        ServiceRegistry.Register<DataCacheLocal>("Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal");
        ServiceRegistry.Register<ApplicationIdService>("Velgor.AppId.ApplicationIdService, ApplicationId");
        ServiceRegistry.Register<SharedData>("Velgor.SharedDataNS.SharedData, SharedData");
        ServiceRegistry.Register<IdentityManager>("Velgor.Identifier.IdentityManager, DeviceIdentifier");
        ServiceRegistry.Register<SessionUtilities>("Velgor.Session.Utilities.SessionUtilities, SessionUtilities");
        ServiceRegistry.Register<AnalyticsCenter>("Velgor.Analytics.AnalyticsCenter, AnalyticsCenter");
        ServiceRegistry.Register<Velgor.Attribution.AttributionManager>("Velgor.Attribution.AttributionManager, Attribution");
        ServiceRegistry.Register<Velgor.AdjustBridge.AdjustConversionEventsBehaviour>("Velgor.AdjustBridge.AdjustConversionEventsBehaviour, Velgor.AdjustBridge");
        ServiceRegistry.Register<GeoLocationService>("Velgor.GeoLocation.GeoLocationService, GeoLocation");
        ServiceRegistry.Register<IdfaManager>("Velgor.IDFA.IdfaManager, IDFA");
        ServiceRegistry.Register<Velgor.Services.ExternalServices.GDPR.GDPRManager>("Velgor.Services.ExternalServices.GDPR.GDPRManager, GDPR");
        ServiceRegistry.Register<AdsManager>("Velgor.Services.Monetization.Ads.AdsManager, AdsManager");
    }

    /// <summary>The hub creates one instance of each provider at its start-up.</summary>
    private static void RegisterAnalyticsProviders()
    {
        AnalyticsProviderRegistry.Register<GameAnalyticsProvider, GameAnalyticsConfig>();
        AnalyticsProviderRegistry.Register<Velgor.Services.Analytics.VelalyticsClient, Velgor.Services.Analytics.GoogleVelalyticsConfig>();
        AnalyticsProviderRegistry.Register<Velgor.AdjustBridge.AdjustProvider, Velgor.AdjustBridge.AdjustAnalyticsConfig>();
    }

    /// <summary>What the Foundation services ask of the platform and of analytics.</summary>
    private static void RegisterStandIns()
    {
        IdentityManager.DeviceIdentifierSource = static () => DeviceIdentifierSource.UniqueIdentifier;
        AdvertisingIdRetriever.EnsureRegistered();
        IdfaManager.Reporter = static () => ServicesManager.Instance?.GetService<AnalyticsCenter>(true) is { } hub ? new HubReporter(hub) : null;
    }

    /// <summary>The advertising-id service's reports, sent to every provider through the hub.</summary>
    private sealed class HubReporter(AnalyticsCenter hub) : IIdfaReporter
    {
        public void SendEvent(string key, float value, IReadOnlyDictionary<string, object?>? parameters = null) => hub.SendEvent(key, value, parameters);

        public void SetUserProperty(string key, string value) => hub.SetUserProperty(key, value);
    }
}
