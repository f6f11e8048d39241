namespace Korvessa.Game;

/// <summary>What a player is expected to own at this point of the campaign: the chests add to it, the level balancing reads it.</summary>
public class MetaExpectation
{
    public double UpgradeCurrency;
    public List<CardExpectation> Cards = [];
    public int MissionLevel = 1;

    /// <summary>The modulators the expected cards give (until the expectation's own folding lands: none).</summary>
    public Dictionary<string, double> ComputeModulators(CardsDeck deck) => new(StringComparer.Ordinal);

    public void AddExpectation(string cardId, float value)
    {
        foreach (var entry in Cards)
        {
            if (entry.Id != cardId) continue;
            entry.Expectation += value;
            return;
        }

        Cards.Add(new CardExpectation(cardId, value));
    }
}
