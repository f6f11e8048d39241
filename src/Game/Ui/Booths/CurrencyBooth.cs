namespace Korvessa.Game;

/// <summary>The booth of a currency's 3D pile.</summary>
public sealed class CurrencyBooth : Booth<CurrencyVisual>
{
}
