namespace Korvessa.Game;

/// <summary>
/// Predicts the fight between the soldiers and the enemies they target, jumping from one shot, heal or
/// kill to the next on copies of the units' records.
/// </summary>
public sealed class BattleSimulator
{
    public BattleField? Board { get; }

    public BattleSimulator(BattleField? board) => Board = board;

    /// <summary>Runs one simulation; commits it to the real records when asked.</summary>
    public void Simulate(float maxTime, float extrapolateTime, bool commitSimulation, bool previewOnly)
    {
        // Filled by the simulator's own work.
    }
}
