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

    public void AddCard(string id, int count)
    {
        var owned = GetCardUpgrade(id);
        if (owned is not null)
        {
            owned.Duplicates += count;
        }
        else
        {
            CardsUpgrades.Add(new CardUpgrade(id, count));
            TutorialHooks.OnNewCardGained?.Invoke(id);
        }

        CardUtility.CallForUpdate(id);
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
