/*
 * Follows the free-chest slot through its states: a free chest, a chest for an ad, or a mere
 * preview when the stock is empty. StartShop writes the stock into ChestSupply as of the fake
 * clock's present time, and the slot reads its state from there. Save.NextFreeChest carries the
 * drawn chest from one opening to the next: an opening draws it when no usable one is saved, and
 * the slot names it from the following opening. Tests that move the clock must step a refresh
 * before they read the slot.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The free-chest slot at the head of "Chests": its stock, the chest it names next and its refill label.</summary>
public sealed class ShopFreeChestTests : ShopFixture
{
    /// <summary>
    /// Looked up at each use, because reopening the shop rebuilds the slot and a kept reference
    /// would point at the old one.
    /// </summary>
    private ShopItem Slot => Shop.FreeChestSlot!;

    private string FirstCatalogueChest => Campaign.TemporaryShop.GetCategory(Consts.CHEST_CATEGORY_ID).Items[0].ID;

    [Fact]
    public void With_free_stock_the_slot_shows_its_count_and_a_tap_gives_the_chest_without_an_ad_saved_at_once()
    {
        StartShop(free: 1, ad: 2);
        OpenShop();
        Assert.True(Slot.IsBoundToSupply);
        Assert.True(Slot._limitedSupplyRoot!.activeSelf);
        Assert.Equal("x1", Slot._ownedText!.text);
        Assert.True(Slot.AvailableInFree);
        // Two ad chests are in stock as well, but free stock goes first, and the tap below leaves
        // those two untouched.
        Assert.False(Slot.AvailableInAd);

        Slot.OnButtonClicked();
        EngineLoop.Step(Frame);

        Assert.Empty(Shows);
        Assert.True(Ui.PopUpChest!.IsOpened);
        Assert.Equal(0f, ChestSupply.FreeRemaining, 3);
        Assert.Equal(2f, ChestSupply.RVRemaining, 3);
        // An important save: written in the same frame, not after the debounce.
        var saved = JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!;
        Assert.Equal(0f, saved.CampaignProgression.ChestSupply.FreeRemaining, 3);
    }

    [Fact]
    public void With_only_ad_stock_the_slot_plays_an_ad_for_its_own_placement_and_a_watched_one_takes_one_ad_chest()
    {
        StartShop(free: 0, ad: 2);
        OpenShop();
        Assert.False(Slot._limitedSupplyRoot!.activeSelf);
        Assert.True(Slot._adPriceRoot!.activeSelf);
        Assert.False(Slot._priceRoot!.activeSelf);
        Assert.Equal(ButtonColor.Orange, Slot._adButton!.Color);
        Assert.True(Slot._adButton.Shine);
        var id = Slot.Item.ID;

        Slot.OnButtonClicked();
        Assert.Equal("LtedSpply:" + id, Assert.Single(Shows).Placement);
        // Starting the ad takes nothing from the stock; the chest is deducted when the ad is
        // answered with true.
        Assert.Equal(2f, ChestSupply.RVRemaining, 3);
        Shows[0].Answer(true);

        Assert.Equal(1f, ChestSupply.RVRemaining, 3);
        Assert.True(Ui.PopUpChest!.IsOpened);
    }

    [Fact]
    public void Offline_the_ad_chest_is_grey_a_tap_plays_nothing_and_the_label_asks_for_internet()
    {
        StartShop(free: 0, ad: 2);
        AdReady = false;
        Reachability.Override = NetworkReachability.NotReachable;
        OpenShop();

        Assert.Equal(ButtonColor.Grey, Slot._adButton!.Color);
        Assert.False(Slot._adButton.Shine);
        Slot.OnButtonClicked();
        Assert.Empty(Shows);
        Assert.Equal(2f, ChestSupply.RVRemaining, 3);
        Assert.Equal(ShopItem.InternetNeededText, Slot._lsrNextInText!.text);
    }

    [Fact]
    public void Without_stock_the_slot_reverts_to_the_catalogues_first_chest_and_a_tap_previews_it_not_ready()
    {
        StartShop(free: 0, ad: 0);
        // A next chest is named although there is no stock, so the slot has to pass it over and
        // show the catalogue's first chest.
        Save.NextFreeChest = Campaign.Deck.Chests[1].ID;
        OpenShop();

        Assert.Equal(FirstCatalogueChest, Slot.Item.ID);
        Assert.Same(Slot, Shop.GetCategoryLayout(Consts.CHEST_CATEGORY_ID)!.transform.GetChild(0).GetComponent<ShopItem>());
        Slot.OnButtonClicked();

        Assert.Empty(Shows);
        var preview = Ui.PopUpChestPresentation!;
        Assert.Equal(PopUpChestPresentation.CollectCase.Preview, preview.Case);
        Assert.Equal("Not ready", preview.CollectTimerText!.text);
    }

    /// <summary>
    /// The boundary belongs to the first chest: 30 is not below 30 and gives index 0, while 29.9 is
    /// below it and gives index 1.
    /// </summary>
    public static TheoryData<float, int> Draws => new()
    {
        // r drawn against a silver chance of 30: the deck's chest at that index is named next
        { 30f, 0 },
        { 29.9f, 1 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_next_free_chest_is_drawn_once_and_shown_from_the_next_opening(float r, int index)
    {
        StartShop(free: 1, ad: 2);
        var silver = Campaign.SilverChestProbability;
        // The chance is changed on the campaign definition itself, so the finally block puts it
        // back even when an assertion fails.
        Campaign.SilverChestProbability = 30f;
        try
        {
            Shop.DrawPercent = () => r;
            OpenShop();
            var chest = Campaign.Deck.Chests[index];
            Assert.Equal(chest.ID, Save.NextFreeChest);
            // The draw does not change the slot during the opening that made it; the chest drawn
            // is shown from the next one.
            Assert.Equal(FirstCatalogueChest, Slot.Item.ID);

            // From here any further draw throws, which proves that the second opening uses the
            // saved chest. The delegate stays in place for the tap below, so taking the chest must
            // clear the name without drawing a new one itself.
            Shop.DrawPercent = () => throw new InvalidOperationException("drawn twice");
            Shop.Close();
            OpenShop();
            Assert.Equal(chest.ID, Slot.Item.ID);
            Assert.Equal(chest.ID, Slot.Item.OptionalID);
            Assert.Equal(chest.DisplayName, Slot.Item.DisplayName);
            Assert.Equal(chest.DisplayName, Slot._lsrTitle!.text);

            // Taken from the slot, the named chest is forgotten and the next one drawn again.
            Slot.OnButtonClicked();
            Assert.Null(Save.NextFreeChest);
        }
        finally
        {
            Campaign.SilverChestProbability = silver;
        }
    }

    [Fact]
    public void A_saved_next_chest_the_deck_no_longer_holds_is_drawn_again_so_the_free_chest_is_not_lost()
    {
        StartShop(free: 1, ad: 2);
        Save.NextFreeChest = "ruby";
        // 100 is not below the silver chance, so the new draw gives the deck's chest at index 0.
        Shop.DrawPercent = () => 100f;
        OpenShop();
        Assert.Equal(Campaign.Deck.Chests[0].ID, Save.NextFreeChest);
        Assert.Equal(FirstCatalogueChest, Slot.Item.ID);

        Slot.OnButtonClicked();
        Assert.Equal(0f, ChestSupply.FreeRemaining, 3);
        Assert.True(Ui.PopUpChest!.IsOpened);
    }

    [Fact]
    public void The_slot_fills_again_with_time_and_counts_down_to_the_next_chest()
    {
        StartShop(free: 0, ad: 0);
        OpenShop();
        // The chest supply gives one free chest in 8 hours and an ad chest every 2 hours.
        Clock.Advance(TimeSpan.FromMinutes(115) + TimeSpan.FromSeconds(53));
        StepRefresh();
        Assert.Matches(@"^Next in:\n4m  \d\ds$", Slot._lsrNextInText!.text);

        // Now at 120m 53s, one ad chest is in stock and the next is due at 240 minutes. That
        // leaves 119m 07s, shown as 1h 59m; the label counts to this chest, not to the free one
        // due at 8 hours.
        Clock.Advance(TimeSpan.FromMinutes(5));
        StepRefresh();
        Assert.True(Slot.AvailableInAd);
        Assert.True(Slot._adPriceRoot!.activeSelf);
        Assert.Matches(@"^Next in:\n1h  5\dm$", Slot._lsrNextInText.text);

        // Now just past 9 hours, so the free chest due at 8 hours has arrived and the countdown is
        // gone.
        Clock.Advance(TimeSpan.FromHours(7));
        StepRefresh();
        Assert.True(Slot.AvailableInFree);
        Assert.True(Slot._limitedSupplyRoot!.activeSelf);
        Assert.Equal("", Slot._lsrNextInText.text);
    }

    public static TheoryData<float> Stocks => [0f, 1f];

    [Theory]
    [MemberData(nameof(Stocks))]
    public void The_periodic_refresh_leaves_the_shown_price_area_shown_instead_of_hiding_and_showing_it_again(float free)
    {
        StartShop(free: free, ad: 2);
        OpenShop();
        var adArea = Slot._adPriceRoot!.AddComponent<EnableCounter>();
        var priceArea = Slot._priceRoot!.AddComponent<EnableCounter>();
        // Adding the counter to an area that is already active runs OnEnable at once, so both
        // counts are reset before the refreshes being measured.
        adArea.Enables = priceArea.Enables = 0;

        StepRefresh();
        StepRefresh();

        // Each needless show rebuilds the area's layout.
        Assert.Equal(free > 0, Slot._priceRoot.activeSelf);
        Assert.Equal(free <= 0, Slot._adPriceRoot.activeSelf);
        Assert.Equal(0, adArea.Enables);
        Assert.Equal(0, priceArea.Enables);
    }

    private sealed class EnableCounter : Behaviour
    {
        /// <summary>
        /// Goes up each time the area turns from inactive to active, so a hide and show within one
        /// refresh is caught even though the area looks the same afterwards.
        /// </summary>
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// From one hour on the seconds are dropped, so 1:05:09 reads "1h  05m"; below that, minutes
    /// and seconds are shown, even with 0 minutes. 25 hours is one day and one hour, and reads as
    /// one hour.
    /// </summary>
    public static TheoryData<int, int, int, string> Refills => new()
    {
        { 1, 5, 9, "1h  05m" },
        { 0, 4, 7, "4m  07s" },
        { 0, 0, 59, "0m  59s" },
        { 25, 0, 0, "1h  00m" },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void The_refill_time_reads_hours_and_minutes_from_an_hour_on_and_leaves_out_whole_days(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, ShopItem.FormatRefill(new TimeSpan(hours, minutes, seconds)));
}
