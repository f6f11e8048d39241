/*
 * Plays ad spins through the running game with a scripted ad. Each test opens the wheel with the
 * free spin used up and two ad spins in stock, posts a click to the main thread, runs the game
 * while the ad shows, closes the ad and then checks stock, gems and the spinning state. The work
 * posted to the main thread takes effect in the next run of the fixture, so a run must follow each
 * post before its result is read.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>Ad spins of the prize wheel over the ads service and its scripted stand-in SDK: watched, failed and late.</summary>
public sealed class PopUpWheelAdTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-wheel-ads-").FullName;
    private readonly RecordingSender _hub = new();

    /// <summary>
    /// Runs after the test body, whose using has by then disposed the game that worked in this
    /// folder. Deletion is best effort: an IOException leaves the folder behind rather than failing
    /// the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static LimitedSupplyFreeStuffSave Supply => GameController.Instance!.CurrentProgressionSave!.WheelSupply;

    /// <summary>
    /// Six equal prizes of 7 gems make the outcome the same whichever segment is drawn. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    private (AdsGameFixture F, PopUpWheel Wheel) OpenForAnAd()
    {
        var f = AdsGameFixture.StartGameWithRewardedReady(_folder);
        TrackingManager.Instance.Hub = _hub;
        var wheel = UIController.Instance!.PopUpWheel!;
        MainThread.Post(() =>
        {
            Supply.FreeRemaining = 0;
            Supply.RVRemaining = 2;
            wheel.Open([.. Enumerable.Range(0, 6).Select(_ => new Prize(7, Prize.PrizeType.HC))]);
        });
        f.Run(0.1);
        return (f, wheel);
    }

    [Fact]
    public void A_watched_ad_spends_one_ad_spin_and_spins()
    {
        var (f, wheel) = OpenForAnAd();
        using var _ = f;
        Assert.Equal(ButtonColor.Orange, wheel.KvButton!.Color);
        Assert.Equal(PopUpWheel.AdSpinText, wheel._buttonText!.text);
        Assert.StartsWith("Spins: <color=orange>2/3</color>", wheel._spinCountText!.text);

        MainThread.Post(wheel.OnButtonClicked);
        f.Run(0.5);
        Assert.False(wheel.IsSpinning); // nothing until the ad has answered
        // Together with the half second above, the ad plays for 6 before it is closed; the spin is
        // expected only after that.
        f.Run(5.5);
        f.Sdk.CloseFullscreenAd();
        f.Run(0.5);

        Assert.True(wheel.IsSpinning);
        // The stock is fractional because it refills with time; the cast compares whole spins
        // only.
        Assert.Equal(1, (int)Supply.RVRemaining);
        Assert.Equal(7, GameController.Instance!.HardCurrencyBalance);
        // Online but without a trusted time yet, with a spin in stock: no refill time to show.
        f.Run(6);
        Assert.Equal("Spins: <color=orange>1/3</color>", wheel._spinCountText!.text);
        var sent = Assert.Single(_hub.Sent, e => e.Key == "Wheel" && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal("RV", sent.Parameters!["Type"]);
    }

    [Fact]
    public void A_failed_ad_spends_nothing_and_does_not_spin()
    {
        var (f, wheel) = OpenForAnAd();
        using var _ = f;
        // The console command must be registered before it can be run; it then makes the display
        // of the next rewarded ad fail.
        Korvessa.Services.MediationSdkCommands.Register();
        Assert.True(DebugConsole.Run("ads_fail_display rewarded on").Success);

        MainThread.Post(wheel.OnButtonClicked);
        f.Run(1);
        f.Sdk.CloseFullscreenAd();
        f.Run(4);

        Assert.False(wheel.IsSpinning);
        Assert.Equal(2, (int)Supply.RVRemaining);
        Assert.Equal(0, GameController.Instance!.HardCurrencyBalance);
        Assert.Equal(-1, wheel.prevResult);
    }

    [Fact]
    public void A_board_filled_while_the_ad_played_keeps_the_ad_spin_and_says_why()
    {
        var (f, wheel) = OpenForAnAd();
        using var _ = f;
        MainThread.Post(() => wheel.Open(null)); // the wheel's own prizes, soldiers among them
        f.Run(0.1);
        MainThread.Post(wheel.OnButtonClicked);
        f.Run(1);
        var controller = GameController.Instance!;
        // The board still had room at the click, so the ad could start. Filling the list to
        // MaxUnits while it plays makes the check at the reward refuse the spin, and the stock
        // stays at 2.
        MainThread.Post(() =>
        {
            var level = controller.CurrentLevelSave!;
            for (var i = 0; i < controller.CurrentBattleField!.CurrentLevel!.MaxUnits; i++) level.PlayerUnits.Add(new PlayerUnitSave(0, 0, "Units/Rifleman"));
        });
        f.Run(4.5);
        f.Sdk.CloseFullscreenAd();
        f.Run(0.5);

        Assert.False(wheel.IsSpinning);
        Assert.Equal(2, (int)Supply.RVRemaining);
        var told = UIController.Instance!.PopUpRoot!.GetComponentsInChildren<PopUpInfo>(true).Where(p => p.IsOpened);
        Assert.Equal(TroopShop.MaxUnitsMessage, Assert.Single(told).DescriptionText!.text);
    }

    [Fact]
    public void A_reward_arriving_after_the_wheel_was_opened_again_does_not_spin_it()
    {
        var (f, wheel) = OpenForAnAd();
        using var _ = f;
        MainThread.Post(wheel.OnButtonClicked);
        f.Run(1);
        // The reward belongs to the opening in which the button was clicked. Closing and opening
        // again before the ad ends makes it stale, so it must neither draw a segment nor spend
        // stock.
        MainThread.Post(() =>
        {
            wheel.Close();
            wheel.Open(null);
        });
        f.Run(4.5);
        f.Sdk.CloseFullscreenAd();
        f.Run(2);

        Assert.False(wheel.IsSpinning);
        Assert.Equal(2, (int)Supply.RVRemaining);
        Assert.Equal(-1, wheel.prevResult);
        Assert.DoesNotContain(_hub.Sent, e => e.Key == "Wheel");
    }
}
