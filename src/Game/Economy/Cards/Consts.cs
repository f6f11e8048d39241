/*
 * Holds literal text for markup and lookups: colours, inline sprite tags, modulator names and
 * category IDs. The rarity tags sit in a table ordered by rarity value, not by sprite number, so
 * index 12 comes before 11. RaritySpriteTag clamps into that table: a rarity of -1 gives the first
 * tag, and one past the end gives the last.
 */
namespace Korvessa.Game;

/// <summary>Names and tags shared by the game's screens and rules.</summary>
public static partial class Consts
{
    public const string VALID_TEXT_COLOR = "#B5FF07";
    public const string WHITE_COLOR = "white";
    public const string INVALID_TEXT_COLOR = "#DB2F31";

    public const string SOFT_CURRENCY_SPRITE = "<sprite name=SoftCurrencyIcon>";
    public const string HARD_CURRENCY_SPRITE = "<sprite name=HardCurrencyIcon>";
    public const string UPGRADE_CURRENCY_SPRITE = "<sprite name=UpgradeCurrencyIcon>";
    public const string AD_SPRITE = "<sprite name=AdIcon>";
    public const string CARDS_SPRITE = "<sprite name=CardsIcon>";
    public const string NEXT_ARROW_SPRITE = "<sprite name=NextArrow>";
    /// <summary>
    /// Selected by index where the tags above use names, so it depends on the order of the sprites.
    /// </summary>
    public const string LOCK_SPRITE = "<sprite index=6>";

    /// <summary>Inline sprite tag of each card rarity, indexed by <see cref="CardDefinition.RarityLevel"/>.</summary>
    public static readonly IReadOnlyList<string> CARD_RARITY_SPRITE =
        ["<sprite index=9>", "<sprite index=10>", "<sprite index=12>", "<sprite index=11>"];

    /// <summary>The rarity's tag; a rarity outside the table takes the nearest one.</summary>
    public static string RaritySpriteTag(CardDefinition.RarityLevel rarity) =>
        CARD_RARITY_SPRITE[Math.Clamp((int)rarity, 0, CARD_RARITY_SPRITE.Count - 1)];

    /// <summary>
    /// Modulator names are plain strings. A drop-zone card takes its name from its source type's
    /// enum name instead of from this list.
    /// </summary>
    public const string ARMY_SIZE_MODULATOR = "ArmySize";
    public const string GRENADE_MODULATOR = "Grenade";
    public const string JEEP_PROFITS_MODULATOR = "JeepProfits";
    public const string KILL_GAINS_MODULATOR = "KillGains";
    public const string UNITS_INTERVAL_MODULATOR = "UnitInterval";
    public const string HEAL_MODULATOR = "heal";
    public const string ARMOR_MODULATOR = "armor";
    public const string DPS_MODULATOR = "dps";

    public const string CHEST_CATEGORY_ID = "Chests";
    public const string GEM_CATEGORY_ID = "hc";
    public const string FFW_CATEGORY_ID = "ffw";
    public const string UPGRADECURRENCY_CATEGORY_ID = "uc";
}
