namespace Korvessa.Game;

/// <summary>One campaign level of the balancing report: what its balancing found and where the expectation stood after it.</summary>
public sealed class BalancingReportRow
{
    public int Level;
    public string Template = "";
    public float GoalMinutes;

    /// <summary>The simulated player's killing times added up.</summary>
    public double ClearSeconds;

    /// <summary>The enemies' levels in balancing order.</summary>
    public int[] EnemyLevels = [];

    public int DifficultyWarnings;
    public double UCExpectation;
    public List<ChestExpectation> ChestExpectations = [];

    /// <summary>The meta expectation once the level is done.</summary>
    public double UpgradeCurrencyLeft;
    public int MissionLevel;
    public int CardCount;
    public int MinCardLevel, MaxCardLevel;
    public double MeanCardLevel;

    /// <summary>Why the level could not be balanced (its template failed to load or build); none when it was.</summary>
    public string? Failure;

    public int MinEnemyLevel => EnemyLevels.Length == 0 ? 0 : EnemyLevels.Min();

    public int MaxEnemyLevel => EnemyLevels.Length == 0 ? 0 : EnemyLevels.Max();

    public double MeanEnemyLevel => EnemyLevels.Length == 0 ? 0 : EnemyLevels.Average();
}
