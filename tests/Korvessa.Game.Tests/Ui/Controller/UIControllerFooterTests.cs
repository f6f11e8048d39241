/*
 * Checks the footer buttons, their badges, the unit counter, the mission text and the settings
 * button against the state of the level and the save. The parts refresh at different moments:
 * locks follow each frame, colours wait for RefreshFooter, and the card list badge reacts to
 * currency and card updates. The tests therefore change a flag or a balance, then step the loop,
 * call the refresh or raise the event that the part depends on.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UIControllerFooterTests : UiSceneFixture
{
    [Fact]
    public void The_footer_follows_the_level_flags_in_colour_and_lock()
    {
        StartUi();
        Assert.Equal(ButtonColor.Orange, Ui._shopButton!.KVButton!.Color);
        Assert.False(Ui._shopButton.IsLocked);
        Assert.Equal(ButtonColor.Grey, Ui._eventButton!.KVButton!.Color); // no event is running

        Level.EnableShop = false;
        EngineLoop.Step(Frame);
        Assert.True(Ui._shopButton.IsLocked); // every frame
        Assert.True(Ui._shopButton._lockedRoot!.activeSelf);
        Assert.False(Ui._shopButton._unlockedRoot!.activeSelf);
        Assert.Equal(ButtonColor.Orange, Ui._shopButton.KVButton.Color); // the colour waits for a refresh

        Ui.RefreshFooter();
        Assert.Equal(ButtonColor.Grey, Ui._shopButton.KVButton.Color);
        Assert.Equal(ButtonColor.Orange, Ui._wheelButton!.KVButton!.Color);
    }

    [Fact]
    public void A_free_chest_or_spin_waiting_shows_its_badge_while_its_screen_is_enabled()
    {
        StartUi();
        var progression = Controller.CurrentProgressionSave!;
        progression.ChestSupply.FreeRemaining = 1;
        // Half a spin is not yet a whole one, so the wheel must show no badge, while one free
        // chest is enough for the shop.
        progression.WheelSupply.FreeRemaining = 0.5f;
        // The test calls no refresh, so the badges have to catch up by themselves within this
        // time.
        StepUntil(Time.time + 0.2f);
        Assert.True(Ui._shopButton!.Indicator!.activeSelf);
        Assert.False(Ui._wheelButton!.Indicator!.activeSelf);

        Level.EnableShop = false;
        // The free chest is still there, so only the disabled shop can hide the badge now.
        StepUntil(Time.time + 0.2f);
        Assert.False(Ui._shopButton.Indicator.activeSelf);
    }

    [Fact]
    public void A_deck_without_an_upgradable_card_hides_the_card_list_badge_even_when_enabled()
    {
        StartUi();
        var progression = Controller.CurrentProgressionSave!;
        progression.CardsUpgrades.Clear();
        Ui.UpdateCardListButton();
        // Confirms that the list is enabled, so the hidden badge can only come from having no card
        // to upgrade.
        Assert.True(Level.EnableCardList);
        Assert.False(Ui._cardListButton!.Indicator!.activeSelf);

        var card = Controller.CurrentDeck!.Deck[0];
        // Far more copies than level 1 needs, and the balance below covers the price, so exactly
        // this one card is upgradable and the badge reads 1.
        progression.CardsUpgrades.Add(new CardUpgrade { AssociatedID = card.ID, Level = 1, Duplicates = 10_000 });
        progression.UpgradeCurrencyBalance = 1_000_000;
        Controller.RaiseUpgradeCurrencyUpdate(); // the badge listens to the balance
        Assert.True(Ui._cardListButton.Indicator.activeSelf);
        Assert.Equal("1", Ui._cardListButtonIndicatorText!.text);

        Level.EnableCardList = false;
        CardUtility.CallForUpdate(card.ID); // and to the cards
        Assert.False(Ui._cardListButton.Indicator.activeSelf);
    }

    [Fact]
    public void The_unit_counter_reads_units_over_the_maximum_and_turns_red_at_the_maximum()
    {
        StartUi();
        var board = BattleField.Current!;
        Ui.RefreshUnitCounter();
        // Built from the board itself, so the test holds whatever unit limit the level has.
        var expected = $"{board.GetUnitCountOnBoard()} / {board.CurrentLevel!.MaxUnits}";
        Assert.Equal(expected, Ui.UnitCounterTMP!.text);
        Assert.Equal(board.IsMaxUnitCountReached() ? UiPalette.Warning : Color.white, Ui.UnitCounterTMP.color);
    }

    [Fact]
    public void The_level_start_shows_the_screen_and_the_mission_of_the_current_level()
    {
        Settings = GameControllerSettings.Load();
        // The save must be written before StartUi, because the level is read from it at the start.
        WriteSave(new KVSave { CampaignProgression = { CurrentLevel = 7 } });
        StartUi();
        Assert.Equal("Mission 7", Ui._missionText!.text);
        Assert.True(Ui.GameScreen!.sceneObject.activeSelf);
        Assert.True(Ui.HUDRoot!.sceneObject.activeSelf);
        Assert.True(Ui.PoppingTextsRoot!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_settings_button_shows_outside_the_tutorial_only()
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        StartUi();
        StepUntil(Time.time + 0.2f);
        Assert.True(Ui._settingsButton!.activeSelf);
        // Once an end event is named, the tutorial counts as running until that event, so the
        // button must go.
        TutorialManager.Instance!.EndTutoEvent = "TutoEnd";
        StepUntil(Time.time + 0.2f);
        Assert.False(Ui._settingsButton.activeSelf);
    }
}
