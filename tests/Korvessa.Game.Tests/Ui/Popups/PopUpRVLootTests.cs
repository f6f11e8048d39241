/*
 * Checks the rewarded-video offer popup from two sides. The first class builds the interface,
 * forces the reachability and steps the engine by hand, then reads what the popup shows and what
 * it answers. The second runs the popup with the ads service over the scripted SDK, where a tap
 * closes the popup and the answer waits for the ad's result. In both, the callback given to Open
 * appends to a list, so comparing the whole list checks the value and the number of answers at
 * once. The engine loop and the reachability override are static, so the first class resets them
 * around each test.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

public sealed class PopUpRVLootTests : IDisposable
{
    /// <summary>
    /// Answers given through Answer, in order. xUnit builds a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<bool> _answers = [];

    public PopUpRVLootTests()
    {
        EngineLoop.Reset();
        // Forced online so that the connection hint does not depend on the network of the machine
        // running the tests.
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        Reachability.Override = null;
        EngineLoop.Reset();
    }

    private static PopUpRVLoot Build()
    {
        // Put in the scene before the interface is built, since the currency and power-up offers
        // are expected to have a booth for their preview.
        new SceneObject(nameof(BoothManager)).AddComponent<BoothManager>();
        var popup = GameUi.Build().PopUpRvLoot!;
        EngineLoop.Step(0.02f);
        return popup;
    }

    private void Answer(bool success) => _answers.Add(success);

    // Without a campaign there is no soldier to preview: the unit offer shows its caption alone.
    public static TheoryData<RewardDefinition.RewardType, double, string, string, bool, Type?> Rewards => new()
    {
        { RewardDefinition.RewardType.SoftCurrency, 250, "Cash Bonus", "250", true, typeof(CurrencyBooth) },
        { RewardDefinition.RewardType.SoftCurrency, 1500, "Cash Bonus", new HugeNumber(1500).ToString(1, true), true, typeof(CurrencyBooth) },
        { RewardDefinition.RewardType.UpgradeCurrency, 100, "Upgrade star", "100", true, typeof(CurrencyBooth) },
        { RewardDefinition.RewardType.PowerUp, 2, "Grenade Bonus", "2", false, typeof(PowerUpBooth) },
        { RewardDefinition.RewardType.Unit, 3, "Reinforcements", "3", false, null },
    };

    /// <summary>
    /// Each row is one offer, and the currency flag picks which half of the popup must be used.
    /// PowerUp 2 has the flag false, so the 2D root must be off, the 3D root on, and "2" is read
    /// from the 3D text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_offer_names_the_reward_and_captions_its_amount(RewardDefinition.RewardType type, double amount, string title, string caption, bool currency, Type? booth)
    {
        var popup = Build();
        // The same third argument goes with each row, but it shows in the expected title of the
        // power-up row alone, "Grenade Bonus".
        popup.Open(new RewardDefinition(type, amount, "Grenade"), Answer);

        Assert.True(popup.IsOpened);
        Assert.True(UIController.Instance!.IsPopupOpened);
        Assert.Equal(title, popup.TitleText!.text);
        Assert.Equal(currency, popup._2DRootText!.activeSelf);
        Assert.Equal(!currency, popup._3DRootText!.activeSelf);
        Assert.Equal(caption, (currency ? popup._2DRewardText : popup._3DRewardText)!.text);
        // Null on both sides when there is no preview: the unit row expects a null booth type, and
        // the next check then requires the picture to have no texture either.
        Assert.Equal(booth, popup.Booth?.Booth.GetType());
        Assert.Same(popup.Booth?.Texture, popup._picto!.texture);
        Assert.Empty(_answers);
    }

    [Fact]
    public void The_watch_button_shines_from_the_first_opening_on()
    {
        var popup = Build();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), Answer);
        EngineLoop.Step(0.02f); // the popup and its button start now
        EngineLoop.Step(0.02f);

        Assert.True(popup._button!.Shine);
    }

    [Fact]
    public void Another_reward_type_only_opens_the_popup()
    {
        var popup = Build();
        // Chest is a type for which the popup still opens, but with both text roots off.
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.Chest, 1), Answer);
        Assert.True(popup.IsOpened);
        Assert.False(popup._2DRootText!.activeSelf);
        Assert.False(popup._3DRootText!.activeSelf);

        // After an offer that had a title and a preview, none of it stays on screen.
        popup.Close();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), Answer);
        popup.Close();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.Chest, 1), Answer);
        Assert.Equal("", popup.TitleText!.text);
        Assert.False(popup._picto!.enabled);
        Assert.Null(popup.Booth);
    }

    public static TheoryData<string> ClosingWays => new() { "close button", "back button", "closed by the interface", "deactivated", "destroyed" };

    [Theory]
    [MemberData(nameof(ClosingWays))]
    public void Closed_without_the_ad_it_answers_false_at_once_and_only_once(string way)
    {
        var popup = Build();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), Answer);

        switch (way)
        {
            case "close button": popup.OnCloseButtonClicked(); break;
            case "back button": popup.CloseWithBackButton(); break;
            case "closed by the interface": popup.Close(); break;
            case "deactivated": popup.sceneObject.SetActive(false); break;
            // Destroys within the call, so the answer can be checked below without stepping a
            // frame.
            default: SceneObject.DestroyImmediate(popup.sceneObject); break;
        }

        // No frame has been stepped since the closing, so the answer has to come from inside the
        // closing call itself.
        Assert.Equal([false], _answers);
        Assert.False(UIController.Instance!.IsPopupOpened);
        // Closes twice more to show that an answered offer stays answered. A destroyed popup is
        // left out because it can no longer be closed.
        if (way != "destroyed")
        {
            popup.Close();
            popup.sceneObject.SetActive(false);
        }

        EngineLoop.Step(0.02f);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void An_offer_opened_again_before_it_was_answered_answers_the_first_caller_false()
    {
        // Each offer has its own list, so the test can tell whose callback was called. The second
        // Open has to answer the first caller before its own callback takes over, and the close
        // button then answers the second caller alone.
        var popup = Build();
        var first = new List<bool>();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), first.Add);
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.Unit, 2), Answer);

        Assert.Equal([false], first);
        popup.OnCloseButtonClicked();
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void A_tap_on_the_grey_watch_button_with_no_ad_ready_does_nothing_and_the_box_keeps_waiting()
    {
        var popup = Build();
        // The test starts no services for this manager, so no rewarded ad becomes ready and the
        // button is grey after one frame.
        new SceneObject("Ads").AddComponent<AdManager>();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), Answer);
        EngineLoop.Step(0.02f);
        Assert.Equal(ButtonColor.Grey, popup._button!.Color);

        // An accepted click would close the popup and set AdClicked. Neither happens, so the offer
        // stays open and the close button can still give its one false.
        popup.OnClick();

        Assert.True(popup.IsOpened);
        Assert.False(popup.AdClicked);
        Assert.Empty(_answers);
        popup.OnCloseButtonClicked();
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void The_connection_hint_shows_only_while_offline()
    {
        var popup = Build();
        popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), Answer);
        EngineLoop.Step(0.02f);
        Assert.False(popup._internetNeeded!.activeSelf);

        // Switched while the popup is already open: the hint has to follow on the next frame, so
        // reading the reachability in Open alone would not be enough.
        Reachability.Override = NetworkReachability.NotReachable;
        EngineLoop.Step(0.02f);
        Assert.True(popup._internetNeeded.activeSelf);
    }
}

/// <summary>The offer with the ads service over the scripted stand-in SDK: the ad's result is the only answer.</summary>
public sealed class PopUpRVLootAdTests
{
    private static (AdsGameFixture, PopUpRVLoot) Started()
    {
        var f = new AdsGameFixture(inEurope: false);
        var holder = new SceneObject("Services");
        // Kept inactive while the component is added, so that its settings are in place before
        // activation wakes it.
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, AdsGameFixture.Services);
        holder.SetActive(true);
        var ads = new SceneObject("Ads").AddComponent<AdManager>();
        var popup = GameUi.Build().PopUpRvLoot!;
        // Waits for the ad in steps of 0.05 s, at most 200 of them or 10 s. The assertion after
        // the loop turns a timeout into a failure.
        for (var i = 0; i < 200 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
        Assert.True(AdManager.IsRewardedReady);
        Assert.NotNull(ads.AdsService);
        // The fixture is handed over still running, and the caller has to dispose it.
        return (f, popup);
    }

    [Fact]
    public void A_watched_ad_answers_true_once_and_the_close_that_followed_the_tap_answers_nothing()
    {
        var (f, popup) = Started();
        using (f)
        {
            var answers = new List<bool>();
            // Calls into the popup are posted to the main thread and take effect during the next
            // f.Run.
            MainThread.Post(() => popup.Open(new RewardDefinition(RewardDefinition.RewardType.Unit, 3), answers.Add));
            f.Run(0.1);
            Assert.Equal(ButtonColor.Orange, popup._button!.Color);

            MainThread.Post(popup.OnClick);
            f.Run(0.1);
            Assert.False(popup.IsOpened); // closed at once; the ad's result comes later
            Assert.Empty(answers);

            // The ad has to play for a while before it is closed to count as watched, and 5.5 s is
            // enough.
            f.Run(5.5);
            f.Sdk.CloseFullscreenAd();
            f.Run(0.2);
            // The single true also shows that the popup's own closing at the tap added no false.
            Assert.Equal([true], answers);
        }
    }

    [Fact]
    public void An_ad_that_fails_to_show_answers_false_once()
    {
        var (f, popup) = Started();
        using (f)
        {
            // The console can run the command only once it is registered. It makes the rewarded ad
            // fail when it is to be shown.
            Korvessa.Services.MediationSdkCommands.Register();
            Assert.True(DebugConsole.Run("ads_fail_display rewarded on").Success);
            var answers = new List<bool>();
            MainThread.Post(() => popup.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), answers.Add));
            f.Run(0.1);
            MainThread.Post(popup.OnClick);
            f.Run(0.5);
            Assert.Equal([false], answers);
            // Destroying a popup whose offer is open answers false. This offer was already
            // answered by the failed ad, so the list must not grow.
            MainThread.Post(() => SceneObject.DestroyImmediate(popup.sceneObject));
            f.Run(0.1);
            Assert.Equal([false], answers);
        }
    }
}
