/*
 * Gives pipeline tests a complete installation in one process, with time and frames under the
 * test's control. The constructor resets global state, opens the preferences in the folder and
 * starts the services; a test then builds a client with Client, starts it through Hub, and drives
 * everything with the stepping methods. Much of the state is static, so fixtures must not run at
 * the same time in one process. Restart repeats the start over the same folder, and Dispose puts
 * the global state back and deletes the folder.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor;
using Velgor.Analytics;
using Velgor.BatchProcessor;
using Velgor.Cloud.Sdk.Google;
using Velgor.DataCacheLocalNS;
using Velgor.Date.Utilities;
using Velgor.GeoLocation;
using Velgor.Services.Analytics;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

/// <summary>
/// One installation for a pipeline test: a data folder, the engine's main thread (pumped by each
/// frame), a fake clock, the main-thread executor, the data cache and a session tracker; a hub
/// over the pipeline client, talking to <see cref="FakePubSub"/> with a throw-away key.
/// </summary>
public class PipelineFixture : IDisposable
{
    /// <summary>
    /// Captured by the initializer, before the constructor body installs the engine's context, so
    /// that Dispose can restore it.
    /// </summary>
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    /// <summary>
    /// Hubs made by Hub, remembered so that Restart and Dispose can reset them.
    /// </summary>
    private readonly List<AnalyticsCenter> _hubs = [];

    public PipelineFixture() : this(null)
    {
    }

    /// <summary>Over an existing data folder (a second run of the same installation).</summary>
    public PipelineFixture(string? folder)
    {
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        ServicesManagerEvents.ClearHandlers();
        SessionUtilities.ClearHandlers();
        DateUtilities.ResetForTests();
        DeviceClock.Provider = Clock;
        // Without a folder a new temporary one is made; a given folder keeps its stored
        // preferences. Dispose deletes it in both cases.
        Folder = folder ?? Directory.CreateTempSubdirectory("korvessa-pipeline-").FullName;
        DataFolder.Set(Folder);
        PreferenceStore.Unload();
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        // Comes before the services start, so that they do not meet static state from an earlier
        // test.
        ResetStatics();
        StartServices();
    }

    public string Folder { get; }
    /// <summary>
    /// Stands still until a test advances it, which makes dates and batch windows predictable.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
    public MainThreadExecutor Executor { get; private set; } = null!;
    public DataCacheLocal DataCache { get; private set; } = null!;
    public SessionUtilities Sessions { get; private set; } = null!;
    public Velgor.AppId.ApplicationIdService AppId { get; private set; } = null!;
    /// <summary>
    /// Read through a lambda on each request, so a test can change it after the client is built.
    /// </summary>
    public GeoLocationData? Location { get; set; }

    public PipelineCredentials CredentialsIn(string folder) => new()
    {
        projectId = FakePubSub.ProjectId,
        clientEmail = FakePubSub.ClientEmail,
        keyFile = TestCertificate.Instance.WriteTo(folder),
        keyPassword = TestCertificate.Instance.Password,
    };

    /// <summary>
    /// Takes the service objects of the moment. Restart replaces them, so a client for the second
    /// run must be built after it.
    /// </summary>
    public PipelineServices Services() => new()
    {
        DataCache = DataCache,
        Executor = Executor,
        Sessions = Sessions,
        ApplicationId = AppId,
        UserId = static () => "user-1",
        DeviceId = static () => "device-1",
        Idfa = static () => "idfa-1",
        Location = () => Location,
        DeviceModel = static () => "Test Rig",
        OperatingSystem = static () => "TestOS 1",
        Clock = Clock,
        ServicesReady = static () => true,
        WhenServicesReady = static action => action(),
    };

    /// <summary>A pipeline client towards the server, with token retries that wait for nothing.</summary>
    public VelalyticsClient Client(FakePubSub? server, List<int>? retryWaits = null) => new()
    {
        Services = Services(),
        Settings = new PipelineSettings
        {
            publishBaseUrl = server?.BaseUrl ?? "http://127.0.0.1:9",
            authBaseUrl = server?.BaseUrl ?? "http://127.0.0.1:9",
        },
        Credentials = server is null ? null : CredentialsIn(Folder),
        RetryDelay = ms =>
        {
            // Notes the wait that was asked for and then waits only 1 ms, so a test can check the
            // retry delays without sitting through them.
            retryWaits?.Add(ms);
            return Task.Delay(1);
        },
    };

    /// <summary>A started hub whose only provider is the client.</summary>
    public AnalyticsCenter Hub(VelalyticsClient client, GoogleVelalyticsConfig? config = null)
    {
        // Set for each hub before Init, because ResetStatics clears it.
        AnalyticsProviderConfig.Instance = new AnalyticsProviderConfig { configurations = [config ?? new GoogleVelalyticsConfig()] };
        var hub = new AnalyticsCenter([() => client]) { Clock = Clock, Sessions = Sessions };
        // Listed before Init, so a hub whose start throws is still reset at the end.
        _hubs.Add(hub);
        hub.Init();
        return hub;
    }

    /// <summary>Steps frames, with short real pauses for the sockets, until the condition holds.</summary>
    public static void StepUntil(Func<bool> condition, double seconds = 5, string what = "the condition")
    {
        // Measured in real time, since the fake clock would never reach a deadline by itself. The
        // condition is tested first, so one that already holds returns without a frame.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not hold in time.");
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public static void StepFrames(int frames) => EngineLoop.StepFrames(frames);

    /// <summary>
    /// The player plays on: one event per batch window until the condition holds. A failed batch
    /// is retried after a later batch goes through, so this is how stored batches drain.
    /// </summary>
    public void PlayOnUntil(AnalyticsCenter hub, VelalyticsClient client, Func<bool> condition, string eventName = "play on", double seconds = 8)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the stored batches did not drain in time.");
            hub.SendEvent(eventName, 1);
            // This wait has its own limit of 5 seconds, so the whole call can last longer than the
            // given time.
            StepUntil(() => hub.PendingCount == 0 && client.PendingCount == 0, what: "the queues drained");
            StepFrames(1);
            // Moves the fake clock past the batch window; the frames after it let the batch go out
            // and its answer come back.
            Clock.Advance(TimeSpan.FromSeconds(5));
            // Allows up to 40 frames per window but stops as soon as the condition holds, so no
            // needless event is sent.
            for (var i = 0; i < 40 && !condition(); i++)
            {
                EngineLoop.Step(1f / 60f);
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>The program ends and starts again over the same data folder.</summary>
    public void Restart()
    {
        // Hubs are reset and preferences saved before the unload, so that the reopened store reads
        // what the first run left. The fake clock is not reset: the second run starts at the time
        // the first one reached.
        foreach (var hub in _hubs) hub.ResetService();
        _hubs.Clear();
        PreferenceStore.Save();
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        ServicesManagerEvents.ClearHandlers();
        SessionUtilities.ClearHandlers();
        PreferenceStore.Unload();
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        ResetStatics();
        StartServices();
    }

    public virtual void Dispose()
    {
        foreach (var hub in _hubs) hub.ResetService();
        ResetStatics();
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        ServicesManagerEvents.ClearHandlers();
        SessionUtilities.ClearHandlers();
        DateUtilities.ResetForTests();
        DeviceClock.Provider = TimeProvider.System;
        // Has to follow ResetStatics, which sets the override to a reachable network.
        Reachability.Override = null;
        PreferenceStore.Unload();
        // Deleted after the store is unloaded; a folder that cannot be removed does not fail the
        // test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    private void StartServices()
    {
        // The session tracker is given the executor and the data cache, so these two come first.
        Executor = new SceneObject("MainThreadExecutor").AddComponent<MainThreadExecutor>();
        DataCache = new DataCacheLocal();
        DataCache.Init();
        Sessions = new SessionUtilities { Clock = Clock, DataCache = DataCache, Executor = Executor };
        Sessions.Init();
        AppId = new Velgor.AppId.ApplicationIdService();
        AppId.Init();
    }

    private static void ResetStatics()
    {
        GoogleJsonWebToken.Reset();
        VelalyticsDataCache.ResetShared();
        StandardEventServices.Reset();
        BatchClock.Override = null;
        AnalyticsProviderConfig.Instance = null!;
        AnalyticsCenter.lastLevelStarted = -1;
        AnalyticsCenter.lastModeNameStarted = null;
        AnalyticsCenter.lastOpenedMenuName = null;
        // Pretends that there is a local network, so results do not depend on the machine's own
        // connection.
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
