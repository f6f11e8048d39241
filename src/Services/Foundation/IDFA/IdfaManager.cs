/*
 * Runs the consent exchange over a bridge component that the constructor creates. Init skips the
 * exchange when an answer is stored under CONSENT_KEY or the bridge already has a real id;
 * otherwise it asks, and OnConsentAnswered stores the answer, reports it and raises OnInitialized.
 * Callers can also ask through AskUserConsentIfNeeded, which hands the answer to them alone and
 * stores nothing under CONSENT_KEY.
 */
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.IDFA;

/// <summary>
/// Obtains the advertising id and records whether the player lets it be used for tracking, as
/// analytics events, a user property and a stored answer. On this platform the exchange ends
/// inside <see cref="Init"/>.
/// </summary>
public sealed class IdfaManager : IServiceAsync
{
    public const string CONSENT_KEY = "IDFA_CONSENT_ANSWERED";

    private readonly IdfaInternalManager _instanceIdfaManager;
    private IIdfaReporter? _reporter;
    private DataCacheLocal? _dataCacheLocal;

    public IdfaManager()
    {
        var holder = new SceneObject("~Velgor.IDFA.IdfaInternalManager");
        EngineObject.DontDestroyOnLoad(holder);
        _instanceIdfaManager = holder.AddComponent<IdfaInternalManager>();
    }

    /// <summary>Finds where the exchange is reported (set by the catalogue); nothing is reported while it gives null.</summary>
    public static Func<IIdfaReporter?> Reporter { get; set; } = static () => null;

    public event ServiceInitializedHandler? OnInitialized;

    /// <summary>
    /// A null from Reporter is not kept, so each use asks again until there is a reporter; that one
    /// then stays, even if Reporter is replaced.
    /// </summary>
    private IIdfaReporter? Reports => _reporter ??= Reporter();

    private DataCacheLocal DataCache =>
        _dataCacheLocal ??= ServicesManager.Instance?.GetService<DataCacheLocal>() ?? throw new InvalidOperationException("The data cache is not available.");

    public ServiceStatus Init()
    {
        _instanceIdfaManager.InitNative();
        if (!DataCache.HasDataKey(CONSENT_KEY))
        {
            var idfa = _instanceIdfaManager.GetIdfa();
            if (_instanceIdfaManager.IsDefaultIdfa(idfa))
            {
                Reports?.SendEvent("idfa consent shown", 1f);
                // The bridge calls back before it returns, so OnInitialized is raised before the
                // caller sees IN_PROGRESS: handlers must be subscribed before Init.
                _instanceIdfaManager.AskUserConsent(OnConsentAnswered);
                return ServiceStatus.IN_PROGRESS;
            }

            Reports?.SendEvent("idfa consent skipped", 1f, new Dictionary<string, object?> { ["consent"] = nameof(USER_CONSENT.NotSubmitted) });
        }

        OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
    }

    public string GetIdfa() => _instanceIdfaManager.GetIdfa();

    public bool IsUserLat(string? idfa)
    {
        if (string.IsNullOrEmpty(idfa)) idfa = GetIdfa();
        return _instanceIdfaManager.IsDefaultIdfa(idfa);
    }

    public void AskUserConsentIfNeeded(Action<USER_CONSENT>? callback, bool force)
    {
        // The bridge answers NotSubmitted (-1), not NotDetermined (0), so without force the
        // callback gets NotSubmitted and no request is made.
        var consent = _instanceIdfaManager.GetUserConsent();
        if (consent == USER_CONSENT.NotDetermined || force)
        {
            Reports?.SendEvent("idfa consent show", 1f);
            _instanceIdfaManager.AskUserConsent(callback);
            return;
        }

        callback?.Invoke(consent);
    }

    public USER_CONSENT GetUserConsent() => _instanceIdfaManager.GetUserConsent();

    private void OnConsentAnswered(USER_CONSENT consent)
    {
        // Stored as the enum's number, Denied as 2. The key's presence alone keeps later Init
        // calls from asking, whatever the answer was.
        DataCache.SetInt(CONSENT_KEY, (int)consent);
        Reports?.SendEvent("idfa consent response", 1f, new Dictionary<string, object?> { ["consent"] = consent.ToString() });
        Reports?.SetUserProperty("idfa consent", consent.ToString());
        OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
    }
}
