namespace Korvessa.Game;

/// <summary>The booth of a power-up.</summary>
public sealed class PowerUpBooth : Booth<PowerUp>
{
}
