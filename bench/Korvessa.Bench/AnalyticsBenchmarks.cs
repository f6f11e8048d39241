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
    private readonly Dictionary<string, object?> parameters = new()
    {
        ["LevelIdx"] = 12, ["SectionIdx"] = 3, ["LevelPlayTime"] = 55.5f, ["Panel"] = "PanelB", ["SessionIndex"] = 7,
    };

    private readonly StepContext context = new();
    private readonly DiscardingProvider provider = new();
    private AnalyticsCenter hub = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("korvessa-bench-analytics-").FullName;
        DataFolder.Set(folder);
        SynchronizationContext.SetSynchronizationContext(context);
        hub = new AnalyticsCenter([() => provider]);
        hub.Init();
        context.Drain();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        hub.ResetService();
        SynchronizationContext.SetSynchronizationContext(null);
        PreferenceStore.Unload();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SendEventToOneProvider()
    {
        hub.SendEvent("SectionCleared", 55.5f, parameters, DiscardingProvider.Names);
        context.Drain();
    }

    [Benchmark]
    public string? HarmonizeName() => StringHarmonization.HarmonizeString("SectionCleared:LevelIdx:SectionIdx");

    private sealed class DiscardingProvider : AnalyticsProvider, IAnalyticsEventEmitter
    {
        public static readonly IReadOnlyList<string> Names = ["Discard"];

        public override bool IsReady => true;
        public override string Name => "Discard";
        public override bool CanRunOnPlatform => true;
        public override void Init(AnalyticsConfigTemplate? config) => _queueManager.UnlockQueue();
        public override void BridgeProcessor(AnalyticsObject item) => item.ReturnToPool();
    }

    /// <summary>The main thread of the benchmark: queue steps run when drained.</summary>
    private sealed class StepContext : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback, object?)> posted = new();

        public override void Post(SendOrPostCallback d, object? state) => posted.Enqueue((d, state));

        public void Drain()
        {
            while (posted.TryDequeue(out var next)) next.Item1(next.Item2);
        }
    }
}
