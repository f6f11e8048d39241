using Korvessa.Engine;
using Velgor.Analytics;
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
    private AnalyticsCenter? _analyticsCenter;
    private DataCacheLocal? _dataCacheLocal;

    public IdfaManager()
    {
        Korvessa.Services.AdvertisingIdRetriever.EnsureRegistered();
        var holder = new SceneObject("~Velgor.IDFA.IdfaInternalManager");
        EngineObject.DontDestroyOnLoad(holder);
        _instanceIdfaManager = holder.AddComponent<IdfaInternalManager>();
    }

    public event ServiceInitializedHandler? OnInitialized;

    private AnalyticsCenter? Analytics => _analyticsCenter ??= ServicesManager.Instance?.GetService<AnalyticsCenter>(true);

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
                Analytics?.SendEvent("idfa consent shown", 1f);
                _instanceIdfaManager.AskUserConsent(OnConsentAnswered);
                return ServiceStatus.IN_PROGRESS;
            }

            Analytics?.SendEvent("idfa consent skipped", 1f, new Dictionary<string, object?> { ["consent"] = nameof(USER_CONSENT.NotSubmitted) });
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
        var consent = _instanceIdfaManager.GetUserConsent();
        if (consent == USER_CONSENT.NotDetermined || force)
        {
            Analytics?.SendEvent("idfa consent show", 1f);
            _instanceIdfaManager.AskUserConsent(callback);
            return;
        }

        callback?.Invoke(consent);
    }

    public USER_CONSENT GetUserConsent() => _instanceIdfaManager.GetUserConsent();

    private void OnConsentAnswered(USER_CONSENT consent)
    {
        DataCache.SetInt(CONSENT_KEY, (int)consent);
        Analytics?.SendEvent("idfa consent response", 1f, new Dictionary<string, object?> { ["consent"] = consent.ToString() });
        Analytics?.SetUserProperty("idfa consent", consent.ToString());
        OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
    }
}
