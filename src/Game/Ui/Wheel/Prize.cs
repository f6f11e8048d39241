namespace Korvessa.Game;

/// <summary>One prize of the wheel: minutes of fast-forward, hard currency, or a soldier's merge level.</summary>
public sealed class Prize
{
    public enum PrizeType
    {
        FastForward = 0,
        HC = 1,
        Unit = 2,
    }

    public int Amount;
    public PrizeType Type;

    public Prize()
    {
    }

    public Prize(int amount, PrizeType type)
    {
        Amount = amount;
        Type = type;
    }

    public override string ToString() => Type + " " + Amount;
}
