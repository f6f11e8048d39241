/*
 * Swaps the process-wide clocks, settings, factories and sinks that the ads and consent libraries
 * read for controllable ones, and puts them back in Dispose. The constructor only prepares: a test
 * can still adjust things until it calls StartServices, and after that Run, RunUntil or Await make
 * time pass. Because the replaced state is static, two fixtures must not be alive at once. The
 * recorders at the end collect analytics calls and screen lifetimes under locks, so they can be
 * read and written from different threads.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.DataCacheLocalNS;
using Velgor.NoAds;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.Ads;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

/// <summary>
/// A real service locator with the executor, the data cache, the consent service and the ads
/// service over a scripted stand-in SDK, driven by a fake clock and the engine's manual step.
/// </summary>
public sealed class AdsServicesFixture : IDisposable
{
    public const string GdprName = "Velgor.Services.ExternalServices.GDPR.GDPRManager, GDPR";
    public const string AdsName = "Velgor.Services.Monetization.Ads.AdsManager, AdsManager";

    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// fixture replaced them.
    /// </summary>
    private readonly TimeProvider _previousTime = AdsClock.Time;
    private readonly Func<float> _previousGameTime = AdsClock.GameTime;
    private readonly DateTimeOffset _start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public AdsServicesFixture(bool inEurope = false, Action<MediationSdkSettings>? sdk = null, Action<AdsConfigProvider>? config = null,
        string? dataFolder = null)
    {
        // Continuations must not hop to the test runner's context: the fake clock drives them inline.
        SynchronizationContext.SetSynchronizationContext(null);
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        // A folder handed in lets a second fixture read what an earlier one saved; otherwise a new
        // one guarantees that no old answers are found.
        DataFolderPath = dataFolder ?? Directory.CreateTempSubdirectory("korvessa-ads-").FullName;
        PreferenceStore.Open(Path.Combine(DataFolderPath, "prefs.json"));

        Time = new FakeTimeProvider(_start);
        AdsClock.Time = Time;
        // Game time is derived from the same fake clock, so the two cannot drift apart: after
        // Advance(0.05 s) it reads 0.05.
        AdsClock.GameTime = () => (float)(Time.GetUtcNow() - _start).TotalSeconds;

        GeolocationBridgeStandIn.InEuropeOverride = inEurope;
        GDPRBridge.ResetForTests();
        GDPRConfig.Instance = new GDPRConfig { PopUpPrefab = "GDPRPopUp" };
        VelgorGDPRProvider.ViewFactory = new HeadlessGDPRViewFactory();

        var sdkSettings = new MediationSdkSettings { callbackThread = CallbackThread.Inline, startDelaySeconds = 0.5f };
        sdkSettings.interstitial.fillDelaySeconds = 1;
        sdkSettings.rewarded.fillDelaySeconds = 1;
        sdkSettings.banner.fillDelaySeconds = 1;
        // Runs after the defaults, so a test can override them, and before the SDK is built from
        // these settings.
        sdk?.Invoke(sdkSettings);
        Sdk = new MediationSdk(sdkSettings, Time);
        MediationSdk.Current = Sdk;

        var adsConfig = Resources.Load<AdsConfigProvider>("Ads/AdsConfig");
        // Zero sets no limit on the wait for first loads: the back-off test relies on it to wait
        // about 5 s. A test that wants the time-out sets it in the config callback.
        adsConfig.splashScreenAdsLoadingTimeout = 0;
        config?.Invoke(adsConfig);
        AdsConfigProvider.SetInstance(adsConfig);
        Config = adsConfig;

        AdScreenTemplates.Register("Ads/LoadingScreen", () => Screens.Create("loading"));
        AdScreenTemplates.Register("Ads/RewardWaitingScreen", () => Screens.Create("waiting"));

        AdsEvents.ResetForTests();
        AdsAnalytics.Sink = Analytics;
        NoAdsManager.ResetForTests();
        AdsProviders.Restore();
        ServiceRegistry.Register<GDPRManager>(GdprName);
        ServiceRegistry.Register<AdsManager>(AdsName);
    }

    public string DataFolderPath { get; }
    public FakeTimeProvider Time { get; }
    public MediationSdk Sdk { get; }
    public AdsConfigProvider Config { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public FakeScreens Screens { get; } = new();
    public ServicesManager? Locator { get; private set; }

    /// <summary>
    /// These three work only after StartServices; before it Locator is null and reading them
    /// throws.
    /// </summary>
    public AdsManager Ads => Locator!.GetService<AdsManager>(true)!;
    public GDPRManager Gdpr => Locator!.GetService<GDPRManager>(true)!;
    public DataCacheLocal Cache => Locator!.GetService<DataCacheLocal>(true)!;

    /// <summary>Creates the locator, which creates and starts the services in list order.</summary>
    public ServicesManager StartServices(params string[]? services)
    {
        services ??= [];
        // With no names given the full chain starts. Its order matters: consent reads its answers
        // from the cache, and the ads need the outcome of the consent.
        var names = services.Length > 0 ? services : new[]
        {
            "Velgor.MainThreadExecutor, MainThreadExecutor",
            "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal",
            GdprName,
            AdsName,
        };
        var holder = new SceneObject("Services");
        // The holder stays inactive until Settings is assigned, so the locator already has its
        // service names when activation starts it.
        holder.SetActive(false);
        var locator = holder.AddComponent<ServicesManager>();
        locator.Settings = new ServicesManagerSettings(false, names);
        holder.SetActive(true);
        Locator = locator;
        return locator;
    }

    /// <summary>Moves the fake clock and the engine together, in small steps.</summary>
    public void Run(double seconds, double step = 0.05)
    {
        // The tolerance absorbs rounding: ten additions of 0.05 give slightly less than 0.5, and
        // without it Run(0.5) would take an eleventh step.
        for (double t = 0; t < seconds - 1e-9; t += step)
        {
            // The clock moves first, so timers due at this moment have fired before the engine
            // runs its frame.
            Time.Advance(TimeSpan.FromSeconds(step));
            EngineLoop.Step((float)step);
        }
    }

    /// <summary>Runs until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 60, double step = 0.05)
    {
        for (double t = 0; t <= maxSeconds; t += step)
        {
            // Checked before time moves, so a condition that already holds costs no step.
            if (condition()) return;
            Time.Advance(TimeSpan.FromSeconds(step));
            EngineLoop.Step((float)step);
            // Continuations of the SDK's pool-thread callbacks need a moment of real time.
            if (Sdk.Settings.callbackThread == CallbackThread.Pool) Thread.Sleep(1);
        }
        Assert.Fail($"condition not reached within {maxSeconds} s");
    }

    public T Await<T>(Task<T> task, double maxSeconds = 60)
    {
        // Blocking on the task would hang, because this thread is the one that moves the fake
        // clock. GetResult then rethrows a failure as it was, without an AggregateException around
        // it.
        RunUntil(() => task.IsCompleted, maxSeconds);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The services subscribe to process-wide events: unhook them before the next case.
        if (Locator is { } locator)
        {
            // The ads go first, in reverse of the start order. A test that started a shorter list
            // may have neither service, hence the null checks.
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
        // The canvas factory is the one left in place between tests; the headless one lasts only
        // as long as a fixture.
        VelgorGDPRProvider.ViewFactory = new CanvasGDPRViewFactory();
        AdsClock.Time = _previousTime;
        AdsClock.GameTime = _previousGameTime;
        AdsAnalytics.Sink = null;
        GeolocationBridgeStandIn.InEuropeOverride = null;
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        AdsConfigProvider.SetInstance(null);
    }
}

/// <summary>What the ads and consent libraries sent to analytics, in order.</summary>
public sealed class RecordingAnalytics : IAdsAnalyticsSink
{
    private readonly Lock _gate = new();
    private readonly List<(string Key, float Value, IReadOnlyDictionary<string, object?> Parameters)> _events = [];
    private readonly List<(string Key, object? Value)> _properties = [];

    public IReadOnlyList<(string Key, float Value, IReadOnlyDictionary<string, object?> Parameters)> Events
    {
        // Returns a copy, so a test can go through the events while new ones are still being
        // added.
        get { lock (_gate) return [.. _events]; }
    }

    public IReadOnlyList<(string Key, object? Value)> Properties
    {
        get { lock (_gate) return [.. _properties]; }
    }

    public IReadOnlyList<string> EventNames => [.. Events.Select(e => e.Key)];

    public void SendEvent(string key, float value, IReadOnlyDictionary<string, object?> parameters)
    {
        // Copies the parameters, so the record keeps their values even if the sender reuses its
        // dictionary.
        lock (_gate) _events.Add((key, value, new Dictionary<string, object?>(parameters)));
    }

    public void SetUserProperty(string key, object? value)
    {
        lock (_gate) _properties.Add((key, value));
    }

    public void Clear()
    {
        lock (_gate)
        {
            _events.Clear();
            _properties.Clear();
        }
    }
}

/// <summary>Screen templates that record their life and whether they were made on the main thread.</summary>
public sealed class FakeScreens
{
    private readonly Lock _gate = new();
    public List<string> Log { get; } = [];
    public int OffMainThread { get; private set; }

    public IAdScreenInstance Create(string name)
    {
        lock (_gate)
        {
            Log.Add("create " + name);
            // Counts screens made or destroyed away from the main thread, so a test can assert on
            // the number instead of failing inside a library callback.
            if (!MainThread.IsMainThread) OffMainThread++;
        }
        return new Screen(this, name);
    }

    private sealed class Screen(FakeScreens owner, string name) : IAdScreenInstance
    {
        public bool IsAlive { get; private set; } = true;

        public void Destroy()
        {
            // Takes the owner's lock, so creations and destructions from different threads end up
            // in one ordered log.
            lock (owner._gate)
            {
                owner.Log.Add("destroy " + name);
                if (!MainThread.IsMainThread) owner.OffMainThread++;
            }
            IsAlive = false;
        }
    }
}
