/*
 * Follows the chest opening popup along its timeline: the chest drops in, a tap opens it, it
 * settles, each tap brings the next reward, and after the last come a recap and the close. Rewards
 * are granted when Open is called, so the show only presents them and cutting it short must lose
 * nothing. Taps go through OnPopUpChestClicked and time through Wait, so the waits in the tests
 * are tied to the popup's durations. A chest opened while another shows is granted at once and
 * queued until the first closes.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpChestTests : UiSceneFixture
{
    /// <summary>
    /// Counts the callbacks given to Open, which must run once for each chest shown.
    /// </summary>
    private int _closed;

    private PopUpChest Popup => Ui.PopUpChest!;

    private ChestDefinition Chest => Controller.CurrentDeck!.Chests[0];

    /// <summary>
    /// First throws when the deck has no card of the rarity, so a changed deck fails here and not
    /// in a later assertion.
    /// </summary>
    private CardDefinition CardOf(CardDefinition.RarityLevel rarity) => Controller.CurrentDeck!.Deck.First(c => c.Rarity == rarity);

    private static RewardDefinition Stars(double amount) => new(RewardDefinition.RewardType.UpgradeCurrency, amount);

    private RewardDefinition Card(CardDefinition.RarityLevel rarity, int amount = 1) => new(RewardDefinition.RewardType.Card, amount, CardOf(rarity).ID);

    /// <summary>
    /// Starts the UI only if there is none yet. Tests that build card rewards call StartUi
    /// themselves, because the arguments are evaluated before this check runs and they already read
    /// the deck.
    /// </summary>
    private void Open(params RewardDefinition[] rewards)
    {
        if (UIController.Instance is null) StartUi();
        Popup.Open(Chest, [.. rewards], () => _closed++);
    }

    private static void Wait(float seconds) => EngineLoop.StepSeconds(seconds);

    // The chest has dropped in, been tapped open and settled: the first reward is on its way in.
    private void OpenAndSettle(params RewardDefinition[] rewards)
    {
        // The two waits, 1.1 and 1.2 seconds, cover the arrival and the opening. The asserts after
        // them make a changed duration fail here, with a clear cause, instead of somewhere in the
        // calling test.
        Open(rewards);
        Wait(1.1f);
        Assert.True(Popup.CanOpenChest);
        Popup.OnPopUpChestClicked();
        Wait(1.2f);
        Assert.True(Popup.CanDeliverReward);
    }

    /// <summary>
    /// Measured from the tile's anchor; 0 is where a reward rests once it has slid in.
    /// </summary>
    private float TileX(int i) => UIObjects.RectTransformOf(Popup.RewardCards[i]).anchoredPosition.X;

    [Fact]
    public void The_rewards_are_the_players_as_soon_as_the_popup_opens()
    {
        StartUi();
        var progression = Controller.CurrentProgressionSave!;
        var card = CardOf(CardDefinition.RarityLevel.Common);
        var stars = progression.UpgradeCurrencyBalance;
        // The card may not be owned yet, in which case there is no record and the count starts at
        // 0.
        var copies = progression.GetCardUpgrade(card.ID)?.Duplicates ?? 0;
        var gems = Save.HardCurrencyBalance;

        Popup.Open(Chest, [Stars(1500), new(RewardDefinition.RewardType.Card, 2, card.ID), new(RewardDefinition.RewardType.HardCurrency, 7)], null);

        Assert.Equal(stars + 1500, progression.UpgradeCurrencyBalance);
        Assert.Equal(copies + 2, progression.GetCardUpgrade(card.ID)!.Duplicates);
        Assert.Equal(gems + 7, Save.HardCurrencyBalance);
        Assert.True(Popup.IsOpened);
        // The counter already holds its number but stays hidden until the chest has been opened.
        Assert.Equal("3", Popup._rewardCountText!.text);
        Assert.False(Popup._rewardCount!.activeSelf);
        // The header hears of the balances when the popup closes.
        var heard = 0;
        // Subscribed after Open, so the one call heard comes from closing and not from the grant.
        Controller.OnUpgradeCurrencyUpdate += () => heard++;
        Popup.Close();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_reward_no_chest_can_hold_is_skipped_and_logged_and_the_others_are_still_granted()
    {
        StartUi();
        var progression = Controller.CurrentProgressionSave!;
        var stars = progression.UpgradeCurrencyBalance;
        using var log = Log.Capture();

        // The valid reward comes last on purpose: it is granted only if each bad one is skipped
        // without ending the loop.
        Popup.Open(Chest, [new(RewardDefinition.RewardType.Unit, 3), new(RewardDefinition.RewardType.SpeedUp, 60), new(RewardDefinition.RewardType.Chest, 1, "x"), Stars(40)], null);

        Assert.Equal(stars + 40, progression.UpgradeCurrencyBalance);
        Assert.Equal(3, log.At(LogLevel.Error).Count(m => m.StartsWith("A chest cannot grant a ", StringComparison.Ordinal)));
        Assert.True(Popup.IsOpened);
        // What was not given is not shown as given either.
        Assert.Equal([RewardDefinition.RewardType.UpgradeCurrency], Popup.Rewards.Select(r => r.Type));
        Assert.Single(Popup.RewardCards);
        Assert.Equal("1", Popup._rewardCountText!.text);
    }

    [Fact]
    public void A_chest_with_one_reward_reveals_it_when_settled_then_recaps_then_closes()
    {
        OpenAndSettle(Stars(100));
        Wait(0.3f);
        // The number of rewards delivered so far, so 1 here means the first has come in, and none
        // are left for the counter.
        Assert.Equal(1, Popup.LastRewardDelivered);
        Assert.Equal("0", Popup._rewardCountText!.text);
        Assert.True(Popup._rewardCount!.activeSelf);
        Assert.Equal(0f, TileX(0), 1);

        Popup.OnPopUpChestClicked(); // to the cemetery, and the recap
        Assert.False(Popup._rewardCount.activeSelf);
        Wait(0.2f);
        var cemetery = Popup._rewardCardsCemetery!.position.X;
        // InRange needs its low bound first, so this holds only with the cemetery at a negative X,
        // to the left. With -1000 the tile must be between -1000 and -100: it has left but not
        // passed its goal.
        Assert.InRange(Popup.RewardCards[0].transform.position.X, cemetery, cemetery / 10f); // on its way there
        // Tapped only 0.2 seconds into the change, so a quick second tap cannot skip the recap.
        Popup.OnPopUpChestClicked(); // the recap is not ready yet
        Assert.True(Popup.IsOpened);
        Wait(0.6f);
        Assert.Same(Popup._recapCardRoot!.transform, Popup.RewardCards[0].transform.parent);
        Assert.True(Popup._recapCardRoot.activeSelf);
        Assert.Equal(1f, Popup._recapTitle!.color.a, 2);
        Assert.True(Popup.CanQuit);

        // Tile and texture are taken before the closing tap, which empties the list and releases
        // the booth.
        var tile = Popup.RewardCards[0];
        var texture = Popup.ChestBooth!.Value.Texture;
        Popup.OnPopUpChestClicked();
        Wait(0.1f);

        Assert.False(Popup.IsOpened);
        Assert.Equal(1, _closed);
        Assert.False(EngineObject.Exists(tile));
        Assert.Empty(Popup.RewardCards);
        Assert.False(texture.IsCreated);
        Assert.Empty(BoothManager.Instance!.ActiveBooths);
    }

    [Fact]
    public void A_tap_during_the_arrival_ends_it_and_opens_the_chest_at_once()
    {
        // At 0.2 seconds the chest is still dropping in, well before the 1.1 seconds a full
        // arrival is given elsewhere.
        Open(Stars(100), Stars(5));
        Wait(0.2f);
        Assert.False(Popup.CanOpenChest);

        Popup.OnPopUpChestClicked();

        Assert.True(Popup.ChestOpened);
        Assert.False(Popup._tapToOpen!.activeSelf);
        // The skipped arrival must leave the chest where the full one would have, since the
        // opening continues from there.
        Assert.Equal(Popup._chestUpperPosition!.position.Y, Popup._chestPlaceHolder!.position.Y, 1);
        // A tap during the opening ends its wait; the first reward waits for the chest to settle.
        Popup.OnPopUpChestClicked();
        Assert.Equal(0, Popup.LastRewardDelivered);
        // Less than half of the 1.2 seconds an untouched opening is given, so the first reward can
        // be in only because the second tap cut the wait.
        Wait(0.5f);
        Assert.Equal(1, Popup.LastRewardDelivered);
        Assert.Equal(Popup._chestLowerPosition!.position, Popup._chestPlaceHolder.position);
        Assert.Equal(PopUpChest.OpenedScale, Popup._chestPlaceHolder.localScale.X, 3);
    }

    [Fact]
    public void The_counter_counts_the_rewards_still_to_come_down_to_zero()
    {
        OpenAndSettle(Stars(1), Stars(2), Stars(3));
        // The first reward is already on its way in and no longer counted, so three rewards start
        // the list at 2.
        var seen = new List<string> { Popup._rewardCountText!.text };
        for (var i = 0; i < 2; i++)
        {
            Popup.OnPopUpChestClicked();
            // Read before waiting: the number must drop with the tap and not when the tile
            // arrives.
            seen.Add(Popup._rewardCountText.text);
            Wait(0.3f);
        }

        Assert.Equal(["2", "1", "0"], seen);
        Assert.Equal(0f, TileX(2), 1);
        // The reward shown before has moved left and makes room for the current one.
        Assert.True(Popup.RewardCards[1].transform.position.X < Popup.RewardCards[2].transform.position.X);
    }

    /// <summary>
    /// The line is drawn between Rare and Epic, with both neighbours in the table, so a shifted
    /// threshold fails.
    /// </summary>
    public static TheoryData<CardDefinition.RarityLevel, bool> Rarities => new()
    {
        { CardDefinition.RarityLevel.Common, false },
        { CardDefinition.RarityLevel.Rare, false },
        { CardDefinition.RarityLevel.Epic, true },
        { CardDefinition.RarityLevel.Legendary, true },
    };

    [Theory]
    [MemberData(nameof(Rarities))]
    public void Only_epic_and_legendary_cards_shine_a_moment_after_they_slide_in(CardDefinition.RarityLevel rarity, bool shines)
    {
        StartUi();
        // The currency goes first so that the card is the second reward, brought in by a tap whose
        // moment the test controls; the card is therefore tile 1.
        OpenAndSettle(Stars(10), Card(rarity, 2));
        Popup.OnPopUpChestClicked();
        var card = Popup.RewardCards[1].GetComponent<CardUI>()!;
        Assert.Equal("x2", card.GainText!.text);

        Wait(0.1f);
        // True for each rarity at 0.1 seconds, so the change checked next really happens during
        // the show and is not the starting state.
        Assert.True(card.activePerlinGlow);
        Wait(0.2f);
        // The flag reads the other way round: it turns off for the cards that shine. By now 0.3
        // seconds have passed since the tap.
        Assert.Equal(shines, !card.activePerlinGlow);
    }

    [Fact]
    public void Closed_in_the_middle_it_keeps_the_rewards_answers_its_caller_and_nothing_of_it_acts_later()
    {
        StartUi();
        var progression = Controller.CurrentProgressionSave!;
        var stars = progression.UpgradeCurrencyBalance;
        Popup.Open(Chest, [Stars(300), Stars(20)], () => _closed++);
        Wait(1.1f);
        Popup.OnPopUpChestClicked();

        Ui.CloseAllPopUps();
        // Captured only after the close, so that it records what leftover animation steps do
        // during the next two seconds, such as touching destroyed tiles.
        using var log = Log.Capture();
        Wait(2f);

        Assert.Equal(1, _closed);
        // 300 + 20: the second reward had not been shown yet but is kept all the same.
        Assert.Equal(stars + 320, progression.UpgradeCurrencyBalance);
        Assert.False(Popup.IsOpened);
        Assert.Empty(Popup.RewardCards);
        Assert.False(Popup.CanDeliverReward);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_chest_handed_over_while_one_shows_is_granted_at_once_and_shown_when_the_first_closes()
    {
        var order = new List<string>();
        StartUi();
        var progression = Controller.CurrentProgressionSave!;
        var stars = progression.UpgradeCurrencyBalance;
        Popup.Open(Chest, [Stars(10)], () => order.Add("first"));
        Popup.Open(Chest, [Stars(5), Stars(6)], () => order.Add("second"));

        // 10 + 5 + 6 = 21, so the queued chest is paid before it is seen. Only its show waits, and
        // the one tile below belongs to the first chest.
        Assert.Equal(stars + 21, progression.UpgradeCurrencyBalance);
        Assert.Single(Popup.RewardCards);
        Assert.Equal(1, Popup.WaitingCount);

        Popup.Close();

        // Closing answers the first caller and goes straight on to the waiting chest, which is why
        // the popup is open again in the next check.
        Assert.Equal(["first"], order);
        Assert.True(Popup.IsOpened);
        Assert.Equal(2, Popup.RewardCards.Count);
        Assert.Equal("2", Popup._rewardCountText!.text);
        Popup.Close();
        Assert.Equal(["first", "second"], order);
        Assert.False(Popup.IsOpened);
    }

    [Fact]
    public void The_controller_opens_the_popup_on_a_roll_of_the_chest_and_the_debug_skip_grants_it_without_the_show()
    {
        StartUi();
        Ui.OpenChestPopup(Chest, () => _closed++);
        Assert.True(Popup.IsOpened);
        Assert.Equal(RewardDefinition.RewardType.UpgradeCurrency, Popup.Rewards[0].Type);
        // One tile per reward; the contents are rolled, so their number cannot be fixed here.
        Assert.Equal(Popup.Rewards.Count, Popup.RewardCards.Count);
        Assert.Equal(Chest.DisplayName, Popup._titleText!.text);
        Assert.NotNull(Popup._chesTexture!.texture);
        Popup.Close();

        UIController.SkipChestsOpening = true;
        var stars = Controller.UpgradeCurrencyBalance;
        Ui.OpenChestPopup(Chest, () => _closed++);
        Assert.False(Popup.IsOpened);
        // One callback came from closing the first popup, the other directly from the skipped
        // opening, which has no popup to close.
        Assert.Equal(2, _closed);
        // Only an increase is checked, because the rolled amount varies.
        Assert.True(Controller.UpgradeCurrencyBalance > stars, "a skipped chest is still paid");
    }

    [Fact]
    public void The_burst_plays_when_the_chest_model_releases_its_effect()
    {
        OpenAndSettle(Stars(10));
        // No tap follows the opening, so the effect must have been started by the chest's own
        // animation.
        Assert.True(Popup._uiChestAnim!.sceneObject.activeSelf);
        Assert.Equal(PopUpChest.BurstClip, Popup._uiChestAnim.GetCurrentStateInfo(0).name);
    }

    [Fact]
    public void The_chest_popup_sits_under_the_popup_root_over_a_shade_that_takes_every_press()
    {
        StartUi();
        Assert.Same(Ui.PopUpRoot!.transform, Popup.transform.parent);
        Assert.False(Popup.IsOpened);
        // The pattern also fails when the image is missing, so both the shade and its blocking of
        // presses are checked.
        Assert.True(Popup.sceneObject.GetComponent<Image>() is { raycastTarget: true });
        // The last child catches a tap anywhere, over the tiles too.
        var catcher = Popup.transform.GetChild(Popup.transform.childCount - 1);
        Assert.NotNull(catcher.GetComponent<Button>());
    }
}
