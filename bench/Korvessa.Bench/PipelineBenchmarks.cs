using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Velgor;
using Velgor.Analytics;
using Velgor.DataCacheLocalNS;
using Velgor.Services.Analytics;
using Velgor.Session.Utilities;

namespace Korvessa.Bench;

/// <summary>
/// 10,000 game events through the hub into the pipeline's batches, ten events a frame, with the
/// publish faked as an instant success. The work queues are drained between frames (as the
/// hub's own benchmark does), so the figure is the pipeline's work, not the frame loop's. The "being sent" list is written and the store
/// flushed once every 60 frames; the store lives on a memory file system so the figure is CPU, not disk latency. The publish gets the
/// body's bytes and copies nothing: the HTTP hand-over's own copy of the body is not in the figure.
/// The retained memory after a run is printed: it is bounded by the batch limits.
/// </summary>
[MemoryDiagnoser]
public class PipelineBenchmarks
{
    public const int Events = 10_000;
    private const int EventsPerFrame = 10;

    private readonly Dictionary<string, object?> _parameters = new()
    {
        ["LevelIdx"] = 12, ["SectionIdx"] = 3, ["LevelPlayTime"] = 55.5f, ["Panel"] = "PanelB", ["SessionIndex"] = 7,
    };

    private readonly TimeProvider _clock = TimeProvider.System;
    private AnalyticsCenter _hub = null!;
    private VelalyticsClient _client = null!;
    private string _folder = null!;
    private int _published;
    private readonly StepContext _context = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(_context);
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _folder = Directory.CreateDirectory(Path.Combine(root, "korvessa-bench-pipeline-" + Guid.NewGuid().ToString("N"))).FullName;
        DataFolder.Set(_folder);
        PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.FileName));
        var executor = new SceneObject("MainThreadExecutor").AddComponent<MainThreadExecutor>();
        var dataCache = new DataCacheLocal();
        dataCache.Init();
        var sessions = new SessionUtilities { Clock = _clock, DataCache = dataCache, Executor = executor };
        sessions.Init();
        _client = new VelalyticsClient
        {
            Services = new PipelineServices
            {
                DataCache = dataCache, Executor = executor, Sessions = sessions, Clock = _clock,
                UserId = static () => "user-1", DeviceId = static () => "device-1", Idfa = static () => "idfa-1",
                ServicesReady = static () => true, WhenServicesReady = static action => action(),
            },
            Settings = new PipelineSettings { publishBaseUrl = "http://127.0.0.1:9", authBaseUrl = "http://127.0.0.1:9" },
            Credentials = new PipelineCredentials { projectId = "bench", clientEmail = "bench@example", keyFile = "none", keyPassword = "none" },
            TokenSource = static () => Task.FromResult(Velgor.Cloud.Sdk.Google.GoogleJsonWebToken.EMPTY_TOKEN_META_DATA),
            RetryDelay = static _ => new TaskCompletionSource().Task,
            PublishOverride = (_, _) =>
            {
                _published++;
                return Task.FromResult(true);
            },
        };
        AnalyticsProviderConfig.Instance = new AnalyticsProviderConfig { configurations = [new GoogleVelalyticsConfig()] };
        _hub = new AnalyticsCenter([() => _client]) { Clock = _clock, Sessions = sessions };
        _hub.Init();
        EngineLoop.StepFrames(3);
        _context.Drain();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var batches = _client.EventBatches!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var retained = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// pipeline: {_published} publishes; open batch {batches.OpenBatchCount} items, being sent {batches.BeingSentCount}, failed {batches.FailedCount}; managed heap after the runs {retained / 1024} KiB");
        _hub.ResetService();
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(null);
        PreferenceStore.Unload();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Divide the mean by 10,000 for the cost of one event.</summary>
    [Benchmark(OperationsPerInvoke = Events)]
    public void TenThousandEventsIntoBatches()
    {
        for (var sent = 0; sent < Events; sent += EventsPerFrame)
        {
            for (var i = 0; i < EventsPerFrame; i++) _hub.SendEvent("SectionCleared", 55.5f, _parameters, null);
            _context.Drain();
            EngineLoop.Step(1f / 60f);
        }
    }

    /// <summary>The queues' thread between frames: everything posted runs when drained.</summary>
    private sealed class StepContext : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback, object?)> _posted = new();

        public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

        public void Drain()
        {
            while (_posted.TryDequeue(out var next)) next.Item1(next.Item2);
        }
    }
}
