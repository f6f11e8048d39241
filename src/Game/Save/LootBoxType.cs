namespace Korvessa.Game;

/// <summary>The box a loot lies in; the loot component itself belongs to the battlefield.</summary>
public partial class Loot
{
    public enum BoxType
    {
        None = 0,
        Classic = 1,
        RV = 2,
    }
}
