namespace Korvessa.Game;

public sealed partial class BattleField
{
    /// <summary>
    /// Runs the battle simulator with these arguments. The simulator (predicted damage and death
    /// times) is the progression work's: it fills <see cref="RunSimulation"/>; until then the board
    /// has no predictions and nothing is committed.
    /// </summary>
    public void SimulateBattle(float simulationTime, float extrapolateTime, bool commitSimulation, bool previewMode) =>
        RunSimulation(simulationTime, extrapolateTime, commitSimulation, previewMode);

    /// <summary>Called after every change of the board.</summary>
    public void ResimulateInGameBattle() => SimulateBattle(InGameSimulationPreset.SimulationTime, InGameSimulationPreset.ExtrapolateTime,
        InGameSimulationPreset.CommitSimulation, InGameSimulationPreset.PreviewMode);

    public void EditorSimulateBattle() => SimulateBattle(EditorSimulationPreset.SimulationTime, EditorSimulationPreset.ExtrapolateTime,
        EditorSimulationPreset.CommitSimulation, EditorSimulationPreset.PreviewMode);

    /// <summary>Level balancing for this board; the balancing work fills <see cref="RunBalancing"/>.</summary>
    public void BalanceLevel() => RunBalancing(CurrentLevel, null);

    public void TrackLevelStart()
    {
        var save = Controller?.GetSave();
        TrackingEvents.LevelStart(Controller?.CurrentProgressionSave?.CurrentLevel ?? 1, save?.PlayTime ?? 0f);
    }

    // Seam of the battle simulator (progression work).
    partial void RunSimulation(float simulationTime, float extrapolateTime, bool commitSimulation, bool previewMode);

    // Seam of the level balancing (balancing work): the board, and the progression's expectations when balancing on bind.
    partial void RunBalancing(LevelInstance? level, MetaExpectation? expectations);

    /// <summary>The balancing step of the level binding.</summary>
    internal void BalanceOnBind(LevelInstance level, MetaExpectation? expectations) => RunBalancing(level, expectations);
}
