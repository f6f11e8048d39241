namespace Korvessa.Game;

/// <summary>The arguments of one battle simulation.</summary>
public sealed class SimulationPreset
{
    public float SimulationTime;
    public float ExtrapolateTime;
    public bool CommitSimulation;
    public bool PreviewMode;
}
