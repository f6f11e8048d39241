/*
 * Sets up the static state that the ads, consent and game code share, replaces time, network and
 * SDK with controlled ones, and puts it back in Dispose. A single FakeTimeProvider feeds the ads
 * clock, the game time and the SDK, and Run moves it together with the engine loop, so tests
 * should advance time through Run. The constructor starts no services: a test creates them itself,
 * or calls LoadBootScene or StartGameWithRewardedReady.
 */
using Korvessa.Services;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.NoAds;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.Ads;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Game.Tests;

/// <summary>Scene 0 with the executor, data cache, consent and ads services over the scripted stand-in SDK.</summary>
public sealed class AdsGameFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the clocks in place
    /// before the fixture swaps them; Dispose puts them back.
    /// </summary>
    private readonly TimeProvider _previousTime = AdsClock.Time;
    private readonly Func<float> _previousGameTime = AdsClock.GameTime;
    private readonly DateTimeOffset _start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public AdsGameFixture(bool inEurope, Action<MediationSdkSettings>? sdk = null)
    {
        // Stops awaits started on this thread from capturing the test runner's context and
        // resuming outside the engine's steps.
        SynchronizationContext.SetSynchronizationContext(null);
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        // A new temporary folder for each fixture keeps preferences saved by one test out of the
        // next.
        PreferenceStore.Open(Path.Combine(Directory.CreateTempSubdirectory("korvessa-ads-game-").FullName, "prefs.json"));
        Time = new FakeTimeProvider(_start);
        AdsClock.Time = Time;
        AdsClock.GameTime = () => (float)(Time.GetUtcNow() - _start).TotalSeconds;
        GeolocationBridgeStandIn.InEuropeOverride = inEurope;
        GDPRBridge.ResetForTests();
        GDPRConfig.Instance = new GDPRConfig { PopUpPrefab = "GDPRPopUp" };
        VelgorGDPRProvider.ViewFactory = new HeadlessGDPRViewFactory();
        var settings = new MediationSdkSettings { callbackThread = CallbackThread.Inline, startDelaySeconds = 0.5f };
        // Runs after the defaults and before the SDK is built, so a test can override either of
        // them.
        sdk?.Invoke(settings);
        Sdk = new MediationSdk(settings, Time);
        MediationSdk.Current = Sdk;
        var config = Resources.Load<AdsConfigProvider>("Ads/AdsConfig");
        config.splashScreenAdsLoadingTimeout = 0;
        AdsConfigProvider.SetInstance(config);
        AdsEvents.ResetForTests();
        AdsAnalytics.Sink = new NullSink();
        NoAdsManager.ResetForTests();
        AdsProviders.Restore();
        // The facade asks for a network; the tests must not depend on the machine having one.
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public FakeTimeProvider Time { get; }
    public MediationSdk Sdk { get; }

    public static readonly string[] Services =
    [
        "Velgor.MainThreadExecutor, MainThreadExecutor",
        "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal",
        "Velgor.Services.ExternalServices.GDPR.GDPRManager, GDPR",
        "Velgor.Services.Monetization.Ads.AdsManager, AdsManager",
    ];

    /// <summary>Scene 1 started in <paramref name="folder"/> over the services, played until a rewarded ad is ready.</summary>
    public static AdsGameFixture StartGameWithRewardedReady(string folder)
    {
        var f = new AdsGameFixture(inEurope: false);
        DataFolder.Set(folder);
        TutorialSaves.WriteFreshSaveUnlessOne(folder);
        Reachability.Override = NetworkReachability.NotReachable; // no configuration download
        var holder = new SceneObject("Services");
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, AdsGameFixture.Services);
        holder.SetActive(true);
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, GameControllerSettings.Load()));
        // Additive loading leaves the scene that holds the services in place.
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        // Allows up to 100 frames of 0.1 s, 10 s in all; the pattern also keeps waiting while
        // Instance is null.
        for (var i = 0; i < 100 && GameController.Instance is not { Initialized: true }; i++) f.Run(0.1, 0.1);
        Assert.True(GameController.Instance!.Initialized);
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        for (var i = 0; i < 200 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
        Assert.True(AdManager.IsRewardedReady);
        return f;
    }

    public void LoadBootScene()
    {
        var settings = new ServicesManagerSettings(false, Services);
        SceneManager.Register(BootScene.BuildIndex, BootScene.SceneName, s => BootScene.Build(s, settings));
        // An empty scene stands at index 1, so the boot flow can load it, and GameSceneLoaded can
        // see it, without building the game.
        SceneManager.Register(1, "Main", _ => { });
        SceneManager.LoadScene(BootScene.BuildIndex, LoadSceneMode.Single);
    }

    public void Run(double seconds, double step = 0.05)
    {
        // The small tolerance absorbs rounding: ten additions of 0.1 come to just under 1, which
        // would otherwise cost an eleventh step. A remainder is rounded up, so 0.12 s at 0.05
        // takes three steps.
        for (double t = 0; t < seconds - 1e-9; t += step)
        {
            // Time moves first, so timers that fall due fire before the frame and the frame sees
            // the new time.
            Time.Advance(TimeSpan.FromSeconds(step));
            EngineLoop.Step((float)step);
        }
    }

    public bool GameSceneLoaded => SceneManager.GetSceneByBuildIndex(1) is { isLoaded: true };

    public void Dispose()
    {
        // The services are reset first, while the SDK and settings they were started with are
        // still in place; a test may have created none, hence the null checks.
        if (ServicesManager.Instance is { } locator)
        {
            locator.GetService<AdsManager>(true)?.ResetService();
            locator.GetService<GDPRManager>(true)?.ResetService();
        }
        Velgor.Analytics.AnalyticsConsent.IsGranted = null!;
        // Leave no scripted SDK, settings or answers behind for the next test class.
        MediationSdk.ResetCurrent();
        AdScreenTemplates.Clear();
        AdsProviders.Restore();
        AdsEvents.ResetForTests();
        NoAdsManager.ResetForTests();
        GDPRBridge.ResetForTests();
        GDPRConfig.Instance = null!;
        VelgorGDPRProvider.ViewFactory = new CanvasGDPRViewFactory();
        AdsClock.Time = _previousTime;
        AdsClock.GameTime = _previousGameTime;
        AdsAnalytics.Sink = null;
        GeolocationBridgeStandIn.InEuropeOverride = null;
        AdsConfigProvider.SetInstance(null);
        Reachability.Override = null;
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
    }

    /// <summary>
    /// Accepts analytics calls and drops them, so the ads code has a sink to write to during tests.
    /// </summary>
    private sealed class NullSink : IAdsAnalyticsSink
    {
        public void SendEvent(string key, float value, IReadOnlyDictionary<string, object?> parameters) { }
        public void SetUserProperty(string key, object? value) { }
    }
}
