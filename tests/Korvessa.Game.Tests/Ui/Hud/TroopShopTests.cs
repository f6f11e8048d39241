/*
 * Exercises buying soldiers from the shop and sliding its panel, on a started game. StartShop runs
 * the game for one frame, so that the shop hears balance changes, and swaps the spawn callback for
 * a recorder. A test then sets the balance, which refreshes the button, taps it and compares the
 * price, the save, the sent events and the recorded spawns. Refused purchases must leave the
 * balance and the recorder untouched.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TroopShopTests : GameSceneFixture
{
    /// <summary>
    /// One entry per spawn request; the test framework builds a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<(PlayerUnitData? Unit, Slot? Slot, int Level, bool Parachute)> _spawns = [];

    private TroopShop StartShop()
    {
        StartGame();
        EngineLoop.Step(Frame); // the panel's start: it listens to the balance from now on
        var shop = UIController.Instance!.TroopShop!;
        // Assigned rather than added, so the recorder is the only receiver and a purchase puts no
        // unit on the board.
        shop.SpawnUnit = (unit, slot, level, parachute) => _spawns.Add((unit, slot, level, parachute));
        return shop;
    }

    /// <summary>
    /// Filtering on the first provider counts a purchase once, even when the same event also goes
    /// to another provider.
    /// </summary>
    private IEnumerable<SentEvent> Buys => Hub.Sent.Where(e => e.Key == TroopShop.BuyEvent && e.Providers?[0] == "GoogleVelalytics");

    [Fact]
    public void A_balance_equal_to_the_price_buys_a_soldier_on_the_back_line_and_raises_the_next_price()
    {
        var shop = StartShop();
        Controller.SetSoftCurrency(10, 0);
        // Read before the purchase, so it is the slot that was free when the shop had to choose.
        var backLine = Controller.CurrentBattleField!.GetFirstAvailableSlotInBackLine();

        Assert.True(shop.IsAvailable);
        Assert.Equal(ButtonColor.Green, shop.DeployButton!.Color);
        Assert.True(shop.DeployButton.Shine);
        Assert.Equal(new HugeNumber(10), shop.BTBCurrentPrice);
        Assert.Equal("<sprite index=2> 10", shop.DeployButton.Text2!.text);

        shop.OnBuyTroopButtonClicked();

        Assert.Equal(HugeNumber.Zero, Controller.SoftCurrencyBalance);
        Assert.Equal(1, Save.CampaignLevel.SoldiersBought);
        var spawn = Assert.Single(_spawns);
        Assert.Same(Controller.CurrentCampaignDefinition!.SoldierToBuy.Prefab, spawn.Unit);
        Assert.Same(backLine, spawn.Slot);
        Assert.Equal(1, spawn.Level);
        Assert.True(spawn.Parachute);
        Assert.Equal(1f, Assert.Single(Buys).Value);
        Assert.Equal(new HugeNumber(11), shop.BTBCurrentPrice); // 10 × 1.08, rounded
        Assert.False(shop.IsAvailable);
        Assert.Equal(ButtonColor.Grey, shop.DeployButton.Color);
    }

    [Fact]
    public void An_offer_available_when_the_level_starts_still_shines_once_its_button_has_started()
    {
        StartGame(); // the screen shows at the level start: the button starts after the offer was set
        var shop = UIController.Instance!.TroopShop!;
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);

        // No balance is set in this test: the one the game starts with has to cover the first
        // price.
        Assert.True(shop.IsAvailable);
        Assert.Equal(ButtonColor.Green, shop.DeployButton!.Color);
        Assert.True(shop.DeployButton.Shine);
    }

    [Fact]
    public void Without_enough_soft_currency_the_button_is_grey_shows_the_share_owned_and_a_tap_changes_nothing()
    {
        var shop = StartShop();
        Controller.SetSoftCurrency(4, 0);

        Assert.False(shop.IsAvailable);
        Assert.Equal(ButtonColor.Grey, shop.DeployButton!.Color);
        Assert.False(shop.DeployButton.Shine);
        // 4 owned of a price of 10 fills 0.4 of the bar.
        Assert.Equal(0.4f, shop._btbProgressionBar!.fillAmount, 4);

        shop.OnBuyTroopButtonClicked();
        EngineLoop.Step(Frame);

        Assert.Equal(new HugeNumber(4), Controller.SoftCurrencyBalance);
        Assert.Equal(0, Save.CampaignLevel.SoldiersBought);
        Assert.Empty(_spawns);
        Assert.Empty(Buys);
    }

    [Fact]
    public void A_locked_buy_button_is_grey_whatever_the_balance_and_sells_nothing()
    {
        var shop = StartShop();
        // The lock is set before the balance changes because those changes are what refresh the
        // button.
        Save.CampaignLevel.BuyButtonLocked = true;
        Controller.SetSoftCurrency(5, 0);
        Controller.SetSoftCurrency(1, 1); // 1000: far above the price

        Assert.Equal(ButtonColor.Grey, shop.DeployButton!.Color);
        Assert.False(shop.IsAvailable);
        Assert.Equal(1f, shop._btbProgressionBar!.fillAmount, 4); // the share owned, capped at full
        shop.OnBuyTroopButtonClicked();
        Assert.Empty(_spawns);
        Assert.Equal(new HugeNumber(1000), Controller.SoftCurrencyBalance);
    }

    [Fact]
    public void A_full_board_or_a_full_back_line_refuses_the_purchase_before_any_spend()
    {
        var shop = StartShop();
        Controller.SetSoftCurrency(1, 1);
        var board = Controller.CurrentBattleField!;
        var level = Save.CampaignLevel;
        // Only the saved unit list is filled, so the unit count reaches its limit while the slots
        // stay empty. The refusal can then come only from the count.
        for (var i = 0; i < board.CurrentLevel!.MaxUnits; i++) level.PlayerUnits.Add(new PlayerUnitSave(0, 0, "Units/Rifleman"));
        Assert.NotNull(board.GetFirstAvailableSlotInBackLine()); // the back line has room, the board has not

        shop.OnBuyTroopButtonClicked();
        Assert.Empty(_spawns);
        AssertBanner(TroopShop.MaxUnitsMessage);

        // Emptying the list lifts the first limit, which leaves the lack of a free slot as the
        // only reason for the second refusal.
        level.PlayerUnits.Clear();
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            // Stops two rows short of the front's first row number: with AllyFrontMinZ at 8, rows
            // 0 to 6 are taken. Positions without a slot are skipped.
            for (var z = 0; z < board.AllyFrontMinZ - 1; z++)
            {
                if (board.GetSlotAtPosition(x, z) is { } slot) slot.UsedByVan = true;
            }
        }

        shop.OnBuyTroopButtonClicked();
        Assert.Empty(_spawns);
        AssertBanner(TroopShop.NoRoomMessage);
        // Checked after both taps, so it covers both refusals.
        Assert.Equal(new HugeNumber(1000), Controller.SoftCurrencyBalance);
        Assert.Equal(0, level.SoldiersBought);
    }

    private static void AssertBanner(string text)
    {
        var banner = UIController.Instance!.PoppingMessage!;
        Assert.True(banner.IsShown);
        Assert.Equal(text, banner.TextMessage!.text);
        Assert.Equal(0.58f, banner.BG!.color.a, 3);
    }

    [Fact]
    public void The_level_badge_shows_the_merge_level_of_the_next_soldier()
    {
        var shop = StartShop();
        // Writing the save directly bypasses the shop, so the button has to be refreshed by hand.
        // Ten soldiers bought put the next one at level 2.
        Save.CampaignLevel.SoldiersBought = 10;
        shop.RefreshBTButton();
        Assert.Equal("2", shop._btbTroopLevelText!.text);

        // The second argument counts thousands powers, so this is 1 × 1000² = 1,000,000, ample for
        // the risen price.
        Controller.SetSoftCurrency(1, 2);
        shop.OnBuyTroopButtonClicked();
        Assert.Equal(2, Assert.Single(_spawns).Level);
    }

    [Fact]
    public void The_panel_slides_open_as_a_popup_hiding_the_income_widget_and_slides_back_when_closed()
    {
        var shop = StartShop();
        var ui = UIController.Instance!;
        var income = ui.IncomeUI!.sceneObject.GetComponent<CanvasGroup>()!;

        shop.OnOpenButtonClicked();
        Assert.True(shop.IsOpened);
        Assert.True(ui.IsPopupOpened);
        Assert.Equal(0f, income.alpha);
        // One frame more than the slide lasts, so the movement has ended when the position is
        // read.
        StepFor(TroopShop.SlideSeconds + Frame);
        Assert.Equal(TroopShop.OPENED_Y_POS, shop._root!.anchoredPosition.Y, 2);

        shop.OnCloseButtonClicked();
        Assert.False(shop.IsOpened);
        Assert.False(ui.IsPopupOpened);
        Assert.True(shop.sceneObject.activeSelf); // it stays active while closed
        StepFor(0.2f);
        Assert.Equal(0f, income.alpha); // the widget comes back only after a short delay
        // With the 0.2 s already stepped, this goes past both the slide and the delay before the
        // widget returns.
        StepFor(TroopShop.SlideSeconds);
        Assert.Equal(TroopShop.CLOSED_Y_POS, shop._root.anchoredPosition.Y, 2);
        Assert.Equal(1f, income.alpha);
    }

    private static void StepFor(float seconds)
    {
        // Runs whole frames until the time is covered. The small margin absorbs float rounding:
        // ten additions of 0.02 may end just under 0.2, and without it an eleventh frame would
        // run.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) EngineLoop.Step(Frame);
    }
}
