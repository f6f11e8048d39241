namespace Korvessa.Game;

/// <summary>
/// Predicts the fight between the soldiers and the enemies they target, jumping from one shot, heal or
/// kill to the next on copies of the units' records.
/// </summary>
/// <remarks>
/// The working state lives in flat arrays indexed by unit (the sets keep the order units joined in, which
/// the tie rules depend on); the simulated records are written once at the end. Nothing is allocated per
/// step, and a simulator is reused from one call to the next.
/// </remarks>
public sealed partial class BattleSimulator
{
    /// <summary>The shortest nominal fire interval designers may write; the step budget counts with no shorter one.</summary>
    public const float MinFireInterval = 0.05f;

    private float _simulationTime;

    public BattleSimulator(BattleField? board) => Board = board;

    public BattleField? Board { get; }

    /// <summary>Simulated time elapsed in the last run, in seconds.</summary>
    public float SimulationTime => _simulationTime;

    /// <summary>Steps the last run took.</summary>
    public int StepCount { get; private set; }

    /// <summary>Whether the last run stopped because it used up its step budget.</summary>
    public bool RanOutOfSteps { get; private set; }

    /// <summary>Runs one simulation; commits it to the real records when asked.</summary>
    public void Simulate(float maxTime, float extrapolateTime, bool commitSimulation, bool previewOnly)
    {
        FindActiveUnits(previewOnly);
        _simulationTime = 0f;
        RanOutOfSteps = false;
        var budget = StepBudget(maxTime);
        var steps = 0;
        do
        {
            var enemy = FindNextEnemyToShoot(out var enemyTime);
            var ally = FindNextAllyAction(out var allyTime, out var isAttack);
            if (enemy < 0 || ally < 0 || (previewOnly && _previewCount == 0)) break;
            if (steps >= budget)
            {
                RanOutOfSteps = true;
                break;
            }

            steps++;
            float step;
            if (enemyTime < allyTime)
            {
                AdvanceTimeForUnits(enemyTime);
                EnemyAttack(enemy);
                step = enemyTime;
            }
            else
            {
                AdvanceTimeForUnits(allyTime);
                if (isAttack) AllyAttack(ally);
                else
                {
                    if (IsWounded(ally)) SoldierStateChanged(ally);
                    _aDamage[ally] = 0;
                    _aHeal[ally] = 0f;
                    UpdateAllyNext(ally);
                }

                step = allyTime;
            }

            _simulationTime += step;
        }
        while (_simulationTime < maxTime);

        StepCount = steps;
        CatchUpEngagedTimers();

        if (maxTime <= _simulationTime && _simulationTime < extrapolateTime) Extrapolate(extrapolateTime);
        WriteSimulatedRecords();
        if (commitSimulation) Commit();
    }

    // Each unit acts at most once per interval, and a heal needs a wound, which needs an enemy shot: twice
    // that count can only be passed when an interval is shorter than designers may write (a patched value,
    // a zero), which would otherwise spin without end.
    private long StepBudget(float maxTime)
    {
        double events = 64;
        var horizon = Math.Max(0.0, maxTime);
        for (var n = 0; n < _allCount; n++) events += horizon / Math.Max(_eInterval[_allOrder[n]], MinFireInterval) + 2;
        for (var j = 0; j < _allyCount; j++) events += horizon / Math.Max(_aInterval[j], MinFireInterval) + 2;
        return (long)Math.Min(int.MaxValue, 2 * events);
    }
}
