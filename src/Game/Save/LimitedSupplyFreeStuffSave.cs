namespace Korvessa.Game;

/// <summary>Counters of a free supply; −1 until the supply is first synchronised.</summary>
public partial class LimitedSupplyFreeStuffSave
{
    public DateTime LastSyncTime = DateTime.MinValue;
    public float FreeRemaining = -1;
    public float RVRemaining = -1;
}
