using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Marks the 3D model of a currency or of the grenade, as the controller holds them and the currency booth shows them.</summary>
public sealed class CurrencyVisual : Behaviour
{
}
