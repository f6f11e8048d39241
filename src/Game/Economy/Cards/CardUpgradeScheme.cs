namespace Korvessa.Game;

/// <summary>Upgrade costs of one rarity: entry i costs the upgrade from level i + 1 to i + 2.</summary>
public struct CardUpgradeScheme
{
    public DesignedProgression DuplicatesRequired;
    public DesignedProgression UCCost;
}
