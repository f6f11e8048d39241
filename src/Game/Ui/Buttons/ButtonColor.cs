namespace Korvessa.Game;

/// <summary>The colour scheme of a button: what it tells the player about the action.</summary>
public enum ButtonColor
{
    Grey = 0,
    Green = 1,
    Orange = 2,
    Blue = 3,
}
