/*
 * Taps tiles and checks what happens to balances, inventory, popups and the save. The shop tests
 * call StartShop, set the balances they depend on, open the shop and then act on a tile found by
 * its id. Gem prices pass through the shop's confirmation, or the chest presentation for a chest,
 * while ads land in the fixture's Shows list, where the test gives the answer itself. Boosts and
 * flying currency take time, so frames are stepped before their outcome is read. The last two
 * tests add items without the shop, through the console command and the tutorial step.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>Each way to pay for a tile, what each bought item gives, and using owned items.</summary>
public sealed class ShopBuyingTests : ShopFixture
{
    [Fact]
    public void A_balance_equal_to_the_price_buys_through_a_green_confirmation_that_closes_so_a_second_tap_buys_nothing()
    {
        StartShop(free: 1, ad: 2);
        // Exactly the price of uc_small, the lowest balance that can still buy it; the next test
        // uses 39.
        Controller.SetHardCurrency(40);
        Controller.SetUpgradeCurrency(0);
        OpenShop();
        var tile = Tile("uc_small");

        tile.OnButtonClicked();
        Assert.True(Shop.PopupConfirmationOpened);
        Assert.Equal("Obtain Pouch of Tokens", Shop._pcTitle!.text);
        Assert.Equal("500", Shop._pcPreviewAmount!.text);
        Assert.Equal(ButtonColor.Green, Shop._pcButton!.Color);
        Assert.Equal("<sprite name=HardCurrencyIcon><color=white>40</color>", Shop._pcButtonText!.text);

        Shop.OnPopUpConfirmationButtonClicked();
        Shop.OnPopUpConfirmationButtonClicked();

        Assert.Equal(0, Controller.HardCurrencyBalance);
        Assert.Equal(500, Controller.UpgradeCurrencyBalance);
        Assert.False(Shop.PopupConfirmationOpened);
        // Had the second tap got through, it would have found 0 gems and opened this popup.
        // Together with the 500 tokens paid once, its staying closed shows that the tap was
        // dropped.
        Assert.False(Ui.PopUpNotEnoughHardCurrency!.IsOpened);
    }

    [Fact]
    public void Short_of_gems_the_confirmation_is_grey_in_red_and_its_tap_opens_the_shortage_popup_buying_nothing()
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(39);
        Controller.SetUpgradeCurrency(0);
        OpenShop();

        Tile("uc_small").OnButtonClicked();
        Assert.Equal(ButtonColor.Grey, Shop._pcButton!.Color);
        Assert.Equal("<sprite name=HardCurrencyIcon><color=#DB2F31>40</color>", Shop._pcButtonText!.text);
        Shop.OnPopUpConfirmationButtonClicked();

        Assert.True(Ui.PopUpNotEnoughHardCurrency!.IsOpened);
        Assert.Equal(39, Controller.HardCurrencyBalance);
        Assert.Equal(0, Controller.UpgradeCurrencyBalance);
        // Unlike a paid purchase, a refused one leaves the confirmation open.
        Assert.True(Shop.PopupConfirmationOpened);
    }

    [Fact]
    public void A_chest_for_gems_opens_its_presentation_with_the_price_and_buying_there_opens_it()
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(150);
        OpenShop();

        // A chest tile with a gem price opens the chest presentation instead of the shop's own
        // confirmation. The tap alone costs nothing; the click in the presentation takes the 150
        // gems and leaves 0.
        Tile("silver_chest").OnButtonClicked();
        var presentation = Ui.PopUpChestPresentation!;
        Assert.Equal(PopUpChestPresentation.CollectCase.HC, presentation.Case);
        Assert.Equal("silver_chest", presentation.Chest!.ID);
        presentation.OnClick();
        Assert.Equal(0, Controller.HardCurrencyBalance);
        Assert.True(Ui.PopUpChest!.IsOpened);
    }

    [Fact]
    public void A_bought_chest_closes_every_popup_opens_the_chest_and_the_shop_again_after_it()
    {
        StartShop(free: 1, ad: 2);
        OpenShop();
        // The item is fetched while the shop is open, since buying closes it. Calling OnItemBought
        // directly skips the payment, so no balance has to be set.
        var item = Tile("gold_chest").Item;

        Shop.OnItemBought(item);
        Assert.False(Shop.IsOpened);
        Assert.Same(Ui.PopUpChest, Assert.Single(Ui.OpenedPopUps));
        Ui.PopUpChest!.sceneObject.GetComponent<PopUpChest>()!.Close();
        // The shop's return is checked one frame after the chest popup closes, not straight after
        // the purchase.
        EngineLoop.Step(Frame);
        Assert.True(Shop.IsOpened);
    }

    public static TheoryData<string, int, int> Currencies => new()
    {
        // id bought, upgrade currency gained, gems gained
        { "uc_medium", 2000, 0 },
        { "gem_bag", 0, 550 },
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void Bought_currency_is_paid_and_flies_to_the_header(string id, int uc, int gems)
    {
        StartShop(free: 1, ad: 2);
        // Both balances start at 0, so the expected gains can be compared directly, and the
        // currency not bought must stay at 0.
        Controller.SetHardCurrency(0);
        Controller.SetUpgradeCurrency(0);
        OpenShop();

        Shop.OnItemBought(Tile(id).Item);

        Assert.Equal(uc, Controller.UpgradeCurrencyBalance);
        Assert.Equal(gems, Controller.HardCurrencyBalance);
        // The balances are already right before any frame runs; these 40 frames are for the flight
        // to the header. When it is over, the header must be refreshing every currency again.
        for (var i = 0; i < 40; i++) EngineLoop.Step(Frame);
        Assert.Equal(Currency.All, Ui.CurrencyHeader!._refreshingCurrencies);
    }

    public static TheoryData<string> InAppOffers => ["gem_pile", "ruby_chest"];

    [Theory]
    [MemberData(nameof(InAppOffers))]
    public void An_in_app_offer_is_shown_unavailable_and_a_tap_grants_nothing(string id)
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(0);
        // An in-app chest besides the gems: a chest tile must not route it to the gem presentation instead.
        var gems = Shop._permanentShop!.Categories[0];
        // The extra item goes into the catalogue before the shop opens, because the tiles are
        // built from it then.
        gems.Items = [.. gems.Items, new ShopDefinition.ItemDefinition
        {
            ID = "ruby_chest", DisplayName = "Ruby Chest", Amount = 1, BuyType = ShopDefinition.ItemDefinition.BuyingType.IAP,
            IsChest = true, OptionalID = "gold_chest",
        }];
        Shop._permanentShop.Categories[0] = gems;
        OpenShop();
        var tile = Tile(id);

        Assert.Equal(ShopItem.NotAvailableText, PriceOf(tile));
        Assert.Equal(ButtonColor.Grey, tile._priceButton!.Color);
        tile.OnButtonClicked();
        Assert.False(Ui.PopUpChestPresentation!.IsOpened);
        // The presentation was never opened for this chest, so even a click on it must grant
        // nothing.
        Ui.PopUpChestPresentation.OnClick();

        Assert.Equal(0, Controller.HardCurrencyBalance);
        Assert.False(Ui.PopUpChest!.IsOpened);
        Assert.Empty(Shows);
        Assert.False(Shop.PopupConfirmationOpened);
        Assert.Contains(Messages(), m => m.IsOpened);
    }

    [Fact]
    public void An_ad_offer_pays_only_for_a_watched_ad_and_is_grey_and_silent_when_no_ad_is_ready()
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(0);
        OpenShop();
        var tile = Tile("gem_ad");
        Assert.Equal(ShopItem.AdPriceText, PriceOf(tile));
        Assert.Equal(ButtonColor.Orange, tile._priceButton!.Color);

        tile.OnButtonClicked();
        Assert.Equal("FreeChestRV", Assert.Single(Shows).Placement);
        // An answer of false means the ad was not watched to its reward. It pays nothing and
        // leaves the tile free to ask for another ad, which becomes Shows[1].
        Shows[0].Answer(false);
        Assert.Equal(0, Controller.HardCurrencyBalance);

        tile.OnButtonClicked();
        Shows[1].Answer(true);
        Assert.Equal(10, Controller.HardCurrencyBalance);

        AdReady = false;
        // The tile picks up the change in ad readiness at its periodic refresh, so its colour is
        // right only after these frames.
        StepRefresh();
        Assert.Equal(ButtonColor.Grey, tile._priceButton.Color);
        tile.OnButtonClicked();
        // Still the two requests from before: the tap on the grey button asked for no third ad.
        Assert.Equal(2, Shows.Count);
    }

    /// <summary>
    /// Each case ends the first ad's claim in a different way before its reward arrives. Reopening
    /// matters on its own, because the tile may be the same object as before and the answer must
    /// still count as stale.
    /// </summary>
    public static TheoryData<string> LateAnswers => ["shop closed", "shop reopened", "another tile's ad"];

    [Theory]
    [MemberData(nameof(LateAnswers))]
    public void A_late_reward_of_an_earlier_ad_pays_nothing(string afterwards)
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(0);
        OpenShop();
        Tile("gem_ad").OnButtonClicked();
        // The answer is kept so that it can be given after the shop has moved on, as an ad network
        // might do.
        var early = Shows[0].Answer;

        switch (afterwards)
        {
            case "shop closed":
                Shop.Close();
                break;
            case "shop reopened":
                Shop.Close();
                OpenShop();
                break;
            default:
                Tile("boost_1h").OnButtonClicked();
                break;
        }

        early(true);
        Assert.Equal(0, Controller.HardCurrencyBalance);
        // The early answer must not pay the boost either, which in the last case is the offer now
        // waiting for an ad.
        Assert.False(Ui.IsFastForwarding);
        if (afterwards == "another tile's ad")
        {
            // The later ad still pays its own offer.
            Shows[1].Answer(true);
            Assert.True(Ui.IsFastForwarding);
        }
    }

    [Fact]
    public void Owned_items_read_use_and_a_tap_spends_one_copy_and_runs_the_boost()
    {
        StartShop(free: 1, ad: 2);
        // The copies are given before the shop opens and cost nothing, so the tile is first shown
        // as owned.
        Assert.True(DebugConsole.Run("GiveItem boost_1h 2").Success);
        OpenShop();
        var tile = Tile("boost_1h");
        Assert.Equal(ShopItem.UseText, PriceOf(tile));
        Assert.Equal("x2", tile._ownedText!.text);
        Assert.True(tile._ownedRoot!.activeSelf);
        Assert.Same(Ui.GreenSIButtonSprite, tile._foregroundRoot!.sprite);

        tile.OnButtonClicked();

        Assert.Equal(1, Controller.GetItemCountInInventory("boost_1h"));
        Assert.True(Ui.IsFastForwarding);
        Assert.False(Shop.IsOpened);
        // Without a copy this tile would ask for an ad, so an empty list shows that the owned copy
        // is used first.
        Assert.Empty(Shows);
    }

    public static TheoryData<string> OwnedRewards => ["uc_small", "gold_chest"];

    [Theory]
    [MemberData(nameof(OwnedRewards))]
    public void An_owned_item_other_than_a_boost_gives_what_it_holds_when_used(string id)
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(0);
        Assert.True(DebugConsole.Run($"GiveItem {id} 1").Success);
        OpenShop();
        // The balance is read instead of set, so the token check below measures the gain. For
        // uc_small that is the tile's own Amount.
        var uc = Controller.UpgradeCurrencyBalance;
        var tile = Tile(id);
        Assert.Equal(ShopItem.UseText, PriceOf(tile));

        tile.OnButtonClicked();

        Assert.Equal(0, Controller.GetItemCountInInventory(id));
        if (id == "gold_chest") Assert.True(Ui.PopUpChest!.IsOpened);
        else Assert.Equal(uc + tile.Item.Amount, Controller.UpgradeCurrencyBalance);
        // Gems start at 0 and stay there: the reward came from the owned copy, not from a
        // purchase.
        Assert.Equal(0, Controller.HardCurrencyBalance);
    }

    public static TheoryData<string> MessageEnds => ["answered", "closed with every popup"];

    [Theory]
    [MemberData(nameof(MessageEnds))]
    public void A_bought_boost_pays_its_fast_forward_gain_once_however_its_message_goes_and_brings_the_shop_back(string end)
    {
        StartShop(free: 1, ad: 2);
        // Exactly the price of boost_4h, so the balance is 0 once it is bought.
        Controller.SetHardCurrency(120);
        OpenShop();
        Tile("boost_4h").OnButtonClicked();
        Shop.OnPopUpConfirmationButtonClicked();
        Assert.Equal(0, Controller.HardCurrencyBalance);
        var before = Controller.SoftCurrencyBalance;

        // Past the skip: the gain is held in the save, so a quit from here still pays it at the next start.
        StepUntil(Time.time + UIController.FastForwardMessageTime + 0.2f);
        Assert.True(Save.HeldSoftCurrency > HugeNumber.Zero);
        // Read before the message goes, because paying the gain out clears it from the save.
        var held = Save.HeldSoftCurrency;
        var message = Assert.Single(Messages(), m => m.IsOpened);

        if (end == "answered") Click(message.AcceptButton);
        else Ui.CloseAllPopUps();
        for (var i = 0; i < 40; i++) EngineLoop.Step(Frame);

        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        // Equality is what proves a single payment: paid twice, the balance would be before plus
        // twice held.
        Assert.Equal(before + held, Controller.SoftCurrencyBalance);
        Assert.True(Shop.IsOpened);
    }

    public static TheoryData<string> BoostPayments => ["bought with gems", "owned"];

    [Theory]
    [MemberData(nameof(BoostPayments))]
    public void A_boost_used_just_before_the_game_quits_is_still_paid_and_saved(string payment)
    {
        StartShop(free: 1, ad: 2);
        Controller.SetHardCurrency(120);
        if (payment == "owned") Assert.True(DebugConsole.Run("GiveItem boost_4h 1").Success);
        OpenShop();
        Tile("boost_4h").OnButtonClicked();
        if (payment != "owned") Shop.OnPopUpConfirmationButtonClicked();
        // Taken after the boost has started but before its gain is paid, so any rise from here on
        // comes from the quit.
        var balance = Controller.SoftCurrencyBalance;

        // Quit before the cut-scene's skip: the gain is not held in the save yet.
        StepUntil(Time.time + UIController.FastForwardSkipTime / 2f);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        // Quitting must pay the pending gain first and then write the save. The file is read back
        // below, so a balance that is right only in memory fails.
        Application.NotifyQuitting();

        Assert.True(Controller.SoftCurrencyBalance > balance);
        var saved = JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!;
        Assert.Equal(Controller.SoftCurrencyBalance, saved.CampaignLevel.SoftCurrencyBalance);
        Assert.Equal(0, Controller.GetItemCountInInventory("boost_4h"));
    }

    /// <summary>
    /// A count of 0 or -2 is still a successful command; it just adds nothing.
    /// </summary>
    public static TheoryData<string, int> GiveItems => new()
    {
        { "GiveItem boost_12h 3", 3 },
        { "GiveItem boost_12h 0", 0 },
        { "GiveItem boost_12h -2", 0 },
    };

    [Theory]
    [MemberData(nameof(GiveItems))]
    public void The_give_item_command_adds_that_many_copies_and_none_for_a_count_below_one(string command, int copies)
    {
        StartUi();
        Assert.True(DebugConsole.Run(command).Success);
        Assert.Equal(copies, Controller.GetItemCountInInventory("boost_12h"));
    }

    /// <summary>
    /// In turn: no separator, an empty count, an empty id, a count that is not a number and one
    /// that is not whole.
    /// </summary>
    public static TheoryData<string> MalformedItems => ["boost_12h", "boost_12h|", "|2", "boost_12h|two", "boost_12h|2.5"];

    [Theory]
    [MemberData(nameof(MalformedItems))]
    public void A_malformed_item_step_is_logged_and_gives_nothing(string itemAndCount)
    {
        StartUi();
        using var log = Log.Capture();
        TutorialManager.Instance!.GiveItems(itemAndCount);
        Assert.Empty(Save.Inventory);
        // The logged message must contain the whole text as given, so that the faulty step can be
        // found.
        Assert.Contains(log.Messages, m => m.Contains(itemAndCount, StringComparison.Ordinal));
    }
}
