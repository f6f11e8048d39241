namespace Korvessa.Game;

public sealed partial class BattleField
{
    private BattleSimulator? _simulator;

    /// <summary>The board's own simulator, made on first use and reused by every re-simulation.</summary>
    public BattleSimulator Simulator => _simulator ??= new BattleSimulator(this);

    /// <summary>Runs the board's simulator with these arguments: predicted damage and death times, committed when asked.</summary>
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

    private void RunSimulation(float simulationTime, float extrapolateTime, bool commitSimulation, bool previewMode) =>
        Simulator.Simulate(simulationTime, extrapolateTime, commitSimulation, previewMode);

    // Seam of the level balancing (balancing work): the board, and the progression's expectations when balancing on bind.
    partial void RunBalancing(LevelInstance? level, MetaExpectation? expectations);

    /// <summary>The balancing step of the level binding.</summary>
    internal void BalanceOnBind(LevelInstance level, MetaExpectation? expectations) => RunBalancing(level, expectations);
}
