/*
 * Throws short particle bursts into the scene for explosions and dust. Each effect makes a root
 * under the current battlefield, or without a parent when there is none, adds its bursts as
 * children and schedules the root's destruction, which takes the bursts with it. The bursts share
 * one emitter setup, which other callers can also use and then trigger themselves.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One-shot effects: explosions (fire, smoke and sparks) and dust, each gone after a few seconds.</summary>
public static class BattleEffects
{
    /// <summary>
    /// Seconds until an effect's root is destroyed. It must outlast the longest particle life
    /// below, 1.2 for the smoke, or particles would vanish in mid-flight.
    /// </summary>
    public const float Lifetime = 3f;

    public static void Explosion(Vector3 position, float size)
    {
        var root = new SceneObject("Explosion", BattleField.Current?.transform);
        root.transform.position = position;
        Burst(root.transform, 18, 0.45f, 4f * size, 0.45f * size, new Color(1f, 0.62f, 0.18f), new Color(1f, 0.2f, 0.05f, 0f), -0.2f, 80f);
        Burst(root.transform, 10, 1.2f, 1.2f * size, 0.7f * size, new Color(0.35f, 0.33f, 0.3f, 0.8f), new Color(0.6f, 0.6f, 0.6f, 0f), -0.05f, 60f, 1.8f);
        // Spark speed grows with the explosion's size, but the sparks themselves stay 0.08 wide.
        Burst(root.transform, 14, 0.7f, 7f * size, 0.08f, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.5f, 0.1f, 0f), 1f, 70f);
        EngineObject.Destroy(root, Lifetime);
    }

    public static void Dust(Vector3 position, float width)
    {
        var root = new SceneObject("Dust", BattleField.Current?.transform);
        root.transform.position = position;
        Burst(root.transform, 12, 0.9f, 1.5f, 0.35f * width, new Color(0.78f, 0.7f, 0.52f, 0.7f), new Color(0.8f, 0.75f, 0.6f, 0f), -0.02f, 85f, 2f);
        EngineObject.Destroy(root, Lifetime);
    }

    /// <summary>
    /// An emitter on <paramref name="go"/> that throws <paramref name="count"/> particles at once each time it
    /// plays; callers set what differs (duration, gravity, end colour and size).
    /// </summary>
    public static ParticleEmitter OneShotEmitter(SceneObject go, int count, float lifetime, float speed, float size, Color start, float cone)
    {
        var emitter = go.AddComponent<ParticleEmitter>();
        // Starting is left to the caller, so the values set after this method returns are in place
        // before the first particle.
        emitter.playOnAwake = false;
        emitter.loop = false;
        emitter.duration = 0.05f;
        emitter.rateOverTime = 0f;
        emitter.bursts.Add(new ParticleEmitter.Burst(0f, count));
        emitter.startLifetime = lifetime;
        emitter.startSpeed = speed;
        emitter.startSize = size;
        emitter.startColor = start;
        emitter.coneAngle = cone;
        emitter.maxParticles = count;
        return emitter;
    }

    /// <summary>
    /// The grow factor multiplies the start size by the end of life: the default 0.3 shrinks a
    /// particle, while 1.8 takes smoke of 0.7 to 1.26.
    /// </summary>
    private static void Burst(Transform parent, int count, float lifetime, float speed, float size, Color start, Color end, float gravity, float cone, float grow = 0.3f)
    {
        var go = new SceneObject("Burst", parent);
        // A quarter turn back about X points the emitter's local +Z straight up.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var emitter = OneShotEmitter(go, count, lifetime, speed, size, start, cone);
        emitter.endColor = end;
        emitter.endSizeFactor = grow;
        emitter.gravityModifier = gravity;
        emitter.Play();
    }
}
