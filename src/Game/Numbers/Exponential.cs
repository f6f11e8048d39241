namespace Korvessa.Game;

/// <summary>Value × Multiplier^x, rounded half to even.</summary>
public struct Exponential
{
    public long Value;
    public int Multiplier;

    public readonly double Evaluate(int x) => Math.Round(Math.Pow(Multiplier, x) * Value, MidpointRounding.ToEven);
}
