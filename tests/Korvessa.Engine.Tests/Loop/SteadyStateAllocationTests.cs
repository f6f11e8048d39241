/*
 * Guards the rule that a running frame allocates no managed memory. Each test builds a busy scene,
 * and AllocatedOver then warms it up and compares the thread's allocation counter before and after
 * a run of frames. Setup may allocate freely, as it happens before the first reading. The counter
 * covers the calling thread only, so work done on other threads would not show.
 */
using System.Collections;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

/// <summary>Once running, a frame must not allocate: the loop, routines and tweens reuse what they have.</summary>
public sealed class SteadyStateAllocationTests : EngineTestBase
{
    /// <summary>
    /// Uses the per-frame update, the fixed step and an endless routine at once, so one object
    /// exercises all three paths.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public int Frames;

        protected override void Start() => StartRoutine(Tick());

        protected override void Update() => Frames++;

        protected override void FixedUpdate() => transform.localPosition += Vector3.UnitX * 0.001f;

        private static IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// Returns the bytes allocated by this thread over the given frames. The ten frames before the
    /// first reading absorb one-time costs, which would otherwise make the result non-zero.
    /// </summary>
    private static long AllocatedOver(int frames)
    {
        EngineLoop.StepFrames(10); // warm up: starts, first compactions, JIT
        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineLoop.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Frames_with_behaviours_fixed_steps_and_routines_allocate_nothing()
    {
        for (int i = 0; i < 200; i++) new SceneObject($"o{i}").AddComponent<Spinner>();
        Assert.Equal(0, AllocatedOver(120));
    }

    [Fact]
    public void Animators_particles_and_rigid_bodies_allocate_nothing_per_frame()
    {
        var controller = new AnimatorController("c");
        var layer = controller.AddLayer("Base");
        // The clip's callback is created once here and captures nothing, so calling it each frame
        // needs no new object.
        layer.AddState("Idle", new AnimationClip("idle", 1f, true, (a, t, w) => a.transform.localScale = new Vector3(1f + t * w)));
        layer.AddState("Hop", new AnimationClip("hop", 0.3f, false)).next = "Idle";
        layer.transitions.Add(new AnimatorTransition { to = "Hop", condition = a => a.GetFloat("Jump") > 0.5f, durationSeconds = 0.05f });
        for (int i = 0; i < 20; i++)
        {
            var go = SceneObject.CreatePrimitive(PrimitiveType.Cube, $"u{i}");
            go.transform.position = new Vector3(i, 3, 0);
            go.AddComponent<Animator>().controller = controller;
            var fx = go.AddComponent<ParticleEmitter>();
            fx.rateOverTime = 30f;
            // At 30 particles a second the cap of 64 limits how far the buffers can grow, so the
            // warm-up below can reach their final size.
            fx.maxParticles = 64;
            go.AddComponent<Rigidbody>().AddForce(new Vector3(1, 2, 0), ForceMode.Impulse);
        }

        EngineLoop.StepFrames(120); // particle buffers reach their size
        Assert.Equal(0, AllocatedOver(120));
    }

    [Fact]
    public void Four_hundred_running_tweens_allocate_nothing_per_frame()
    {
        float sink = 0f;
        var colour = Color.white;
        // Each pass starts four tweens, which makes the 400 checked below. Their closures are
        // created here, before measuring starts.
        for (int i = 0; i < 100; i++)
        {
            var t = new SceneObject($"t{i}").transform;
            // A loop count of -1 repeats without end. With durations of 0.7 to 1.3 seconds, single
            // runs could finish during the measurement and leave less to measure.
            Tweens.Move(t, new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
            Tweens.Scale(t, 2f, 0.7f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
            Tweens.Float(() => sink, v => sink = v, 5f, 0.9f).SetLoops(-1, LoopType.Incremental).SetLink(t.sceneObject);
            Tweens.Colour(() => colour, c => colour = c, Color.red, 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic);
        }

        Assert.Equal(400, Tweens.LiveCount);
        Assert.Equal(0, AllocatedOver(120));
    }
}
