/*
 * Checks particle emission and line points by advancing the loop and reading the emitter's or
 * line's state. Emitter builds each effect while its object is inactive, because activation is
 * what starts play-on-awake, and the settings must be in place by then. Expected counts follow
 * from rate, burst times and lifetime at 60 frames per second.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class ParticleAndLineTests : EngineTestBase
{
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? setup = null)
    {
        var go = new SceneObject("fx");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        setup?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Plays_on_awake_emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        var e = Emitter(x =>
        {
            x.rateOverTime = 10f;
            x.startLifetime = 0.5f;
        });
        Assert.True(e.isPlaying);
        EngineLoop.StepFrames(30); // 0.5 s at 10 per second
        // Five particles are due in 0.5 s, but the last may still be pending or the oldest just
        // expired, so 4 is accepted too.
        Assert.InRange(e.particleCount, 4, 5);
        // Stopping ends emission but leaves live particles to age; 31 frames are just over their
        // 0.5 s lifetime.
        e.Stop();
        EngineLoop.StepFrames(31);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void One_shot_bursts_fire_once_and_the_emitter_stops_when_empty()
    {
        var e = Emitter(x =>
        {
            x.loop = false;
            x.duration = 1f;
            x.rateOverTime = 0f;
            x.startLifetime = 0.3f;
            x.bursts.Add(new ParticleEmitter.Burst(0f, 12));
            x.bursts.Add(new ParticleEmitter.Burst(0.5f, 3));
        });
        EngineLoop.StepFrames(1);
        Assert.Equal(12, e.particleCount);
        // The time is now 32 / 60 = 0.533 s: the first 12 died at 0.3 s and the burst at 0.5 s has
        // added 3.
        EngineLoop.StepFrames(31);
        Assert.Equal(3, e.particleCount);
        EngineLoop.StepFrames(60);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void Emit_with_overrides_moves_by_its_velocity_and_fades_to_the_end_colour()
    {
        var e = Emitter(x =>
        {
            x.playOnAwake = false;
            x.startLifetime = 1f;
            x.maxParticles = 3;
        });
        e.Emit(new EmitParams { position = new Vector3(1, 2, 3), velocity = new Vector3(0, 0, 2), startColor = Color.red }, 5);
        Assert.Equal(3, e.particleCount); // capped
        EngineLoop.StepFrames(30);
        var p = e.Particles[0];
        // Half a second at 2 units per second moves z from 3 to 4, and half of the 1 s lifetime
        // brings alpha from 1 to 0.5.
        Assert.Equal(4f, p.position.Z, 2);
        Assert.Equal(0.5f, p.color.a, 2);
        Assert.Equal(1f, p.color.r);
    }

    [Fact]
    public void Line_positions_resize_and_convert_to_world_space()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.transform.position = new Vector3(10, 0, 0);
        line.SetPositions([Vector3.Zero, Vector3.UnitY]);
        Assert.Equal(2, line.positionCount);
        line.useWorldSpace = false;
        // With useWorldSpace off, points are relative to the object: (0, 1, 0) shifted by (10, 0,
        // 0).
        Assert.Equal(new Vector3(10, 1, 0), line.GetWorldPosition(1));
        int v = line.Version;
        // Growing the count must keep the existing points and raise Version, so that a reader
        // knows to refresh.
        line.positionCount = 3;
        Assert.Equal(Vector3.UnitY, line.GetPosition(1));
        Assert.True(line.Version > v);
        Assert.Contains(line, LineRenderer.All);
    }
}
