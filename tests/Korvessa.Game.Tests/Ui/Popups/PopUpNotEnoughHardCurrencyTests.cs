/*
 * Covers the popup that appears when the player lacks the hard currency for a shortage offer. The
 * helper opens that offer with a balance of 0 and taps it, which puts this popup on top. The tests
 * then press its button with the shop's hard currency offers on and off, and look at which popups
 * stay open and whether the offer was answered.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpNotEnoughHardCurrencyTests : UiSceneFixture
{
    private PopUpNotEnoughHardCurrency Popup => Ui.PopUpNotEnoughHardCurrency!;

    // The shortage offer short of gems, and the popup its tap opened on top.
    private List<bool> OpenOverAShortageOffer()
    {
        StartUi();
        Controller.SetHardCurrency(0);
        var answers = new List<bool>();
        // The price of 10 against a balance of 0 makes the tap lead here and not to a purchase.
        Ui.PopUpNotEnoughResources!.OpenWithResources(10, answers.Add, [new(PopUpNotEnoughResources.Resources.UpgradeCurrency, 100, null)]);
        Ui.PopUpNotEnoughResources.OnButtonClicked();
        Assert.True(Popup.IsOpened);
        Assert.Same(Ui.PopUpRoot!.transform, Popup.transform.parent);
        Assert.True(Popup.sceneObject.GetComponent<Image>() is { raycastTarget: true });
        return answers;
    }

    [Fact]
    public void The_shop_button_closes_every_popup_and_opens_the_shop_on_its_hard_currency_offers()
    {
        var answers = OpenOverAShortageOffer();

        Popup.OnButtonClicked();

        Assert.False(Popup.IsOpened);
        Assert.False(Ui.PopUpNotEnoughResources!.IsOpened);
        // Closing all popups ends the offer below as well, so its caller hears no before the
        // player shops.
        Assert.Equal([false], answers);
        Assert.Same(Ui.PopUpShop, Assert.Single(Ui.OpenedPopUps));
    }

    [Fact]
    public void With_the_shops_hard_currency_offers_switched_off_the_button_only_closes_this_popup()
    {
        var answers = OpenOverAShortageOffer();
        Ui.PopUpShop!.DisableHC = true;

        Popup.OnButtonClicked();

        Assert.False(Popup.IsOpened);
        // With no offers to go to, the shortage offer stays open and its caller is still waiting.
        Assert.Equal([Ui.PopUpNotEnoughResources!], Ui.OpenedPopUps);
        Assert.Empty(answers);
    }
}
