namespace Korvessa.Game;

/// <summary>What a player is expected to own; the chest expectation adds to it.</summary>
public partial class MetaExpectation
{
    public double UpgradeCurrency;
    public List<CardExpectation> Cards = [];
    public int MissionLevel = 1;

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
