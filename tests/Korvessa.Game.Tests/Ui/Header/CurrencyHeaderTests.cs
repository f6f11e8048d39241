/*
 * Checks the path of a balance from the save to the header's text. The controller raises an
 * update, CurrencyHeaderValues moves its shown value towards the new balance over several frames,
 * and CurrencyHeader writes that value as text. Tests change the save record first and raise the
 * update after it, then step frames of a fixed length so that the middle and the end of a count
 * can both be observed. The last test covers the designer files behind the header and the
 * overlays.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CurrencyHeaderTests : GameSceneFixture
{
    private CurrencyHeaderValues Values => CurrencyHeaderValues.Instance!;

    private CurrencyHeader Header => UIController.Instance!.CurrencyHeader!;

    [Fact]
    public void The_header_starts_on_the_saved_balances()
    {
        // The save has to be written before StartGame, which loads it. The amounts cover both text
        // forms: 1500 is shortened to "1.5k", while 7 and 12 are written out.
        var save = new KVSave { HardCurrencyBalance = 12 };
        save.CampaignLevel.SoftCurrencyBalance = 1500;
        save.CampaignProgression.UpgradeCurrencyBalance = 7;
        WriteSave(save);
        StartGame();
        EngineLoop.Step(Frame);
        Assert.Equal("1.5k", Header.SoftCurrencyText!.text);
        Assert.Equal("7", Header.UpgradeCurrencyText!.text);
        Assert.Equal("12", Header.HardCurrencyText!.text);
    }

    [Fact]
    public void The_frame_the_level_appears_in_already_shows_the_saved_balances()
    {
        var save = new KVSave { HardCurrencyBalance = 12 };
        save.CampaignLevel.SoftCurrencyBalance = 1500;
        save.CampaignProgression.UpgradeCurrencyBalance = 7;
        WriteSave(save);
        // Unlike the test above, no frame is stepped here, so the texts must be right by the end
        // of the start itself.
        StartGame(); // the frame that instantiated the level, before it is drawn
        Assert.True(Header.sceneObject.activeInHierarchy);
        Assert.Equal("1.5k", Header.SoftCurrencyText!.text);
        Assert.Equal("7", Header.UpgradeCurrencyText!.text);
        Assert.Equal("12", Header.HardCurrencyText!.text);
    }

    [Fact]
    public void A_new_level_counts_the_header_to_its_own_balance()
    {
        var controller = StartGame();
        EngineLoop.Step(Frame);
        controller.CurrentLevelSave!.SoftCurrencyBalance = 4000; // the next level's record, raised by no event
        // With no update raised for the new balance, Init alone has to notice the difference and
        // start the count.
        UIController.Instance!.Init();
        Assert.True(Values.IsTallying);
        EngineLoop.StepFrames(60, 1f / 60f);
        Assert.Equal("4k", Header.SoftCurrencyText!.text);
    }

    [Fact]
    public void A_soft_gain_counts_up_in_steps_and_a_gain_during_the_count_restarts_from_the_value_shown()
    {
        var controller = StartGame();
        EngineLoop.Step(Frame);
        var level = controller.CurrentLevelSave!;
        var start = level.SoftCurrencyBalance;
        level.SoftCurrencyBalance = start + 1000;
        controller.RaiseSoftCurrencyUpdate();
        Assert.True(Values.IsTallying);
        // The first step is taken inside the raise, before any frame. It is a fiftieth of the
        // difference, so a gain of 1000 shows start + 20 at once.
        Assert.Equal(CurrencyHeaderValues.TallyStep(start, start + 1000, 1), Values.SCValue);
        EngineLoop.StepFrames(9, 1f / 60f);
        var shown = Values.SCValue;
        Assert.True(shown > start && shown < start + 1000);

        level.SoftCurrencyBalance = start + 2000;
        controller.RaiseSoftCurrencyUpdate();
        // The new count starts from the value on screen, not from the old start or the old target.
        // If start + 200 were shown, 1800 would remain and the first step would give start + 236.
        Assert.Equal(CurrencyHeaderValues.TallyStep(shown, start + 2000, 1), Values.SCValue);
        EngineLoop.StepFrames(60, 1f / 60f);
        Assert.False(Values.IsTallying);
        Assert.Equal(start + 2000, Values.SCValue);
        Assert.Equal((start + 2000).ToString(), Header.SoftCurrencyText!.text);
    }

    [Fact]
    public void A_loss_counts_down_without_a_negative_difference()
    {
        // Step n of 50 lies at from + (to - from) * n / 50. From 1000 to 0 that is 980 after one
        // step and 20 after 49; from 1000 to 2000 the first step gives 1020.
        Assert.Equal(980, CurrencyHeaderValues.TallyStep(1000, 0, 1).ToLossyDouble(), 6);
        Assert.Equal(20, CurrencyHeaderValues.TallyStep(1000, 0, 49).ToLossyDouble(), 6);
        Assert.Equal(1020, CurrencyHeaderValues.TallyStep(1000, 2000, 1).ToLossyDouble(), 6);
    }

    [Fact]
    public void A_balance_that_does_not_change_raises_nothing_and_starts_no_count()
    {
        var controller = StartGame();
        EngineLoop.Step(Frame);
        var raised = 0;
        // Subscribed after the first frame, so changes made while the saved balances load are not
        // counted.
        Values.OnSCValueChanged += () => raised++;
        Values.OnUCValueChanged += () => raised++;
        Values.OnHCValueChanged += () => raised++;
        controller.RaiseSoftCurrencyUpdate();
        controller.RaiseHardCurrencyUpdate();
        EngineLoop.StepFrames(5, 1f / 60f);
        Assert.Equal(0, raised);
        Assert.False(Values.IsTallying);
    }

    [Fact]
    public void Upgrade_and_hard_currency_tween_to_their_balance_in_0_2_seconds()
    {
        var controller = StartGame();
        EngineLoop.Step(Frame);
        Save.HardCurrencyBalance = 100;
        controller.RaiseHardCurrencyUpdate();
        // Six frames are 0.1 s, half of the tween, so the value must lie strictly between 0 and
        // 100. The eight frames below bring the total to about 0.23 s, just past its end.
        EngineLoop.StepFrames(6, 1f / 60f);
        Assert.InRange(Values.HCValue, 1, 99);
        EngineLoop.StepFrames(8, 1f / 60f);
        Assert.Equal(100, Values.HCValue);
        Assert.Equal("100", Header.HardCurrencyText!.text);
    }

    [Fact]
    public void A_header_holding_hard_currency_still_keeps_its_text_until_it_refreshes_all_again()
    {
        var controller = StartGame();
        EngineLoop.Step(Frame);
        // Hard currency is left out of the flags. The value holder still follows the balance to
        // 40, but this header's text stays at "0".
        Header.SetAutoRefresh(Currency.SC | Currency.UC);
        Save.HardCurrencyBalance = 40;
        controller.RaiseHardCurrencyUpdate();
        EngineLoop.StepFrames(30, 1f / 60f);
        Assert.Equal(40, Values.HCValue);
        Assert.Equal("0", Header.HardCurrencyText!.text);

        Header.SetAutoRefresh(Currency.All);
        // No frame is stepped after the flags change, so SetAutoRefresh has to rewrite the text
        // itself.
        Assert.Equal("40", Header.HardCurrencyText.text);
    }

    [Fact]
    public void With_the_shop_disabled_both_plus_buttons_are_greyed()
    {
        var controller = StartGame();
        EngineLoop.Step(Frame);
        Assert.Equal(Header._plusButtonSprite, Header._hardCurrencyPlusButton!.sprite);
        controller.CurrentLevelSave!.EnableShop = false;
        // No event announces the flag; one frame is enough for the header to pick it up.
        EngineLoop.Step(Frame);
        Assert.Equal(Header._plusButtonGrayedSprite, Header._hardCurrencyPlusButton.sprite);
        Assert.Equal(Header._plusButtonGrayedSprite, Header._upgradeCurrencyPlusButton!.sprite);
    }

    [Fact]
    public void A_header_made_active_before_the_value_holder_stays_unlinked_until_activated_again()
    {
        StartGame();
        var values = Values;
        var copy = UIObjects.Create("PopupHeader").AddComponent<CurrencyHeader>();
        Assert.True(copy.Linked);
        values.sceneObject.SetActive(false);
        // Destroyed at once, so the holder is already gone when the copy is activated again below.
        EngineObject.DestroyImmediate(values);
        // Linking happens on activation, so the copy is switched off and on to make it look for
        // the holder again; this time there is none.
        copy.sceneObject.SetActive(false);
        copy.sceneObject.SetActive(true);
        Assert.False(copy.Linked);
    }

    [Fact]
    public void The_header_and_overlay_designer_files_load_and_a_bad_colour_names_its_file_and_field()
    {
        Assert.Equal(120f, HeaderSettings.Load().Height);
        Assert.Equal(2f, OverlaySettings.Load().Ally.TimeToDisapearAfterDamage);
        var e = Assert.Throws<DesignerDataException>(() =>
            DesignerData.Parse<OverlaySettings>("""{"Ally":{"HealingHealthBarColor":"blue-ish"}}""", "Ui/Overlays"));
        Assert.Contains("Ui/Overlays", e.Message);
        Assert.Contains("Ally.HealingHealthBarColor", e.Message);
        // The pair runs downwards, from 9 to 2, and is refused with the dotted path of the field
        // in the message.
        var range = Assert.Throws<DesignerDataException>(() =>
            DesignerData.Parse<OverlaySettings>("""{"Droplets":{"Amount":[9, 2]}}""", "Ui/Overlays"));
        Assert.Contains("Droplets.Amount", range.Message);
    }
}
