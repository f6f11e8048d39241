/*
 * Opens the rewarded-loot popup in a started scene and follows the booth behind its preview from
 * opening to release. Each test calls StartUi first, then compares what the popup holds in Booth
 * with what BoothManager lists in ActiveBooths, so a booth dropped by one but kept by the other
 * shows up.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The rewarded-loot offer's live preview in the game scene: the booth per reward kind, let go on close.</summary>
public sealed class RVLootBoothTests : UiSceneFixture
{
    private PopUpRVLoot Popup => Ui.PopUpRvLoot!;

    [Fact]
    public void A_unit_reward_of_three_previews_the_soldier_to_buy_at_level_three()
    {
        StartUi();
        Popup.Open(new RewardDefinition(RewardDefinition.RewardType.Unit, 3), _ => { });

        var booth = Assert.IsType<UnitBooth>(Popup.Booth!.Value.Booth);
        var soldier = booth.Item!;
        Assert.Same(Controller.CurrentCampaignDefinition!.SoldierToBuy.Prefab, soldier.Data);
        // The reward's amount serves as the soldier's level: 3 gives weapon index 2, wrapped by
        // the number of weapons.
        Assert.Same(soldier.Weapons[2 % soldier.Weapons.Length], soldier.CurrentWeapon);
        Assert.Equal("3", Popup._3DRewardText!.text);
        Assert.Equal(PopUpRVLoot.PreviewResolution, Popup._picto!.texture!.width);
    }

    [Theory]
    [InlineData(RewardDefinition.RewardType.SoftCurrency, typeof(CurrencyBooth))]
    [InlineData(RewardDefinition.RewardType.UpgradeCurrency, typeof(CurrencyBooth))]
    [InlineData(RewardDefinition.RewardType.PowerUp, typeof(PowerUpBooth))]
    [InlineData(RewardDefinition.RewardType.Unit, typeof(UnitBooth))]
    public void Closing_the_offer_lets_its_booth_go_and_a_second_close_finds_none(RewardDefinition.RewardType type, Type boothType)
    {
        StartUi();
        Popup.Open(new RewardDefinition(type, 2, "Grenade"), _ => { });
        // Taken before closing, because Popup.Booth is null afterwards and the released texture
        // and booth are still to be checked.
        var (texture, booth) = Popup.Booth!.Value;
        Assert.IsType(boothType, booth);

        Popup.OnCloseButtonClicked();
        // The offer is closed already, so this call must cope with having no booth to release.
        Popup.Close();
        EngineLoop.Step(Frame);

        Assert.Null(Popup.Booth);
        Assert.Null(Popup._picto!.texture);
        Assert.False(EngineObject.Exists(booth));
        Assert.False(texture.IsCreated);
        Assert.Empty(BoothManager.Instance!.ActiveBooths);
    }

    [Fact]
    public void An_offer_opened_again_lets_the_earlier_booth_go()
    {
        StartUi();
        Popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 2), _ => { });
        var first = Popup.Booth!.Value.Booth;
        Popup.Open(new RewardDefinition(RewardDefinition.RewardType.PowerUp, 1, "Grenade"), _ => { });

        // No close and no frame comes between the two openings, so opening itself must take the
        // earlier booth off the manager's list.
        Assert.Equal([Popup.Booth!.Value.Booth], BoothManager.Instance!.ActiveBooths);
        Assert.NotSame(first, Popup.Booth.Value.Booth);
    }

    [Fact]
    public void The_board_camera_never_draws_the_booth_layer()
    {
        StartUi();
        // A zero result means the two masks share no layer; otherwise previewed items could appear
        // in the board's view.
        Assert.Equal(0, CameraRig.Instance!.Camera!.cullingMask & BoothBase.BoothLayerMask);
    }
}
