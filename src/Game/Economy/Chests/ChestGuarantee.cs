namespace Korvessa.Game;

/// <summary>At least this many cards of a rarity, by campaign level.</summary>
public sealed class ChestGuarantee
{
    public Polynomial MinAmount = new();
    public CardDefinition.RarityLevel Rarity;

    public int GetMinAmount(int level) => MinAmount.Evaluate(level - 1);
}
