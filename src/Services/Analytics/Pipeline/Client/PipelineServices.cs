/*
 * Gathers the pipeline client's outside dependencies into one object whose members can each be
 * replaced at construction. FromLocator fills it in two ways: four services are looked up once,
 * immediately, while identity, advertising id and location sit behind delegates that look up their
 * service when called. Members it leaves unset keep their defaults.
 */
using System.Runtime.InteropServices;
using Korvessa.Engine;
using Velgor.AppId;
using Velgor.DataCacheLocalNS;
using Velgor.GeoLocation;
using Velgor.Identifier;
using Velgor.IDFA;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;
using Velgor.Utils;

namespace Velgor.Services.Analytics;

/// <summary>
/// Everything the pipeline client reads from other services, taken from the locator at its start
/// unless a test supplies its own.
/// </summary>
public sealed class PipelineServices
{
    /// <summary>
    /// This and the next three are fixed at construction: if the locator has no such service at
    /// that moment, they stay null for the life of the object.
    /// </summary>
    public DataCacheLocal? DataCache { get; init; }
    public MainThreadExecutor? Executor { get; init; }
    public SessionUtilities? Sessions { get; init; }
    public ApplicationIdService? ApplicationId { get; init; }
    /// <summary>
    /// A delegate rather than a value, so each call reads the current id; null means none is known
    /// yet, and callers must expect it.
    /// </summary>
    public Func<string?> UserId { get; init; } = static () => null;
    public Func<string?> DeviceId { get; init; } = static () => null;
    public Func<string?> Idfa { get; init; } = static () => null;
    public Func<GeoLocationData?> Location { get; init; } = static () => null;
    // The machine's name is the player's own choice of words: it is never sent.
    public Func<string> DeviceModel { get; init; } = static () => Application.platform + " " + RuntimeInformation.OSArchitecture;
    public Func<string> OperatingSystem { get; init; } = static () => RuntimeInformation.OSDescription;

    /// <summary>The clock of batch windows, client time stamps and location pacing.</summary>
    public TimeProvider Clock { get; init; } = DeviceClock.Provider;

    /// <summary>
    /// The pattern also yields false while there is no ServicesManager instance, so this can be
    /// asked at any point of the start.
    /// </summary>
    public Func<bool> ServicesReady { get; init; } = static () => ServicesManager.Instance is { IsInitialized: true };
    public Action<Action> WhenServicesReady { get; init; } = static action => ServicesManagerEvents.OnServicesInitialized += action;

    public static PipelineServices FromLocator()
    {
        var locator = ServicesManager.Instance;
        // These locals are captured by the lambdas below and live as long as them; UserId and
        // DeviceId share the one identity.
        IdentityManager? identity = null;
        IdfaManager? idfa = null;
        GeoLocationService? geo = null;
        // The lambdas read ServicesManager.Instance again instead of using locator, so a manager
        // that appears later is still found. The ??= keeps a service once found but not a null, so
        // a failed lookup is repeated at the next call.
        return new PipelineServices
        {
            DataCache = locator?.GetService<DataCacheLocal>(true),
            Executor = locator?.GetService<MainThreadExecutor>(true),
            Sessions = locator?.GetService<SessionUtilities>(true),
            ApplicationId = locator?.GetService<ApplicationIdService>(true),
            UserId = () => (identity ??= ServicesManager.Instance?.GetService<IdentityManager>(true))?.UserId,
            DeviceId = () => (identity ??= ServicesManager.Instance?.GetService<IdentityManager>(true))?.DeviceIdentifier,
            Idfa = () => (idfa ??= ServicesManager.Instance?.GetService<IdfaManager>(true))?.GetIdfa(),
            Location = () => (geo ??= ServicesManager.Instance?.GetService<GeoLocationService>(true))?.GeoLocationData,
        };
    }
}
