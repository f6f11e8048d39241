namespace Korvessa.Game;

public partial class LevelPlayerUnitData
{
    /// <summary>The soldier type every soldier of a level is made from ("Units/…").</summary>
    public PlayerUnitData? Prefab;
}
