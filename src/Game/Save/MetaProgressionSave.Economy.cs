namespace Korvessa.Game;

/// <summary>The part of the progression record the economy reads; the saved-state code extends it.</summary>
public partial class MetaProgressionSave
{
    public int CurrentLevel = 1;
    public List<CardUpgrade> CardsUpgrades = [];
    public long UpgradeCurrencyBalance;
}
