/*
 * Checks the lookups that turn a reward type into a name and a sprite, and a card rarity into an
 * icon. Both theories start the interface first, because the sprites are read from the live
 * controller, and compare sprites by name.
 */
namespace Korvessa.Game.Tests;

public sealed class UIControllerRewardTests : UiSceneFixture
{
    /// <summary>
    /// The last three types have neither a name nor a picture of their own: they give "N/A" and no
    /// sprite, which the null-conditional access turns into the expected null.
    /// </summary>
    [Theory]
    [InlineData(RewardDefinition.RewardType.HardCurrency, "HC", "HardCurrencyIcon")]
    [InlineData(RewardDefinition.RewardType.UpgradeCurrency, "Upgrade Stars", "UpgradeCurrencyIcon")]
    [InlineData(RewardDefinition.RewardType.Chest, "Chest", "ChestIcon")]
    [InlineData(RewardDefinition.RewardType.SpeedUp, "Fast forward", "FastForwardIcon")]
    [InlineData(RewardDefinition.RewardType.Unit, "Unit", HudLook.SoldierIconName)]
    [InlineData(RewardDefinition.RewardType.PowerUp, "N/A", null)]
    [InlineData(RewardDefinition.RewardType.Card, "N/A", null)]
    [InlineData(RewardDefinition.RewardType.SoftCurrency, "N/A", null)]
    public void A_reward_is_named_and_pictured_by_its_type(RewardDefinition.RewardType type, string name, string? sprite)
    {
        StartUi();
        var reward = new RewardDefinition { Type = type };
        Assert.Equal(name, UIController.GetRewardName(reward));
        Assert.Equal(sprite, Ui.GetRewardSprite(reward)?.Name);
    }

    /// <summary>
    /// Rarities 0 to 3 have their own icons; 9 and -1 try both sides of that range and must fall
    /// back to the common icon instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "CardCommon")]
    [InlineData(1, "CardRare")]
    [InlineData(2, "CardEpic")]
    [InlineData(3, "CardLegendary")]
    [InlineData(9, "CardCommon")]
    [InlineData(-1, "CardCommon")]
    public void A_card_rarity_has_its_icon_and_unknown_rarities_the_common_one(int rarity, string sprite)
    {
        StartUi();
        Assert.Equal(sprite, Ui.GetCardIcon(rarity)?.Name);
    }
}
