/*
 * Holds one card colour scheme per rarity as designers write it, and converts the list into the
 * form CardUI uses. The position in the list is the rarity, so Validate insists on the exact count
 * before it checks entries, and ToSchemes keeps the order. ToSchemes makes no checks of its own
 * and relies on a list that would pass Validate.
 */
namespace Korvessa.Game;

/// <summary>The card colour schemes, one per rarity in rarity order (resources "Ui/Cards").</summary>
public sealed class CardSchemes : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Ui/Cards";

    /// <summary>Common, Rare, Epic, Legendary.</summary>
    public const int RarityCount = 4;

    /// <summary>
    /// Reordering the entries gives rarities each other's colours, and no check here would notice,
    /// because only the count and the contents are tested.
    /// </summary>
    public List<Scheme> CardColorSchemes = [];

    /// <summary>One scheme as written: colours as text, sprites by name.</summary>
    public sealed class Scheme
    {
        public string BGSprite = "";
        public string HeaderSprite = "";
        public string NameTextColor = "#FFFFFF";
        public string TransparentContainerColor = "#FFFFFF";
        public string NotFoundColorText = "#FFFFFF";
        public string Glow1 = "#FFFFFF";
        public string Glow2 = "#FFFFFF";

        /// <summary>
        /// Colours are parsed and sprites looked up at the time of the call, so the sprites have to
        /// be available by then.
        /// </summary>
        public CardUI.ColorScheme ToScheme() => new()
        {
            BGSprite = UiSprites.Find(BGSprite),
            HeaderSprite = UiSprites.Find(HeaderSprite),
            NameTextColor = DesignerColors.ToColor(NameTextColor),
            TransparentContainerColor = DesignerColors.ToColor(TransparentContainerColor),
            NotFoundColorText = DesignerColors.ToColor(NotFoundColorText),
            Glow1 = DesignerColors.ToColor(Glow1),
            Glow2 = DesignerColors.ToColor(Glow2),
        };
    }

    public static CardSchemes Load() => DesignerData.Load<CardSchemes>(PATH_IN_RESOURCES);

    /// <summary>
    /// Builds a new array on each call, with index 0 for Common and 3 for Legendary; a null entry
    /// would throw here.
    /// </summary>
    public CardUI.ColorScheme[] ToSchemes() => CardColorSchemes.Select(s => s.ToScheme()).ToArray();

    public void Validate(DesignerValidation v)
    {
        // A wrong count ends validation at once, as the entries could no longer be matched to
        // rarities.
        if (!v.Require(CardColorSchemes.Count == RarityCount, nameof(CardColorSchemes),
                "must hold one scheme per rarity (Common, Rare, Epic, Legendary): " + RarityCount + ", not " + CardColorSchemes.Count)) return;
        for (var i = 0; i < CardColorSchemes.Count; i++)
        {
            var field = nameof(CardColorSchemes) + "[" + i + "]";
            // A null entry is reported and skipped, so the remaining rarities are still checked in
            // the same run. Paths look like "CardColorSchemes[2].Glow1", where 2 is Epic.
            if (!v.Require(CardColorSchemes[i] is not null, field, "is required")) continue;
            var s = CardColorSchemes[i];
            DesignerColors.RequireSprite(v, s.BGSprite, field + "." + nameof(Scheme.BGSprite));
            DesignerColors.RequireSprite(v, s.HeaderSprite, field + "." + nameof(Scheme.HeaderSprite));
            DesignerColors.RequireColor(v, s.NameTextColor, field + "." + nameof(Scheme.NameTextColor));
            DesignerColors.RequireColor(v, s.TransparentContainerColor, field + "." + nameof(Scheme.TransparentContainerColor));
            DesignerColors.RequireColor(v, s.NotFoundColorText, field + "." + nameof(Scheme.NotFoundColorText));
            DesignerColors.RequireColor(v, s.Glow1, field + "." + nameof(Scheme.Glow1));
            DesignerColors.RequireColor(v, s.Glow2, field + "." + nameof(Scheme.Glow2));
        }
    }
}
