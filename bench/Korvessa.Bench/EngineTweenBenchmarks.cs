/*
 * Steps the engine by a sixtieth of a second while 100 groups of four tweens run: move, scale,
 * float and colour. All loop without end, so the load stays at 400 however many frames are
 * measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;

namespace Korvessa.Bench;

/// <summary>One frame with 400 running tweens of mixed kinds (goal: no allocation per frame).</summary>
[MemoryDiagnoser]
public class EngineTweenBenchmarks
{
    /// <summary>
    /// Written by all 100 float tweens; only the cost of the calls matters, not the value.
    /// </summary>
    private float _sink;
    private Color _colour = Color.white;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Tweens.SetCapacity(400, 10);
        for (int i = 0; i < 100; i++)
        {
            var t = new SceneObject($"t{i}").transform;
            Tweens.Move(t, new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
            Tweens.Scale(t, 2f, 0.7f).SetLoops(-1).SetEase(Ease.OutBounce);
            Tweens.Float(() => _sink, v => _sink = v, 5f, 0.9f).SetLoops(-1, LoopType.Incremental).SetLink(t.sceneObject);
            Tweens.Colour(() => _colour, c => _colour = c, Color.red, 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic);
        }

        // Gets the tweens' first frames done before measuring.
        EngineLoop.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void FrameWith400Tweens() => EngineLoop.Step(1f / 60f);
}
