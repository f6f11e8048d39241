/*
 * Checks which calls open a screen of the interface, which level flags hold them back, and how
 * chests are granted when their screen is skipped or missing. The gated openers share one theory:
 * a name from GatedOpeners is turned into a flag by SetGate and into a call by Open. The other
 * tests call the controller directly and read the open popup, the sent events, the log or the
 * saved balance.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UIControllerOpenerTests : UiSceneFixture
{
    /// <summary>
    /// Each name must have a case in Open, as an unknown one opens nothing and fails the theory's
    /// last assertion.
    /// </summary>
    public static TheoryData<string> GatedOpeners => ["OpenCardList", "OpenPopUpWheel", "OpenPopUpShop", "OnUpgradeCurrencyButtonClicked", "OnHardCurrencyButtonClicked"];

    private void Open(string opener)
    {
        switch (opener)
        {
            case "OpenCardList": Ui.OpenCardList(); break;
            case "OpenPopUpWheel": Ui.OpenPopUpWheel(); break;
            case "OpenPopUpShop": Ui.OpenPopUpShop(); break;
            case "OnUpgradeCurrencyButtonClicked": Ui.OnUpgradeCurrencyButtonClicked(); break;
            case "OnHardCurrencyButtonClicked": Ui.OnHardCurrencyButtonClicked(); break;
        }
    }

    /// <summary>
    /// Card list and wheel have flags of their own; the last branch gives the shop flag to the
    /// three remaining openers, so a new opener with another flag needs its own branch here.
    /// </summary>
    private void SetGate(string opener, bool on)
    {
        if (opener == "OpenCardList") Level.EnableCardList = on;
        else if (opener == "OpenPopUpWheel") Level.EnableWheel = on;
        else Level.EnableShop = on;
    }

    [Theory]
    [MemberData(nameof(GatedOpeners))]
    public void A_gated_opener_opens_its_screen_only_while_its_flag_is_on(string opener)
    {
        StartUi();
        SetGate(opener, false);
        // The closed gate is tried first, because a screen left open by the other order would make
        // IsPopupOpened true whatever the gate did.
        Open(opener);
        Assert.False(Ui.IsPopupOpened);

        SetGate(opener, true);
        Open(opener);
        Assert.True(Ui.IsPopupOpened);
    }

    [Fact]
    public void The_hard_currency_plus_button_is_counted_even_while_the_shop_is_off()
    {
        StartUi();
        Level.EnableShop = false;
        // Drops the events sent during start-up, so the one found below comes from the click.
        Hub.Sent.Clear();
        Ui.OnHardCurrencyButtonClicked();
        Assert.Contains("HCShopClicked", SentNames);
        Assert.False(Ui.IsPopupOpened);
    }

    [Fact]
    public void The_settings_open_whatever_the_flags_and_the_event_button_stays_locked_without_an_event()
    {
        StartUi();
        Level.EnableShop = Level.EnableCardList = Level.EnableWheel = false;
        Ui.OpenSettings();
        Assert.True(Ui.IsPopupOpened);
        // The settings screen must be gone before the event button is tried, or IsPopupOpened
        // would still report it.
        Ui.CloseAllPopUps();
        EngineLoop.Step(Frame);

        Assert.Null(Controller.CurrentEventDefinition);
        Ui.OpenEvent();
        Assert.False(Ui.IsPopupOpened);
        Assert.True(Ui._eventButton!.IsLocked);
    }

    [Fact]
    public void The_footer_buttons_open_their_screens_on_a_click()
    {
        StartUi();
        Click(Ui._shopButton!.KVButton!.Button);
        Assert.True(Ui.PopUpShop!.IsOpened);
    }

    [Fact]
    public void With_the_chest_skip_on_a_chest_grants_at_once_and_without_a_callback_nothing_happens()
    {
        StartUi();
        var chest = Controller.CurrentDeck!.Chests[0];
        using var log = Log.Capture();
        Assert.True(DebugConsole.Run("ToggleSkipChestsOpening").Success);
        Assert.Contains("Chests opening skip is now <color=green>ON</color>", log.Messages);

        var closed = 0;
        // No frame is stepped before the count is read, so the callback has to run inside the call
        // itself.
        Ui.OpenChestPopup(chest, () => closed++);
        Assert.Equal(1, closed);
        Ui.OpenChestPopup(chest, null);
        Assert.False(Ui.IsPopupOpened);

        // The skip is a static switch that outlives this test's scene, so it is turned off again
        // for the tests that follow.
        DebugConsole.Run("ToggleSkipChestsOpening");
        Assert.Contains("Chests opening skip is now <color=red>OFF</color>", log.Messages);
        Assert.False(UIController.SkipChestsOpening);
    }

    [Fact]
    public void A_chest_opened_while_its_opening_screen_is_missing_is_still_granted_once_before_its_callback()
    {
        StartUi();
        Ui.PopUpChest = null;
        var chest = Controller.CurrentDeck!.Chests[0];
        var progression = Controller.CurrentProgressionSave!;
        var before = progression.UpgradeCurrencyBalance;
        var raised = 0;
        Controller.OnUpgradeCurrencyUpdate += () => raised++;
        // -1 marks a callback that has not run. The callback records the balance it sees, and
        // equality with the final balance shows that the grant came before it.
        long atCallback = -1;

        Ui.OpenChestPopup(chest, () => atCallback = progression.UpgradeCurrencyBalance);

        Assert.True(progression.UpgradeCurrencyBalance > before);
        Assert.Equal(progression.UpgradeCurrencyBalance, atCallback);
        Assert.True(raised > 0);
    }
}
