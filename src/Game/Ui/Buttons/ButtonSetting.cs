/*
 * Holds the look that KVButton.Refresh copies onto a button.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One button colour scheme.</summary>
public sealed class ButtonSetting
{
    public Color PatternColor = Color.white;
    public Color TextColor = Color.white;
    /// <summary>
    /// Null is copied too, replacing the button's previous sprite.
    /// </summary>
    public Sprite? BGsprite;
}
