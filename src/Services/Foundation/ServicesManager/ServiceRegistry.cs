using Velgor.Analytics;
using Velgor.AppId;
using Velgor.DataCacheLocalNS;
using Velgor.GeoLocation;
using Velgor.Identifier;
using Velgor.IDFA;
using Velgor.Logging;
using Velgor.Session.Utilities;
using Velgor.SharedDataNS;

namespace Velgor.ServicesManagerNS;

/// <summary>
/// The service types the locator can create, by the names its settings list uses. A new service
/// is one line here and one entry in the list asset "ServicesManager/ServicesManagerSettings".
/// Component services (engine behaviours) are found in the loaded scenes or added to a new object;
/// other services are made with their factory.
/// </summary>
public static class ServiceRegistry
{
    private static readonly Dictionary<string, ServiceType> Types = new(StringComparer.Ordinal);

    static ServiceRegistry()
    {
        Register<VelLogger>("Velgor.Logging.VelLogger, VelLogger");
        Register<Velgor.MainThreadExecutor>("Velgor.MainThreadExecutor, MainThreadExecutor");
        Register<DataCacheLocal>("Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal");
        Register<ApplicationIdService>("Velgor.AppId.ApplicationIdService, ApplicationId");
        Register<SharedData>("Velgor.SharedDataNS.SharedData, SharedData");
        Register<IdentityManager>("Velgor.Identifier.IdentityManager, DeviceIdentifier");
        Register<SessionUtilities>("Velgor.Session.Utilities.SessionUtilities, SessionUtilities");
        Register<AnalyticsCenter>("Velgor.Analytics.AnalyticsCenter, AnalyticsCenter");
        Register<Velgor.Attribution.AttributionManager>("Velgor.Attribution.AttributionManager, Attribution");
        Register<Velgor.AdjustBridge.AdjustConversionEventsBehaviour>("Velgor.AdjustBridge.AdjustConversionEventsBehaviour, Velgor.AdjustBridge");
        Register<GeoLocationService>("Velgor.GeoLocation.GeoLocationService, GeoLocation");
        Register<IdfaManager>("Velgor.IDFA.IdfaManager, IDFA");
        Register<Velgor.Services.ExternalServices.GDPR.GDPRManager>("Velgor.Services.ExternalServices.GDPR.GDPRManager, GDPR");
        Register<Velgor.Services.Monetization.Ads.AdsManager>("Velgor.Services.Monetization.Ads.AdsManager, AdsManager");
    }

    public static void Register<T>(string name) where T : class, new() => Types[name] = new ServiceType(typeof(T), () => new T());

    /// <summary>A service made by a factory of its own (tests hand in prepared instances).</summary>
    public static void Register<T>(string name, Func<T> factory) where T : class => Types[name] = new ServiceType(typeof(T), factory);

    public static ServiceType? Resolve(string name) => Types.GetValueOrDefault(name);

    public static IReadOnlyCollection<string> Names => Types.Keys;

    public sealed record ServiceType(Type Type, Func<object> Create)
    {
        public bool IsComponent => typeof(Korvessa.Engine.Component).IsAssignableFrom(Type);
    }
}
