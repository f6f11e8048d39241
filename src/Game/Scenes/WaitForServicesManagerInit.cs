using System.Collections;
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game;

/// <summary>
/// The boot component of scene 0: fits the boot canvas to the screen, waits until the services are
/// ready, then loads scene 1 beside scene 0. The splash stays up until the game hides it.
/// </summary>
public sealed class WaitForServicesManagerInit : Behaviour
{
    public const int GameSceneIndex = 1;
    private const float ReferenceAspect = 16f / 9f;

    private static WaitForServicesManagerInit? _instance;

    public SceneObject? _toDeactivate;
    public CanvasScaler? _canvasScaler;

    private bool _loadRequested;
    private SceneLoadOperation? _gameSceneLoad;
    private Velgor.Services.ExternalServices.GDPR.GDPRManager? _consentService;

    static WaitForServicesManagerInit()
    {
        EngineLoop.AddResetHandler(() => _instance = null);
    }

    public static WaitForServicesManagerInit? Instance => Exists(_instance) ? _instance : null;

    /// <summary>Extra readiness signals (the consent service's) call this; the first call wins.</summary>
    public void OnReadySignal() => RequestLoad();

    public void HideSplashScreen() => _toDeactivate?.SetActive(false);

    /// <summary>Starts the wait-and-load task again.</summary>
    public void Init() => StartRoutine(WaitAndLoad());

    /// <summary>Width-match for screens taller than 16:9, height-match for wider ones.</summary>
    public static float? MatchFor(int screenWidth, int screenHeight)
    {
        var ratio = (float)screenHeight / screenWidth;
        if (ratio > ReferenceAspect) return 0f;
        if (ratio < ReferenceAspect) return 1f;
        return null;
    }

    protected override void Awake()
    {
        _instance = this;
        if (_canvasScaler is not null && MatchFor(Screen.width, Screen.height) is { } match) _canvasScaler.matchWidthOrHeight = match;
    }

    protected override void Start()
    {
        var locator = ServicesManager.Instance;
        if (locator is { IsInitialized: true })
        {
            RequestLoad();
            return;
        }

        // The consent service's event is not replayed, so the locator's event (whose late handlers
        // run at once) is always listened to as well: the boot never waits for ever.
        ServicesManagerEvents.OnServicesInitialized += OnServicesInitialized;
        ListenToConsentService(locator);
    }

    protected override void OnDestroy()
    {
        ServicesManagerEvents.OnServicesInitialized -= OnServicesInitialized;
        if (_consentService is not null) _consentService.OnInitialized -= OnConsentServiceInitialized;
    }

    // The game may load once consent is settled; a consent service that reported before the boot
    // started listening is seen through its flag.
    private void ListenToConsentService(ServicesManager? locator)
    {
        var consent = locator?.GetService<Velgor.Services.ExternalServices.GDPR.GDPRManager>(true);
        if (consent is null) return;
        if (consent.HasReported)
        {
            OnReadySignal();
            return;
        }
        _consentService = consent;
        consent.OnInitialized += OnConsentServiceInitialized;
    }

    private void OnConsentServiceInitialized(IServiceAsync service, ServiceStatus status)
    {
        if (_consentService is not null) _consentService.OnInitialized -= OnConsentServiceInitialized;
        _consentService = null;
        OnReadySignal();
    }

    private void OnServicesInitialized()
    {
        ServicesManagerEvents.OnServicesInitialized -= OnServicesInitialized;
        RequestLoad();
    }

    private void RequestLoad()
    {
        if (_loadRequested || !this) return;
        _loadRequested = true;
        StartRoutine(WaitAndLoad());
    }

    private IEnumerator WaitAndLoad()
    {
        yield return WaitForEndOfFrame.Instance;
        // A load already on its way counts as loaded: two waits ending in one frame load it once.
        if (_gameSceneLoad is { isDone: false } || SceneManager.GetSceneByBuildIndex(GameSceneIndex) is not null) yield break;
        _gameSceneLoad = SceneManager.LoadSceneAsync(GameSceneIndex, LoadSceneMode.Additive);
    }
}
