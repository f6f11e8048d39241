/*
 * Measures what one analytics event costs from SendEvent until the provider gives its item back to
 * the pool. Setup sends stored data to a temporary folder and makes StepContext the current
 * synchronisation context before the hub is built, so work posted there waits in a plain queue.
 * Each measured call sends one event and then drains that queue on the benchmark's own thread.
 * DiscardingProvider is the only provider and does no delivery, which keeps the figure to the
 * hub's own work.
 */
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Velgor.Analytics;

namespace Korvessa.Bench;

/// <summary>
/// One game event through the hub: queue, normalise, mandatory fields, occurrence counter and the
/// hand-over to a provider. With the pools warm the parameter dictionaries are recycled.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    /// <summary>
    /// Built once and passed to each event, so neither the dictionary nor the boxing of its numbers
    /// counts as measured allocation.
    /// </summary>
    private readonly Dictionary<string, object?> _parameters = new()
    {
        ["LevelIdx"] = 12, ["SectionIdx"] = 3, ["LevelPlayTime"] = 55.5f, ["Panel"] = "PanelB", ["SessionIndex"] = 7,
    };

    private readonly StepContext _context = new();
    private readonly DiscardingProvider _provider = new();
    private AnalyticsCenter _hub = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("korvessa-bench-analytics-").FullName;
        DataFolder.Set(_folder);
        SynchronizationContext.SetSynchronizationContext(_context);
        _hub = new AnalyticsCenter([() => _provider]);
        _hub.Init();
        // Runs what Init posted, so that start-up work does not fall into the first measured
        // event.
        _context.Drain();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hub.ResetService();
        SynchronizationContext.SetSynchronizationContext(null);
        PreferenceStore.Unload();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SendEventToOneProvider()
    {
        _hub.SendEvent("SectionCleared", 55.5f, _parameters, DiscardingProvider.Names);
        // Inside the measurement on purpose: without it the posted steps would go uncounted and
        // pile up from call to call.
        _context.Drain();
    }

    [Benchmark]
    public string? HarmonizeName() => StringHarmonization.HarmonizeString("SectionCleared:LevelIdx:SectionIdx");

    private sealed class DiscardingProvider : AnalyticsProvider, IAnalyticsEventEmitter
    {
        /// <summary>
        /// Passed to SendEvent as the provider list; keep its one entry equal to Name.
        /// </summary>
        public static readonly IReadOnlyList<string> Names = ["Discard"];

        public override bool IsReady => true;
        public override string Name => "Discard";
        public override bool CanRunOnPlatform => true;
        /// <summary>
        /// There is no service to wait for, so the queue opens at once and the configuration is
        /// ignored.
        /// </summary>
        public override void Init(AnalyticsConfigTemplate? config) => _queueManager.UnlockQueue();
        public override void BridgeProcessor(AnalyticsObject item) => item.ReturnToPool();
    }

    /// <summary>The main thread of the benchmark: queue steps run when drained.</summary>
    private sealed class StepContext : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback, object?)> _posted = new();

        /// <summary>
        /// The base class would hand the callback to the thread pool; here it only waits for Drain.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

        /// <summary>
        /// Runs until the queue is empty, so callbacks posted by a running callback are executed in
        /// the same call.
        /// </summary>
        public void Drain()
        {
            while (_posted.TryDequeue(out var next)) next.Item1(next.Item2);
        }
    }
}
