namespace Korvessa.Game;

/// <summary>The booth of a soldier, shown at a chosen level.</summary>
public sealed class UnitBooth : Booth<PlayerUnit>
{
}
