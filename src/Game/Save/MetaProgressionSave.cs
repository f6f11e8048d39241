using System.ComponentModel;

namespace Korvessa.Game;

/// <summary>Progression of a campaign across its levels.</summary>
public class MetaProgressionSave
{
    public int CurrentLevel = 1;
    public int CurrentLevelIndex;

    [DefaultValue(true)]
    public bool Onboarding = true;

    public List<CardUpgrade> CardsUpgrades = [];
    public long UpgradeCurrencyBalance;
    public MetaExpectation MetaProgress = new();
    public int HighestMergedUnitLevel;
    public LimitedSupplyFreeStuffSave WheelSupply = new();
    public LimitedSupplyFreeStuffSave ChestSupply = new();

    /// <summary>
    /// Adds copies of a card; true when the card was not owned before. The record only counts:
    /// <see cref="CardUtility.GainCard"/> tells the tutorial and the card's listeners.
    /// </summary>
    public bool AddCard(string id, int count)
    {
        if (GetCardUpgrade(id) is { } owned)
        {
            owned.Duplicates += count;
            return false;
        }

        CardsUpgrades.Add(new CardUpgrade(id, count));
        return true;
    }

    public CardUpgrade? GetCardUpgrade(string id)
    {
        foreach (var card in CardsUpgrades)
        {
            if (card.AssociatedID == id) return card;
        }

        return null;
    }
}
