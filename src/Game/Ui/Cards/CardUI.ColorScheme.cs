using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The card tile; its tile itself comes with the card screens, its colour schemes are read now.</summary>
public sealed partial class CardUI : Behaviour
{
    /// <summary>How the cards of one rarity look.</summary>
    public sealed class ColorScheme
    {
        public Sprite? BGSprite;
        public Sprite? HeaderSprite;
        public Color NameTextColor = Color.white;
        public Color TransparentContainerColor = Color.white;
        public Color NotFoundColorText = Color.white;
        public Color Glow1 = Color.white;
        public Color Glow2 = Color.white;
    }
}
