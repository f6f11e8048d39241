namespace Korvessa.Game;

/// <summary>A designed table by level; past its end the last entry repeats.</summary>
public struct DesignedProgression
{
    public int[] Values;

    public DesignedProgression(params int[] values) => Values = values;

    public readonly int Evaluate(int x) => Values[Math.Min(x, Values.Length - 1)];
}
