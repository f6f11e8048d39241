/*
 * Maps a reward's type, or a card's rarity number, to the label or icon the interface shows for
 * it. The icons are the sprite fields set on this controller, so an unset one comes back as null.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public static string GetRewardName(RewardDefinition reward) => reward.Type switch
    {
        RewardDefinition.RewardType.HardCurrency => "HC",
        RewardDefinition.RewardType.UpgradeCurrency => "Upgrade Stars",
        RewardDefinition.RewardType.Chest => "Chest",
        RewardDefinition.RewardType.SpeedUp => "Fast forward",
        RewardDefinition.RewardType.Unit => "Unit",
        _ => "N/A",
    };

    /// <summary>
    /// Null for a type without a case, as for an icon left unset, so callers must accept no sprite.
    /// </summary>
    public Sprite? GetRewardSprite(RewardDefinition reward) => reward.Type switch
    {
        RewardDefinition.RewardType.HardCurrency => HardCurrencyIcon,
        RewardDefinition.RewardType.UpgradeCurrency => UpgradeCurrencyIcon,
        RewardDefinition.RewardType.Chest => ChestIcon,
        RewardDefinition.RewardType.SpeedUp => FastForwardIcon,
        RewardDefinition.RewardType.Unit => UnitIcon,
        _ => null,
    };

    /// <summary>
    /// 0 and any number outside 1 to 3, such as 7, get the common icon.
    /// </summary>
    public Sprite? GetCardIcon(int rarity) => rarity switch
    {
        1 => UncommunCardIcon,
        2 => RareCardIcon,
        3 => LegendaryCardIcon,
        _ => CommunCardIcon,
    };
}
