namespace Korvessa.Game;

/// <summary>The currencies a header refreshes.</summary>
[Flags]
public enum Currency
{
    None = 0,
    SC = 1,
    UC = 2,
    HC = 4,
    All = 7,
}
