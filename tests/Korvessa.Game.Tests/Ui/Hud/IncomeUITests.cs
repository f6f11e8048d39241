/*
 * Runs the headquarters' passive income on a started game and checks the payout timer, the text of
 * the widget and where the widget sits on screen. StartGame must come first in each test, since
 * the controller, the save record and the UI singleton are read after it. Tests that measure
 * positions also step a frame and force a canvas update before reading them.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class IncomeUITests : GameSceneFixture
{
    [Fact]
    public void The_headquarters_pays_when_its_timer_reaches_the_interval_and_drops_the_excess()
    {
        StartGame();
        var income = UIController.Instance!.IncomeUI!;
        var record = Save.CampaignLevel.PassiveIncomeSave;
        var interval = Controller.PassiveIncomeSource!.GainInterval;
        Assert.Equal(10f, interval);
        // The timer lives in the save record; zeroing it makes the step count below exact,
        // whatever time the start took.
        record.ElapsedTime = 0;
        var paid = new List<HugeNumber>();
        // The list collects the balance at each update, not the amount paid, so the expected entry
        // is the start balance plus the gain.
        Controller.OnSoftCurrencyUpdate += () => paid.Add(Controller.SoftCurrencyBalance);
        var start = Controller.SoftCurrencyBalance;

        // 33 steps of 0.3 s make 9.9 s, just under the 10 s interval.
        for (var i = 0; i < 33; i++) EngineLoop.Step(0.3f);
        Assert.Empty(paid);
        Assert.Equal(9.9f, record.ElapsedTime, 3);

        EngineLoop.Step(0.3f); // 10.2 s: the payout, and the next interval starts from 0
        Assert.Equal([start + income.GainPerPayout], paid);
        Assert.Equal(0f, record.ElapsedTime);
    }

    [Fact]
    public void The_widget_shows_the_gain_per_payout_and_follows_the_level_up_button()
    {
        StartGame();
        var income = UIController.Instance!.IncomeUI!;
        var source = Controller.PassiveIncomeSource!;
        Assert.Equal(source.ComputeGain(1, 0), income.GainPerPayout);
        Assert.Equal("<sprite index=2> " + source.ComputeGain(1, 0), income._incomeAmountText!.text);

        // 70 is exactly the price of the second level, so the click goes through and the text must
        // change to the gain at level 2.
        Controller.SetSoftCurrency(70, 0);
        income.LevelUpButton!.OnBuyButtonClicked();

        Assert.Equal("<sprite index=2> " + source.ComputeGain(2, 0), income._incomeAmountText.text);
    }

    [Fact]
    public void The_widget_takes_presses_only_on_its_level_up_button_so_the_board_under_its_plate_stays_reachable()
    {
        StartGame();
        EngineLoop.Step(Frame);
        var income = UIController.Instance!.IncomeUI!;
        // Raycasts take screen points, so the middle of the rect is converted from its local
        // space.
        static Vector2 Centre(RectTransform rect) => RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center);
        Canvas.ForceUpdateCanvases(); // the screen's layout, before reading where things are

        Assert.Null(EventSystem.Raycast(Centre(income._incomeAmountText!.rectTransform)));
        Assert.NotNull(EventSystem.Raycast(Centre(income.LevelUpButton!.KVButton!.Button!.GetComponent<RectTransform>()!)));
    }

    [Fact]
    public void A_van_parked_low_on_the_screen_keeps_its_widget_above_the_footer_where_it_can_be_tapped()
    {
        StartGame();
        EngineLoop.Step(Frame);
        var van = Controller.CurrentBattleField!.CurrentLevel!.Van!;
        var widget = UIController.Instance!.IncomeUI!.GetComponent<RectTransform>()!;
        var screen = UIController.Instance.GameScreen!;

        // Behind the front, as the van parks from the second section on while the camera follows the front.
        van.transform.position -= new Vector3(0f, 0f, 12f);
        EngineLoop.Step(Frame);
        Canvas.ForceUpdateCanvases();

        // The two edges belong to different rects, so both are converted to screen height before
        // they are compared; a larger Y is higher up.
        var widgetBottom = RectTransformUtility.LocalPointToScreenPoint(widget, new Vector2(0f, widget.rect.yMin)).Y;
        var footerTop = RectTransformUtility.LocalPointToScreenPoint(screen, new Vector2(0f, screen.rect.yMin + GameUi.FooterHeight)).Y;
        Assert.True(widgetBottom >= footerTop, $"the widget's bottom {widgetBottom} is under the footer's top {footerTop}");
    }
}
