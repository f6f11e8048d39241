namespace Korvessa.ColdStart;

/// <summary>Stands for the game singleton that a start-up patch changes.</summary>
public class PatchTarget
{
    public static PatchTarget Instance { get; } = new();

    public double MoveThreshold = 1;
}
