/*
 * Runs the consent flow from loading the stored answers to reporting the start. Init creates the
 * popup provider and takes one of three paths: a player in Europe whose consent is needed gets the
 * popup, and the start is reported when it closes; one whose consent is not needed finishes at
 * once; elsewhere the answers are set to accepted without asking. The paths meet in
 * OnGDPRInitialized, whose private callback sets HasReported and raises OnInitialized. New answers
 * go through OnUserConsentChanged, which updates the shared UserData, tells the listeners and
 * saves.
 */
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.Analytics;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>
/// The consent service: asks players in Europe through the popup, keeps their answers in the
/// data cache, and tells the ads service, the analytics hub and the boot scene.
/// </summary>
public sealed class GDPRManager : IServiceAsync, IServiceTimeoutOverride
{
    /// <summary>
    /// The member names serve as keys: ToString() of a target is what UserData is asked with, so a
    /// renamed member no longer matches answers kept under its old name.
    /// </summary>
    public enum CONSENT_TARGET
    {
        ANALYTICS = 0,
        ADS = 1,
        COPPA = 2,
        ALREADY_READ = 3,
    }

    public const string CONSENT_CACHE_KEY = "consent_key_cache";

    private UserData _userData = new();
    private IPopUpProvider? _provider;
    private DataCacheLocal? _dataCacheLocal;
    private MainThreadExecutor? _mainThreadExecutor;
    private bool _notificationShown;
    /// <summary>
    /// Stays false until stored answers are found or Init has run; until then AnalyticsAllowed
    /// looks in the cache again on each call.
    /// </summary>
    private bool _userDataLoaded;

    public event ServiceInitializedHandler? OnInitialized;

    public static event GDPRConsentChangedDelegate? OnConsentChanged;
    public static event GDPRInitializedDelegate? OnGDPRInitialized;
    public static event GDPRPopUpShownDelegate? OnPopUpShown;
    public static event GDPROnPopUpClosedDelegate? OnPopUpClosed;

    public int InitTimeoutDelay => -1;

    /// <summary>The start has reported (consent settled, or failed); the boot may look here when it comes late.</summary>
    public bool HasReported { get; private set; }

    public bool IsGDPRNeeded => _userData.IsGDPRNeeded;
    public bool IsGDPRNotFullyAccepted => _userData.NotAllAccepted;
    public UserData UserData => _userData;
    public IPopUpProvider? Provider => _provider;

    private DataCacheLocal? DataCache => _dataCacheLocal ??= ServicesManager.Instance?.GetService<DataCacheLocal>(false);
    private MainThreadExecutor? Executor => _mainThreadExecutor ??= ServicesManager.Instance?.GetService<MainThreadExecutor>(false);

    public GDPRManager()
    {
        // The hub starts before this service: from the moment the services exist it lets items
        // out only while the player's analytics answer (stored, or given in the popup) is "accepted".
        AnalyticsConsent.IsGranted = AnalyticsAllowed;
    }

    private bool AnalyticsAllowed()
    {
        if (!_userDataLoaded)
        {
            var stored = ServicesManager.Instance?.GetService<DataCacheLocal>(true)?.GetObject<UserData>(CONSENT_CACHE_KEY);
            if (stored is not null) _userData = stored;
            _userDataLoaded = stored is not null;
        }
        return GetUserConsent(CONSENT_TARGET.ANALYTICS) == CONSENT_TYPE.ACCEPTED;
    }

    public ServiceStatus Init()
    {
        _userData = DataCache?.GetObject<UserData>(CONSENT_CACHE_KEY) ?? new UserData();
        _userDataLoaded = true;

        if (IsGDPRNeeded && !VelgorGDPRProvider.HasTemplate(GDPRConfig.Instance.PopUpPrefab))
        {
            Log.Error("[GDPRManager.Init] No GDPR popup selected in the GDPRConfig!");
            // Without a popup template the player cannot be asked, so the start ends as failed.
            // The flag is set before the event, so a listener that reads it sees true.
            HasReported = true;
            OnInitialized?.Invoke(this, ServiceStatus.FAILURE);
            return ServiceStatus.FAILURE;
        }
        // A repeated Init leaves here, before the handlers below are added a second time.
        // ResetService clears the field, which allows a full start again.
        if (_provider is not null) return ServiceStatus.SUCCESS;

        var provider = new VelgorGDPRProvider();
        _provider = provider;
        provider.OnPopUpClosed += OnProviderPopUpClosed;
        if (OnPopUpShown is { } shown) provider.OnPopUpShown += shown;
        provider.OnProviderChangedConsent += OnUserConsentChanged;
        OnGDPRInitialized += OnGDPRInitializedCallback;

        if (GDPRBridge.Instance.IsUserInEurope)
        {
            if (IsGDPRNeeded)
            {
                // Subscribed before the popup is shown, so a close during that call is not missed,
                // and after OnProviderPopUpClosed, so OnPopUpClosed listeners hear of the close
                // before the start is reported.
                provider.OnPopUpClosed += OnProviderInitPopUpClosed;
                ShowPopUp("Init", false);
                return ServiceStatus.IN_PROGRESS;
            }
            CheckIfDisplayNotification();
        }
        else
        {
            foreach (var target in new[] { CONSENT_TARGET.ADS, CONSENT_TARGET.COPPA, CONSENT_TARGET.ANALYTICS, CONSENT_TARGET.ALREADY_READ })
                OnUserConsentChanged(target, CONSENT_TYPE.ACCEPTED);
        }

        // Reaches OnGDPRInitializedCallback, which raises OnInitialized with SUCCESS before this
        // method returns IN_PROGRESS: the result comes through the event, not the return value.
        OnGDPRInitialized?.Invoke();
        return ServiceStatus.IN_PROGRESS;
    }

    public void ResetService()
    {
        if (_provider is not null)
        {
            _provider.OnPopUpClosed -= OnProviderPopUpClosed;
            _provider.OnPopUpClosed -= OnProviderInitPopUpClosed;
            _provider.OnProviderChangedConsent -= OnUserConsentChanged;
        }
        OnGDPRInitialized -= OnGDPRInitializedCallback;
        _provider = null;
        HasReported = false;
    }

    public CONSENT_TYPE GetUserConsent(CONSENT_TARGET key) => _userData.GetConsent(key.ToString());

    public CONSENT_TYPE GetUserConsent(string key) => _userData.GetConsent(key);

    public void ShowPopUp(string location) => ShowPopUp(location, true);

    public void ShowPopUp(string location, bool force)
    {
        if (!GDPRBridge.Instance.IsUserInEurope || _provider is null) return;
        GDPREvents.PopUpShow(true, location);
        if (force) _provider.ReShowPopUp(location);
        else _provider.ShowInitPopUp(location);
    }

    /// <summary>
    /// Removes the stored copy; the answers in _userData stay in force until the next Init reads
    /// the cache again.
    /// </summary>
    public void ClearCache() => DataCache?.DeleteKey(CONSENT_CACHE_KEY);

    private void OnUserConsentChanged(CONSENT_TARGET key, CONSENT_TYPE consentType)
    {
        var oldConsent = GetUserConsent(key);
        // When SetConsent returns false the work ends here: no analytics event, no listener call
        // and no save.
        if (!_userData.SetConsent(key.ToString(), consentType)) return;
        GDPREvents.ConsentChange(key, consentType);
        OnConsentChanged?.Invoke(key, oldConsent, consentType);
        if (DataCache is { } cache)
        {
            cache.SetObject(CONSENT_CACHE_KEY, _userData);
            cache.Save();
        }
    }

    private void OnProviderPopUpClosed()
    {
        CheckIfDisplayNotification();
        OnPopUpClosed?.Invoke();
    }

    private void OnProviderInitPopUpClosed()
    {
        // Runs for one close; a popup opened again later must not report the start a second time.
        if (_provider is not null) _provider.OnPopUpClosed -= OnProviderInitPopUpClosed;
        CheckIfDisplayNotification();
        OnGDPRInitialized?.Invoke();
    }

    private void OnGDPRInitializedCallback()
    {
        OnGDPRInitialized -= OnGDPRInitializedCallback;
        HasReported = true;
        OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
    }

    // Once per run: a reminder that shows again after its own close would keep the game covered
    // until the player accepted everything.
    private void CheckIfDisplayNotification()
    {
        void Step()
        {
            // Checked when the step runs, not when it is handed over. Closing the first popup
            // calls CheckIfDisplayNotification from two handlers, so two steps can be waiting; the
            // first sets the flag and the second stops here.
            if (_notificationShown || !_userData.NotAllAccepted || _provider is null) return;
            _notificationShown = true;
            _provider.ShowNotification();
        }

        if (Executor is { } executor) executor.ExecuteInUpdate(Step);
        else Step();
    }
}
