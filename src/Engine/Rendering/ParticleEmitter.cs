using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// A particle effect: particles leave the emitter in a cone around its forward axis, fall with
/// <see cref="gravityModifier"/> × gravity, and fade from their start colour and size to the end ones over their
/// lifetime. Emission runs at <see cref="rateOverTime"/> and in bursts while playing; <see cref="Emit(int)"/> adds
/// particles at any time. Simulated in game time after Update; the host draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public readonly record struct Burst(float time, int count);

    private static readonly List<ParticleEmitter> _enabledEmitters = [];

    private Particle[] _particles = new Particle[16];
    private float _playTime;
    private float _emissionCarry;
    private uint _randomState = 0x9E3779B9u;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public float startLifetime { get; set; } = 1f;
    public float startSpeed { get; set; } = 5f;
    public float startSize { get; set; } = 0.2f;
    public Color startColor { get; set; } = Color.white;

    /// <summary>The colour a particle ends its life with (multiplied into its start colour).</summary>
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>The size at the end of life as a share of the start size.</summary>
    public float endSizeFactor { get; set; } = 1f;

    public float gravityModifier { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Half angle of the emission cone in degrees (0 = straight along forward).</summary>
    public float coneAngle { get; set; } = 25f;

    public int maxParticles { get; set; } = 200;

    /// <summary>World-space particles stay where they were emitted when the emitter moves.</summary>
    public bool worldSpace { get; set; } = true;

    public List<Burst> bursts { get; } = [];

    public bool isPlaying { get; private set; }

    /// <summary>True while playing and inside its emission time (not only running out old particles).</summary>
    public bool isEmitting => isPlaying && (loop || _playTime < duration);

    public int particleCount { get; private set; }

    /// <summary>The live particles (positions in world space, or local when not <see cref="worldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, particleCount);

    public static IReadOnlyList<ParticleEmitter> All => _enabledEmitters;

    public void Play()
    {
        if (isPlaying) return;
        isPlaying = true;
        _playTime = 0f;
        _emissionCarry = 0f;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => particleCount = 0;

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(default);
    }

    public void Emit(EmitParams parameters, int count = 1)
    {
        for (int i = 0; i < count; i++) Spawn(parameters);
    }

    protected override void OnEnable()
    {
        if (!_enabledEmitters.Contains(this)) _enabledEmitters.Add(this);
        _randomState ^= (uint)GetInstanceID() * 2654435761u;
        if (playOnAwake && !isPlaying) Play();
    }

    protected override void OnDisable()
    {
        _enabledEmitters.Remove(this);
        Stop(clear: true);
    }

    internal static void UpdateAll(float dt)
    {
        for (int i = _enabledEmitters.Count - 1; i >= 0; i--)
        {
            if (i >= _enabledEmitters.Count) continue;
            try
            {
                _enabledEmitters[i].Simulate(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Reset() => _enabledEmitters.Clear();

    private void Simulate(float dt)
    {
        if (isPlaying) RunEmission(dt);
        var gravity = Physics.gravity * gravityModifier;
        for (int i = particleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--particleCount];
                continue;
            }

            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.color = Color.LerpUnclamped(p.startColor, p.startColor * endColor, t);
            p.size = p.startSize * Mathf.LerpUnclamped(1f, endSizeFactor, t);
        }

        if (isPlaying && !loop && _playTime >= duration && particleCount == 0) isPlaying = false;
    }

    private void RunEmission(float dt)
    {
        float before = _playTime;
        if (!loop && before >= duration) return;
        _playTime += dt;
        float emitting = dt;
        if (loop && _playTime >= duration)
        {
            FireBursts(before, duration);
            _playTime -= duration;
            FireBursts(0f, _playTime);
        }
        else
        {
            if (!loop) emitting = MathF.Min(dt, duration - before);
            FireBursts(before, loop ? _playTime : MathF.Min(_playTime, duration + 1e-6f));
        }

        _emissionCarry += rateOverTime * emitting;
        int whole = (int)_emissionCarry;
        _emissionCarry -= whole;
        Emit(whole);
    }

    /// <summary>Bursts whose time lies in [from, to).</summary>
    private void FireBursts(float from, float to)
    {
        foreach (var burst in bursts)
        {
            if (burst.time >= from && burst.time < to) Emit(burst.count);
        }
    }

    private void Spawn(EmitParams o)
    {
        if (particleCount >= maxParticles) return;
        if (particleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        var rotation = transform.rotation;
        var direction = Vector3.Transform(ConeDirection(), rotation);
        var origin = worldSpace ? transform.position : Vector3.Zero;
        ref var p = ref _particles[particleCount++];
        p.position = o.position ?? origin;
        p.velocity = o.velocity ?? (worldSpace ? direction : ConeDirection()) * startSpeed;
        p.startColor = p.color = o.startColor ?? startColor;
        p.startSize = p.size = o.startSize ?? startSize;
        p.lifetime = MathF.Max(1e-3f, o.startLifetime ?? startLifetime);
        p.age = 0f;
    }

    private Vector3 ConeDirection()
    {
        float angle = coneAngle * Mathf.Deg2Rad * MathF.Sqrt(NextFloat());
        float around = NextFloat() * 2f * MathF.PI;
        return new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
    }

    private float NextFloat()
    {
        _randomState ^= _randomState << 13;
        _randomState ^= _randomState >> 17;
        _randomState ^= _randomState << 5;
        return (_randomState & 0xFFFFFF) / (float)0x1000000;
    }
}
