namespace Korvessa.Game;

/// <summary>The outcome of one level balancing: what the report shows and the tests check.</summary>
public sealed class BalancingRun
{
    public string TemplateName = "";
    public int CampaignLevel;
    public float TimeGoalMinutes;

    /// <summary>The goal in seconds and the simulated player's killing times added up.</summary>
    public double TargetSeconds, ActualSeconds;

    /// <summary>The enemies' levels in balancing order.</summary>
    public int[] EnemyLevels = [];

    /// <summary>Enemies the simulated force could not hurt, or that wounded it beyond the ratio.</summary>
    public int DifficultyWarnings;

    /// <summary>The simulated player's income sources (the headquarters, then the drop zones with a card): the enemy order each opens after, and the level it ended at.</summary>
    public int[] SourcesAvailableAfter = [], SourceLevels = [];

    /// <summary>Soldiers the simulated player bought, the one it starts with included.</summary>
    public int Purchases;

    public double UCExpectation;
    public List<ChestExpectation> ChestExpectations = [];

    /// <summary>The report lines, as logged.</summary>
    public string Report = "";
}
