using System.Numerics;

namespace Korvessa.Engine;

/// <summary>One live particle, as the host draws it (a camera-facing square of <see cref="size"/>).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public Color startColor;
    public float size;
    public float startSize;
    public float age;
    public float lifetime;
}
