namespace Korvessa.Game;

/// <summary>The base of every board occupant's record: its grid cell.</summary>
public class SlottableSave
{
    public int X;
    public int Z;

    public SlottableSave()
    {
    }

    public SlottableSave(int x, int z)
    {
        X = x;
        Z = z;
    }
}
