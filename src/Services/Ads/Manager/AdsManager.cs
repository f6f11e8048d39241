/*
 * Starts the ad provider and routes the game's requests to the mechanism of each ad format. Init
 * checks the configuration, picks a provider, creates the mechanisms and passes on the consent,
 * then leaves the rest to a background task. That task starts the provider, begins the first loads
 * and reports the outcome through OnInitialized. Until the mechanisms exist, the show and hide
 * methods answer with a retryable failure instead of throwing.
 */
using Korvessa.Engine;
using Velgor.Extensions;
using Velgor.NoAds;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.Ads;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Services.ExternalServices.Analytics;
using Velgor.Services.Monetization.AdType;

namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// The ads service: one provider bridge, a mechanism per format, and the small API the game
/// uses (ready, show, hide). Its start runs in the background and reports once.
/// </summary>
public sealed partial class AdsManager : IServiceAsync, IServiceTimeoutOverride
{
    private AdsConfigProvider? _adsConfigProvider;
    private AbstractAdsProvider? _adsProvider;
    private BannerTypeMechanism? _bannerMechanism;
    private InterstitialTypeMechanism? _interMechanism;
    private RewardedTypeMechanism? _rewardedMechanism;
    /// <summary>
    /// Volatile because the background start may write these flags on another thread than the one
    /// reading them.
    /// </summary>
    private volatile bool _isInitializing;
    private volatile bool _isInitialized;
    /// <summary>
    /// 0 until the outcome of the current start has been reported, then 1. It is an int so that
    /// Interlocked can swap it.
    /// </summary>
    private int _reported;

    public event ServiceInitializedHandler? OnInitialized;

    public AdsConfigProvider? AdsConfigProvider => _adsConfigProvider;
    public AbstractAdsProvider? AdsProvider => _adsProvider;
    public bool IsInitialized => _isInitialized;
    public int InitTimeoutDelay => -1;

    internal BannerTypeMechanism? BannerMechanism => _bannerMechanism;
    internal InterstitialTypeMechanism? InterstitialMechanism => _interMechanism;
    internal RewardedTypeMechanism? RewardedMechanism => _rewardedMechanism;

    /// <summary>
    /// Returns SUCCESS or IN_PROGRESS without starting again when a start is done or running.
    /// Otherwise the real outcome comes later through OnInitialized, except for a failure found
    /// here, which is both reported and returned.
    /// </summary>
    public ServiceStatus Init()
    {
        if (_isInitialized) return ServiceStatus.SUCCESS;
        if (_isInitializing) return ServiceStatus.IN_PROGRESS;
        _isInitializing = true;
        // Reopens the single report, so that a new start after a failure or a reset can announce
        // its own result.
        _reported = 0;

        AdScreens.RegisterDefaults();
        _adsConfigProvider = AdsConfigProvider.Instance;
        if (!CheckConfiguration(_adsConfigProvider))
        {
            Log.Error("[AdsManager.Init] The configuration is not correctly setup");
            return FailStart();
        }

        ServicesManagerEvents.OnServicesInitialized += OnGameStart;
        NoAdsManager.OnNoAdsEnabled += OnNoAdsEnabled;
        AdsEvents.Init();

        _adsProvider = DefineActiveProvider();
        if (_adsProvider is null)
        {
            Log.Error("[AdsManager.Init] You have no provider bridge imported!");
            return FailStart();
        }

        // Created before the background start, which uses them for the first loads.
        _bannerMechanism = new BannerTypeMechanism(this, _adsProvider);
        _interMechanism = new InterstitialTypeMechanism(this, _adsProvider);
        _rewardedMechanism = new RewardedTypeMechanism(this, _adsProvider);

        // A missing consent service counts as no consent.
        var gdpr = ServicesManager.Instance?.GetService<GDPRManager>(false);
        var consent = gdpr?.GetUserConsent(GDPRManager.CONSENT_TARGET.ADS) ?? GDPREvents.CONSENT_TYPE.UNKNOWN;
        // Set before the provider starts. Only ACCEPTED gives true, so UNKNOWN counts as a
        // refusal.
        _adsProvider.SetUserConsent(consent == GDPREvents.CONSENT_TYPE.ACCEPTED);

        // Runs on the calling thread up to the first wait that is not already complete, so
        // listeners may hear the result before Init returns.
        StartInBackground().HandleBackgroundException();
        return ServiceStatus.IN_PROGRESS;
    }

    public void ResetService()
    {
        _isInitializing = false;
        _isInitialized = false;
        // Must come before the reference is dropped below.
        _adsProvider?.Detach();
        _adsConfigProvider = null;
        _adsProvider = null;
        ServicesManagerEvents.OnServicesInitialized -= OnGameStart;
        NoAdsManager.OnNoAdsEnabled -= OnNoAdsEnabled;
    }

    /// <summary>
    /// Both screens must exist as templates; the first missing one is logged and fails the start.
    /// </summary>
    private static bool CheckConfiguration(AdsConfigProvider config)
    {
        if (!AdScreenTemplates.Exists(config.LoadingScreenPrefab))
        {
            Log.Error("ADS CONFIG : NO PREFAB HAS BEEN FOUND FOR THE LOADING SCREEN");
            return false;
        }
        if (!AdScreenTemplates.Exists(config.RewardWaitingScreenPrefab))
        {
            Log.Error("ADS CONFIG : NO PREFAB HAS BEEN FOUND FOR THE REWARD WAITING SCREEN");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Clears the flags before reporting, so that a listener may call Init again.
    /// </summary>
    private ServiceStatus FailStart()
    {
        _isInitializing = false;
        _isInitialized = false;
        Report(ServiceStatus.FAILURE);
        return ServiceStatus.FAILURE;
    }

    /// <summary>
    /// With several bridges registered, the first one is used after a warning; with none the result
    /// is null and Init fails.
    /// </summary>
    private static AbstractAdsProvider? DefineActiveProvider()
    {
        var factories = AdsProviders.All;
        if (factories.Count > 1)
            Log.Warning("YOU HAVE MORE THAN ONE PROVIDER BRIDGE. Please make sure to clean you project (packages and symbols).");
        if (factories.Count == 0)
        {
            Log.Error("YOU HAVE NO PROVIDER BRIDGE. Please make sure to clean you project (packages and symbols).");
            return null;
        }
        return factories[0]();
    }

    /// <summary>
    /// A bridge that throws, answers false or runs out of time all end as started = false and a
    /// reported FAILURE. The report comes last, after the wait for the first loads.
    /// </summary>
    private async Task AsyncInit()
    {
        var provider = _adsProvider!;
        AdsEvents.InitializeAdProvider(AdsEvents.INIT_STATE.START, provider.Name);
        bool started;
        try
        {
            started = await StartProvider(provider).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A bridge that cannot start is a failed start, not a usable service.
            Log.Warning("[AdsManager.OnInitFailed] : " + e);
            started = false;
        }
        AdsEvents.InitializeAdProvider(started ? AdsEvents.INIT_STATE.DONE : AdsEvents.INIT_STATE.FAILED, provider.Name);
        // Set before the loads, so IsInitialized is already true while the first ads are still
        // loading.
        _isInitialized = started;
        if (started) await LoadAdsOnStart().ConfigureAwait(false);
        _isInitializing = false;
        Report(started ? ServiceStatus.SUCCESS : ServiceStatus.FAILURE);
    }

    /// <summary>The bridge's start, bounded so that a silent SDK cannot hold the service chain for ever.</summary>
    private async Task<bool> StartProvider(AbstractAdsProvider provider)
    {
        var start = provider.Init(this);
        var limit = _adsConfigProvider!.ProviderStartTimeout;
        // A limit of zero or less means waiting for the bridge without a bound.
        if (limit <= 0) return await start.ConfigureAwait(false);
        // The limit is in seconds: 2.5 gives a delay of 2500 ms.
        var timeout = AdsClock.Delay((int)(limit * 1000));
        // When start wins, it is awaited again to get its result or rethrow its exception. When
        // the delay wins, the bridge's task is not cancelled, but its result is no longer used.
        if (await Task.WhenAny(start, timeout).ConfigureAwait(false) == start) return await start.ConfigureAwait(false);
        Log.Warning($"[AdsManager.Init] The ad provider {provider.Name} did not start within {limit} s");
        return false;
    }

    /// <summary>
    /// Starts a load for each format that has an ad unit, then waits only until the first of them
    /// ends, well or badly, or the splash timeout passes. The other loads go on in the background.
    /// </summary>
    private async Task LoadAdsOnStart()
    {
        var provider = _adsProvider!;
        var loads = new List<Task>();
        if (provider.IsInterstitialIdSetup()) loads.Add(_interMechanism!.LoadAd());
        if (provider.IsRewardedIdSetup()) loads.Add(_rewardedMechanism!.LoadAd());
        if (provider.IsBannerIdSetup()) loads.Add(_bannerMechanism!.LoadAd());
        // Needed because WhenAny does not rethrow a load's exception, so each load gets its own
        // handler.
        foreach (var load in loads) load.HandleBackgroundException();
        // Ends up in OnInitFailed by way of StartInBackground. Without this check, a lone timeout
        // would be waited out for nothing, or WhenAny would throw on an empty list.
        if (loads.Count == 0) throw new InvalidOperationException("No ad unit is set up: nothing to load on start");
        var timeout = _adsConfigProvider!.SplashScreenAdsLoadingTimeout;
        // With a timeout of zero or less no delay is added, and the wait lasts until a load ends.
        if (timeout > 0) loads.Add(AdsClock.Delay((int)(timeout * 1000)));
        await Task.WhenAny(loads).ConfigureAwait(false);
    }

    // The start's fault handler, run where the fault happens rather than on a pool thread.
    private async Task StartInBackground()
    {
        try
        {
            await AsyncInit().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            OnInitFailed(e);
        }
    }

    /// <summary>
    /// A throwing bridge is already handled in AsyncInit and does not get here. What does, such as
    /// having no ad unit to load, is logged and reported as SUCCESS, so the services waiting on
    /// this one can go on.
    /// </summary>
    private void OnInitFailed(Exception fault)
    {
        Log.Warning("[AdsManager.OnInitFailed] : " + fault);
        Report(ServiceStatus.SUCCESS);
    }

    private void Report(ServiceStatus status)
    {
        // Exchange returns the old value, so the first caller sees 0 and goes on, while later ones
        // see 1 and leave. This holds even when two threads report at once.
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        // The locator runs on the main thread; the start may end on an SDK thread.
        if (MainThread.IsMainThread) OnInitialized?.Invoke(this, status);
        else MainThread.Post(() => OnInitialized?.Invoke(this, status));
    }

    private void OnGameStart() => _interMechanism?.ResetConditionalParametersAfterDisplay();

    /// <summary>
    /// Closes the banner as soon as ads are switched off; before a start there is no mechanism and
    /// nothing happens.
    /// </summary>
    private void OnNoAdsEnabled() => _bannerMechanism?.CloseAd().HandleBackgroundException();

    /// <summary>The format's mechanism; null before a start that found a provider.</summary>
    public AdTypeMechanism? GetMechanism(AD_TYPE adType) => adType switch
    {
        AD_TYPE.REWARDED => _rewardedMechanism,
        AD_TYPE.INTERSTITIAL => _interMechanism,
        AD_TYPE.BANNER => _bannerMechanism,
        _ => throw new ArgumentOutOfRangeException(nameof(adType), adType, null),
    };

    /// <summary>
    /// False when the format has no mechanism yet, but an unsupported type such as CROSS_PROMO
    /// still throws from GetMechanism.
    /// </summary>
    public bool IsAdReady(AD_TYPE adType) => GetMechanism(adType)?.IsAdReady() ?? false;

    /// <summary>
    /// Without a mechanism the status is FAILURE_RETRYABLE, 6, whose lowest bit is 0, so the answer
    /// is false. SUCCESS_REWARD, 5, has that bit set and counts as success.
    /// </summary>
    public bool CanDisplay(AD_TYPE adType) => (GetMechanism(adType)?.CanDisplay() ?? AD_STATUS.FAILURE_RETRYABLE).IsSuccess();

    public Task<AD_STATUS> ShowBanner(string location) =>
        _bannerMechanism?.DisplayAd(location) ?? NotStarted;

    public Task<AD_STATUS> HideBanner() => _bannerMechanism?.CloseAd() ?? NotStarted;

    public Task<AD_STATUS> ShowInterstitial(string location) => _interMechanism?.DisplayAd(location) ?? NotStarted;

    public Task<AD_STATUS> ShowInterstitialAfterWonGame(string location) =>
        _interMechanism?.DisplayAdAfterWonGame(location) ?? NotStarted;

    public Task<AD_STATUS> ShowInterstitialAfterLostGame(string location) =>
        _interMechanism?.DisplayAdAfterLostGame(location) ?? NotStarted;

    public Task<AD_STATUS> ShowInterstitialWithTimerConditionOnly(string location) =>
        _interMechanism?.DisplayAdWithTimerConditionOnly(location) ?? NotStarted;

    public Task<AD_STATUS> ShowRewarded(string location) => _rewardedMechanism?.DisplayAd(location) ?? NotStarted;

    public Task<AD_STATUS> ShowRewarded(string location, Action? rewardedCallBack) =>
        _rewardedMechanism?.DisplayAd(location, rewardedCallBack) ?? NotStarted;

    /// <summary>
    /// These four read the interstitial mechanism's pacing data and fall back to fixed values while
    /// it does not exist.
    /// </summary>
    public float LastTimeAdsSeen => _interMechanism?.LastTimeAdsSeen ?? -1f;
    public float OnGameStartTime => _interMechanism?.OnGameStartTime ?? 0f;
    public int WonGamesCount => _interMechanism?.WonGamesCount ?? 0;
    public int LostGamesCount => _interMechanism?.LostGamesCount ?? 0;

    /// <summary>
    /// A completed task, so callers can await it like a real showing and try again later.
    /// </summary>
    private static Task<AD_STATUS> NotStarted => Task.FromResult(AD_STATUS.FAILURE_RETRYABLE);
}
