/*
 * Checks the popup that pays what was earned while the player was away. Open adds the gain to the
 * popup and to the amount held in the save, and a close pays it once and clears the held amount.
 * The first class covers the text, the delayed close button and the ways of closing without an ad.
 * The second claims the double through the ads service, where the payment waits for the ad's
 * result and the popup stays open until then.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

public sealed class PopUpWelcomeBackTests : UiSceneFixture
{
    /// <summary>
    /// Compared with the balance, the popup's gain and the held amount, so one value follows the
    /// money through each test.
    /// </summary>
    private static readonly HugeNumber _gain = new(1500);

    private PopUpWelcomeBack Popup => Ui.PopUpWelcomeBack!;

    public static TheoryData<double, string> Elapsed => new()
    {
        { 0, "0h 0m 0s" },
        { 3600 + 120 + 5, "1h 2m 5s" },
        { 86399.9, "23h 59m 59s" },
        { 86400, "1d 0h 0m" },
        { 86400 + 3600 + 60 + 1, "1d 1h 1m" },
        { 40 * 86400 + 59, "40d 0h 0m" },
        { -5, "0h 0m 0s" },
    };

    /// <summary>
    /// Parts of a second are cut, not rounded: 86399.9 still gives "23h 59m 59s". From 86400 on the
    /// seconds are dropped, so 90061 gives "1d 1h 1m", and a negative time counts as zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Elapsed))]
    public void The_time_away_shows_hours_minutes_and_seconds_under_a_day_and_days_hours_and_minutes_from_a_day_on(double seconds, string shown) =>
        Assert.Equal(shown, PopUpWelcomeBack.FormatElapsed(seconds));

    [Fact]
    public void Opening_shows_the_time_and_the_gain_holds_it_in_the_save_and_the_close_button_comes_after_two_seconds()
    {
        StartUi();
        // 3725 is 3600 + 120 + 5, shown as 1h 2m 5s.
        Popup.Open(3725f, _gain);

        Assert.True(Popup.IsOpened);
        Assert.Equal("You've been offline for: 1h 2m 5s", Popup._timeRecapText!.text);
        Assert.Equal("You won  <sprite name=SoftCurrencyIcon>" + _gain + " while you were away", Popup._youWonText!.text);
        Assert.Equal(_gain, Save.HeldSoftCurrency);
        Assert.False(Popup._closeButton!.activeSelf);
        Popup.CloseWithBackButton(); // the back key waits for the close button
        Assert.True(Popup.IsOpened);

        Time.timeScale = 0.1f; // real seconds, whatever the game's pace
        // 1.9 s and then 2.1 s lie on either side of the two-second wait. At this time scale only
        // 0.21 s of game time passes, so a timer on game time would still hide the button.
        EngineLoop.Step(1.9f);
        Assert.False(Popup._closeButton.activeSelf);
        EngineLoop.Step(0.2f);
        Assert.True(Popup._closeButton.activeSelf);
    }

    public static TheoryData<string> Closes => new() { "close button", "back key", "close all popups", "deactivated" };

    [Theory]
    [MemberData(nameof(Closes))]
    public void Any_close_without_an_ad_pays_the_plain_gain_once_and_releases_what_the_save_held(string way)
    {
        StartUi();
        var before = Controller.SoftCurrencyBalance;
        Popup.Open(60f, _gain);
        // Past the two-second wait, before which the back key does not close the popup.
        EngineLoop.Step(2.1f);
        var paid = new List<HugeNumber>();
        // Read after the step above, and no frame is stepped from here on, so the difference is
        // the popup's payment alone.
        var last = Controller.SoftCurrencyBalance;
        Controller.OnSoftCurrencyUpdate += () => paid.Add(Controller.SoftCurrencyBalance);

        // Closes twice in the same way. The second round finds the popup closed and must not pay
        // again, which the single entry in paid confirms.
        for (var i = 0; i < 2; i++)
        {
            switch (way)
            {
                case "close button": Popup.OnCloseButtonClicked(); break;
                case "back key": Popup.CloseWithBackButton(); break;
                case "close all popups": Ui.CloseAllPopUps(); break;
                default: Popup.sceneObject.SetActive(false); break;
            }
        }

        Assert.False(Popup.IsOpened);
        Assert.Equal(last + _gain, Controller.SoftCurrencyBalance);
        Assert.Single(paid);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        Assert.True(Controller.SoftCurrencyBalance >= before + _gain);
    }

    [Fact]
    public void A_second_absence_while_the_first_is_shown_adds_up_and_both_are_paid_by_the_one_close()
    {
        StartUi();
        Popup.Open(60f, _gain);
        // The gains add up, 1500 + 500 = 2000, but the text shows the later absence alone: 120 s
        // gives "0h 2m 0s", not the three minutes of both.
        Popup.Open(120f, new HugeNumber(500));
        Assert.Equal(new HugeNumber(2000), Popup.Gain);
        Assert.Equal(new HugeNumber(2000), Save.HeldSoftCurrency);
        Assert.Contains("0h 2m 0s", Popup._timeRecapText!.text);

        var last = Controller.SoftCurrencyBalance;
        Popup.Close();
        Assert.Equal(last + new HugeNumber(2000), Controller.SoftCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
    }

    [Fact]
    public void Hidden_with_the_whole_interface_it_stays_open_with_its_gain_held_and_pays_once_at_its_close()
    {
        StartUi();
        Popup.Open(60f, _gain);
        var last = Controller.SoftCurrencyBalance;
        // Hides the interface and shows it again. Deactivating the popup's own object pays and
        // closes it, but hiding it along with its parents must do neither.
        Ui.ToggleUI();
        Ui.ToggleUI();

        Assert.Equal(last, Controller.SoftCurrencyBalance);
        Assert.Equal(_gain, Save.HeldSoftCurrency);
        Assert.Equal(_gain, Popup.Gain);
        Popup.Close();
        Assert.Equal(last + _gain, Controller.SoftCurrencyBalance);
    }

    [Fact]
    public void With_no_ad_ready_the_claim_button_is_grey_and_a_press_closes_the_popup_paying_the_plain_gain_once()
    {
        StartUi();
        Popup.Open(60f, _gain);
        EngineLoop.Step(Frame);
        Assert.Equal(ButtonColor.Grey, Popup._button!.Color);
        Assert.NotNull(AdManager.Instance); // the ad facade itself answers that no ad is ready
        var last = Controller.SoftCurrencyBalance;

        Popup.OnClaimX2Clicked();
        // The first press has already closed the popup and paid, so this one must add nothing.
        Popup.OnClaimX2Clicked();

        Assert.False(Popup.IsOpened);
        Assert.False(Popup.IsAdPending);
        Assert.Equal(last + _gain, Controller.SoftCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
    }
}

/// <summary>The welcome back in the game scene with the ads service over the scripted stand-in SDK.</summary>
public sealed class PopUpWelcomeBackAdTests : IDisposable
{
    // Large against the income the board earns while the ad plays, so each payment shows in the balance.
    private static readonly HugeNumber _gain = new(1e12);
    /// <summary>
    /// A new folder for each test, so that no game starts from the files of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-welcome-").FullName;

    public void Dispose()
    {
        try
        {
            // A file still in use raises an IOException, which is swallowed so that the cleanup
            // does not fail the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private AdsGameFixture StartGame() => AdsGameFixture.StartGameWithRewardedReady(_folder);

    /// <summary>
    /// Pairs both ends of the ad with each of the six things that can happen meanwhile, which gives
    /// 12 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var end in new[] { "watched", "skipped" })
        foreach (var meanwhile in new[] { "nothing", "close button", "back key", "second claim", "close all popups", "second absence" })
            cases.Add(end, meanwhile);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_claim_pays_once_doubled_for_a_watched_ad_plain_otherwise_whatever_happens_while_the_ad_runs(string end, string meanwhile)
    {
        using var f = StartGame();
        var controller = GameController.Instance!;
        var popup = UIController.Instance!.PopUpWelcomeBack!;
        MainThread.Post(() => popup.Open(7200f, _gain));
        // Past the two-second wait, so that it is the pending ad, and not the hidden close button,
        // that keeps the popup open below.
        f.Run(2.2);
        Assert.Equal(ButtonColor.Orange, popup._button!.Color);
        var before = controller.SoftCurrencyBalance;

        MainThread.Post(popup.OnClaimX2Clicked);
        f.Run(0.5);
        Assert.True(popup.IsAdPending);
        // Runs while the ad is pending. "nothing" matches no case, so those rows show the plain
        // course.
        MainThread.Post(() =>
        {
            switch (meanwhile)
            {
                case "close button": popup.OnCloseButtonClicked(); break;
                case "back key": popup.CloseWithBackButton(); break;
                case "second claim": popup.OnClaimX2Clicked(); break;
                case "close all popups": UIController.Instance!.CloseAllPopUps(); break;
                case "second absence": popup.Open(60f, _gain); break; // shown after the claim: paid, never doubled
            }
        });
        f.Run(0.1);
        Assert.True(popup.IsOpened); // nothing closes it while the ad runs

        // 5.5 s is long enough for the ad to count as watched, while closing it after 0.5 s makes
        // it skipped.
        f.Run(end == "watched" ? 5.5 : 0.5);
        f.Sdk.CloseFullscreenAd();
        // Long enough for a skipped ad too, whose result comes only after a waiting screen.
        f.Run(4);

        Assert.False(popup.IsOpened);
        Assert.False(popup.IsAdPending);
        // The payment as a multiple of the gain. Rounding to three decimals hides the board's
        // income, as anything under 5e8 is less than 0.0005 of 1e12.
        var times = (controller.SoftCurrencyBalance - before).ToLossyDouble() / _gain.ToLossyDouble();
        // The second absence adds one plain gain to either end: a watched ad gives 2 + 1 = 3, a
        // skipped one 1 + 1 = 2.
        Assert.Equal((end == "watched" ? 2 : 1) + (meanwhile == "second absence" ? 1 : 0), Math.Round(times, 3));
        Assert.Equal(HugeNumber.Zero, controller.GetSave()!.HeldSoftCurrency);
    }
}
