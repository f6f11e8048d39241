/*
 * Describes a chest drop by kind, amount and optional ID; an unset kind reads as Cards.
 */
namespace Korvessa.Game;

/// <summary>Scripted contents of a chest.</summary>
public static class SaveDrop
{
    public sealed class Drop
    {
        public enum DropType
        {
            Cards = 0,
            UpgradeCurrency = 1,
        }

        public DropType Type;
        public int Amount;
        public string? ID;
    }
}
