/*
 * Checks the callbacks that lock, recolour, hide or close parts of the interface. The button tests
 * compare the level's flags with the colours on screen straight after the call, without stepping a
 * frame, because the callback itself must refresh the buttons.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TutorialCallbacksInterfaceTests : TutorialCallbacksFixture
{
    [Fact]
    public void A_locked_buy_button_turns_grey_at_once_even_with_the_price_in_hand_and_comes_back_when_unlocked()
    {
        StartUi();
        // With 1000 in hand the button starts green, so the lock is the only thing that can turn
        // it grey.
        Controller.SetSoftCurrency(1000, 0);
        var shop = Ui.TroopShop!;
        Assert.Equal(ButtonColor.Green, shop.DeployButton!.Color);

        Call("LockBuyButton", true);
        Assert.Equal(ButtonColor.Grey, shop.DeployButton.Color);
        Assert.False(shop.IsAvailable);

        Call("LockBuyButton", false);
        Assert.Equal(ButtonColor.Green, shop.DeployButton.Color);
    }

    [Fact]
    public void The_footer_screens_are_switched_together_or_the_card_list_alone_and_recoloured_at_once()
    {
        StartUi();
        var footer = new[] { Ui._shopButton!, Ui._cardListButton!, Ui._wheelButton!, Ui._eventButton! };

        Call("EnableShopCardListWheelAndEvent", false);
        // The tuples list shop, card list, wheel and events in that order. One call switches all
        // four, and EnableCollection then turns on the second alone, leaving the shop grey.
        Assert.Equal((false, false, false, false), (Level.EnableShop, Level.EnableCardList, Level.EnableWheel, Level.EnableEvents));
        Assert.All(footer, b => Assert.Equal(ButtonColor.Grey, b.KVButton!.Color));

        Call("EnableCollection", true);
        Assert.Equal((false, true, false, false), (Level.EnableShop, Level.EnableCardList, Level.EnableWheel, Level.EnableEvents));
        Assert.Equal(ButtonColor.Orange, Ui._cardListButton!.KVButton!.Color);
        Assert.Equal(ButtonColor.Grey, Ui._shopButton!.KVButton!.Color);

        Call("EnableShopCardListWheelAndEvent", true);
        Assert.True(Level.EnableShop && Level.EnableCardList && Level.EnableWheel && Level.EnableEvents);
    }

    [Fact]
    public void The_small_buttons_and_the_income_with_the_vans_canvas_are_hidden_and_shown()
    {
        StartUi();
        var van = Board.CurrentLevel!.Van!;

        Call("ShowSmallButtons", false);
        // One callback governs two objects: the income display and the canvas on the van in the
        // current level.
        Call("SetPassiveIncomeActivity", false);
        // Everything is checked hidden before it is shown again, so the later checks can't pass
        // merely because the parts start out visible.
        Assert.False(Ui.SmallButtonsRoot!.activeSelf);
        Assert.False(Ui.IncomeUI!.sceneObject.activeSelf);
        Assert.False(van.InGameCanvas!.activeSelf);

        Call("ShowSmallButtons", true);
        Call("SetPassiveIncomeActivity", true);
        Assert.True(Ui.SmallButtonsRoot.activeSelf);
        Assert.True(Ui.IncomeUI.sceneObject.activeSelf);
        Assert.True(van.InGameCanvas.activeSelf);
    }

    [Fact]
    public void Every_open_popup_is_closed()
    {
        StartUi();
        Ui.OpenShopPopup(null);
        EngineLoop.Step(Frame);
        // Confirms that a popup really is open, or the check after closing would prove nothing.
        Assert.True(Ui.IsPopupOpened);

        Call("CloseAllPopUps");

        Assert.False(Ui.IsPopupOpened);
    }
}
