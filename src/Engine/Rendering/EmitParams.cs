using System.Numerics;

namespace Korvessa.Engine;

/// <summary>Overrides for <see cref="ParticleEmitter.Emit(EmitParams, int)"/>; unset fields take the emitter's settings.</summary>
public struct EmitParams
{
    public Vector3? position;
    public Vector3? velocity;
    public Color? startColor;
    public float? startSize;
    public float? startLifetime;
}
