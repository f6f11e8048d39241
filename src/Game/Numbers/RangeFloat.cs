using Korvessa.Engine;

namespace Korvessa.Game;

public sealed class RangeFloat
{
    public float Min;
    public float Max;

    public RangeFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Uniform in [Min, Max], both ends included, from the shared generator.</summary>
    public float Random() => SharedRandom.Range(Min, Max);
}
