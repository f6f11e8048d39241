namespace Korvessa.Game;

/// <summary>The part of the level record the economy reads; the saved-state code extends it.</summary>
public partial class LevelSave
{
    public float PlayTime;
    public int CurrentSection;
}
