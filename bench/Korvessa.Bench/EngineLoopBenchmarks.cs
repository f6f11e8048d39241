using BenchmarkDotNet.Attributes;
using Korvessa.Engine;

namespace Korvessa.Bench;

/// <summary>One headless frame with 2,000 scene objects whose behaviour has a trivial Update (goal: under 1 ms).</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    public sealed class Trivial : Behaviour
    {
        public int Count;

        protected override void Update() => Count++;
    }

    [Params(2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (int i = 0; i < Objects; i++) new SceneObject($"o{i}").AddComponent<Trivial>();
        EngineLoop.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame() => EngineLoop.Step(1f / 60f);
}
