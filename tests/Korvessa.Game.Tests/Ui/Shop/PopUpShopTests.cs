/*
 * Opens the shop in different ways and checks what is listed, which category the sticky header
 * names and what is released on closing. StartShop must come first, since it starts the scene and
 * replaces the shop's ads; OpenShop then opens the popup and steps one frame. Tests that reach the
 * shop through another button step that frame themselves before reading the header. The tiles are
 * built at the first opening and kept, apart from the free-chest slot, which is rebuilt.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The shop's build from its two catalogues, its focus and its sticky header.</summary>
public sealed class PopUpShopTests : ShopFixture
{
    private static readonly string[] _categoryOrder = [Consts.CHEST_CATEGORY_ID, Consts.FFW_CATEGORY_ID, Consts.UPGRADECURRENCY_CATEGORY_ID, Consts.GEM_CATEGORY_ID];

    // The item areas in the order the list shows them.
    private string[] ShownCategories()
    {
        // A category without a layout, or with an inactive one, drops out. Sorting by sibling
        // index makes the result follow the real list, so comparing it with _categoryOrder does
        // test the order.
        return [.. _categoryOrder.Where(id => Shop.GetCategoryLayout(id) is { } l && l.sceneObject.activeSelf)
            .OrderBy(id => Shop.GetCategoryLayout(id)!.transform.GetSiblingIndex())];
    }

    [Fact]
    public void The_campaigns_catalogue_comes_first_then_the_shops_own_under_one_sticky_header()
    {
        StartShop(free: 1, ad: 2);
        OpenShop();

        Assert.Same(Ui.PopUpRoot!.transform, Shop.transform.parent);
        Assert.True(Shop.sceneObject.GetComponent<Image>() is { raycastTarget: true });
        Assert.Equal(_categoryOrder, ShownCategories());
        var permanent = DesignerData.Load<ShopDefinition>(GameUi.ShopPermanentCatalogue);
        // The campaign's temporary categories go before the permanent ones; tiles and headers
        // below are both measured against this joined list.
        var expected = Campaign.TemporaryShop.Categories.Concat(permanent.Categories).ToList();
        // The first category is named by the sticky header alone; the others by their own, listed last first.
        Assert.Equal("Chests", Shop._mainCategoryHeader!.Name);
        Assert.Equal(expected.Skip(1).Reverse().Select(c => c.Name), Shop.Headers.Select(h => h.Name));
        foreach (var category in expected)
        {
            var layout = Shop.GetCategoryLayout(category.ID)!;
            var ids = Enumerable.Range(0, layout.transform.childCount).Select(i => layout.transform.GetChild(i).GetComponent<ShopItem>()!.Item.ID);
            Assert.Equal(category.Items.Select(i => i.ID), ids);
        }

        // The loop above looks inside the layouts; the total also catches a tile registered in
        // ShopItems but belonging to no expected category.
        Assert.Equal(expected.Sum(c => c.Items.Count), Shop.ShopItems.Count);
    }

    [Fact]
    public void A_second_opening_reuses_the_tiles_built_at_the_first()
    {
        StartShop(free: 1, ad: 2);
        OpenShop();
        // The free-chest slot is left out, as it is rebuilt at each opening and would not be the
        // same object.
        var tiles = Shop.ShopItems.Where(t => t.Item.ID != Shop.FreeChestSlot!.Item.ID).ToList();
        Shop.Close();
        OpenShop();
        Assert.All(tiles, t => Assert.Contains(t, Shop.ShopItems));
    }

    /// <summary>
    /// No focus, an empty one and an unknown id all fall back to the top category; the other rows
    /// are category ids with the header each must bring up.
    /// </summary>
    public static TheoryData<string?, string> Focuses => new()
    {
        { null, "Chests" },
        { "", "Chests" },
        { "nowhere", "Chests" },
        { "ffw", "Fast Forward" },
        { "uc", "Upgrade Tokens" },
        { "hc", "Gems" },
    };

    [Theory]
    [MemberData(nameof(Focuses))]
    public void A_focus_scrolls_its_category_under_the_sticky_header_and_an_unknown_one_to_the_top(string? focus, string shown)
    {
        StartShop(free: 1, ad: 2);
        // Scrolling to Fast Forward first means the "Chests" rows must really move the list back
        // up, rather than pass because it was never scrolled. The shop is not closed in between,
        // so this also covers refocusing an open shop.
        OpenShop("ffw");
        OpenShop(focus);
        Assert.Equal(shown, Shop._mainCategoryHeader!.Name);
    }

    [Fact]
    public void The_gem_shortage_popups_shop_button_opens_the_shop_on_the_gems()
    {
        StartShop(free: 1, ad: 2);
        Ui.OpenNotEnoughHardCurrency();
        Ui.PopUpNotEnoughHardCurrency!.OnButtonClicked();
        EngineLoop.Step(Frame);
        // Single also shows that the shortage popup has closed and is not left beside the shop.
        Assert.Same(Shop, Assert.Single(Ui.OpenedPopUps));
        Assert.Equal("Gems", Shop._mainCategoryHeader!.Name);
    }

    [Fact]
    public void The_header_plus_buttons_focus_fast_forward_and_gems()
    {
        StartShop(free: 1, ad: 2);
        // The plus button for upgrade currency leads to Fast Forward, not to the "Upgrade Tokens"
        // category.
        Ui.OnUpgradeCurrencyButtonClicked();
        EngineLoop.Step(Frame);
        Assert.Equal("Fast Forward", Shop._mainCategoryHeader!.Name);
        Ui.OnHardCurrencyButtonClicked();
        EngineLoop.Step(Frame);
        Assert.Equal("Gems", Shop._mainCategoryHeader!.Name);
    }

    [Fact]
    public void With_its_gem_offers_switched_off_the_shop_leaves_them_out_and_a_gem_focus_goes_to_the_top()
    {
        StartShop(free: 1, ad: 2);
        // Set before the first opening, because that is when the tiles are built.
        Shop.DisableHC = true;
        OpenShop("hc");

        Assert.Null(Shop.GetCategoryLayout(Consts.GEM_CATEGORY_ID));
        Assert.DoesNotContain(Shop.ShopItems, t => t.Item.ID.Contains("gem", StringComparison.Ordinal));
        Assert.Equal("Chests", Shop._mainCategoryHeader!.Name);
        // A normalized position of 1 is the top of the list; it is compared to three decimals.
        Assert.Equal(1f, Shop._scrollRect!.verticalNormalizedPosition, 3);
        Assert.True(UIController.ShopDisablesHardCurrency());
    }

    [Fact]
    public void The_back_button_closes_the_confirmation_first_then_the_shop()
    {
        StartShop(free: 1, ad: 2);
        OpenShop();
        Shop.OpenPopUpConfirmation(Tile("uc_small"));
        Shop.CloseWithBackButton();
        Assert.False(Shop.PopupConfirmationOpened);
        Assert.True(Shop.IsOpened);
        Shop.CloseWithBackButton();
        Assert.False(Shop.IsOpened);
    }

    [Fact]
    public void Chest_tiles_hold_a_booth_only_while_the_shop_is_shown()
    {
        StartShop(free: 1, ad: 2);
        var booths = BoothManager.Instance!;
        // Later counts are compared with this one, so booths held outside the shop do not disturb
        // the test.
        var before = booths.ActiveBooths.Count;
        OpenShop();
        var chests = Shop.ShopItems.Where(t => t.Item.IsChest).ToList();
        Assert.NotEmpty(chests);
        Assert.All(chests, t => Assert.NotNull(t.ChestTexture));
        Assert.Same(Shop.FreeChestSlot!.ChestTexture, Shop.FreeChestSlot._lsrPicto!.texture);
        Assert.Equal(before + chests.Count, booths.ActiveBooths.Count);

        Shop.Close();
        Assert.All(chests, t => Assert.Null(t.ChestTexture));
        Assert.Equal(before, booths.ActiveBooths.Count);

        // Opened again: every chest tile takes a booth again, the slot rebuilt included, and none is left over.
        OpenShop();
        EngineLoop.Step(Frame);
        // The tiles are read from the shop again because the list kept in chests still holds the
        // old slot; only its count remains valid.
        Assert.All(Shop.ShopItems.Where(t => t.Item.IsChest), t => Assert.NotNull(t.ChestTexture));
        Assert.Equal(before + chests.Count, booths.ActiveBooths.Count);
    }
}
