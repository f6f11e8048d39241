/*
 * Pins down the shop catalogue's rules: how an amount is printed, how a category is found, how an
 * item's ID picks its reward, and which items the loader refuses. The first tests build
 * definitions directly and call their methods. The rejection tests write JSON by hand and send it
 * through DesignerData.Parse, because the checks run while a file is read and report the file, the
 * field path and the problem in a DesignerDataException.
 */
using System.Globalization;

namespace Korvessa.Game.Tests;

public class ShopTests
{
    [Fact]
    public void Amount_string_shows_whole_hours_when_formatted()
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        // With a format, the amount is divided by 60 and cut down, not rounded: 3600 gives 60 and
        // 119 gives 1. An empty or null format prints the undivided amount.
        var item = new ShopDefinition.ItemDefinition { Amount = 3600, OptionalAmountFormat = "{0}h" };
        Assert.Equal("60h", item.GetAmountString());
        Assert.Equal("1h", (item with { Amount = 119 }).GetAmountString());
        Assert.Equal("3600", (item with { OptionalAmountFormat = "" }).GetAmountString());
        Assert.Equal("3600", (item with { OptionalAmountFormat = null! }).GetAmountString());
    }

    [Fact]
    public void Category_lookup_falls_back_to_the_first()
    {
        var shop = new ShopDefinition
        {
            Categories = [new() { ID = Consts.CHEST_CATEGORY_ID, Items = [] }, new() { ID = Consts.GEM_CATEGORY_ID, Items = [] }],
        };
        Assert.Equal("hc", shop.GetCategory("hc").ID);
        // No category carries this ID, so the answer is the first in the list, not null or an
        // exception.
        Assert.Equal("Chests", shop.GetCategory("ffw").ID);
    }

    /// <summary>
    /// Several IDs hold more than one keyword, and the expected rewards fix the precedence: boost
    /// beats uc, uc beats gem, gem beats chest. The match is not on whole words, since
    /// "lucky_chest" goes to UpgradeCurrency through the "uc" inside "lucky". Different casing or
    /// an empty ID gives None.
    /// </summary>
    public static TheoryData<string, ShopDefinition.ItemReward> Routes => new()
    {
        { "boost_uc_gem_chest", ShopDefinition.ItemReward.Boost },
        { "uc_chest", ShopDefinition.ItemReward.UpgradeCurrency },
        { "lucky_chest", ShopDefinition.ItemReward.UpgradeCurrency },
        { "gem_chest", ShopDefinition.ItemReward.HardCurrency },
        { "gold_chest", ShopDefinition.ItemReward.Chest },
        { "Gold_Chest", ShopDefinition.ItemReward.None },
        { "BOOST", ShopDefinition.ItemReward.None },
        { "", ShopDefinition.ItemReward.None },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_first_word_of_an_id_decides_its_reward_case_sensitively(string id, ShopDefinition.ItemReward reward) =>
        Assert.Equal(reward, ShopDefinition.RewardOf(id));

    public static TheoryData<string, bool, string, string> BadItems => new()
    {
        // id, chest flag, optional id, words the error must hold
        { "lucky_chest", true, "wooden_chest", "\"lucky_chest\" is a chest but its id routes it to UpgradeCurrency" },
        { "pile_of_coins", false, "", "\"pile_of_coins\" routes to no reward" },
        { "silver_chest", false, "silver_chest", "\"silver_chest\" routes to a chest but is not marked IsChest" },
        { "silver_chest", true, "", "must name the chest it gives" },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public void A_catalogue_item_routed_to_the_wrong_reward_is_rejected_naming_it(string id, bool isChest, string optionalId, string problem)
    {
        // A gem price of 5 keeps the rule about unpriced chests out of the way, so the routing
        // problem is what gets reported.
        var item = $"{{\"ID\":\"{id}\",\"DisplayName\":\"X\",\"Illustration\":\"\",\"Amount\":1,\"fxLevel\":0,\"BuyType\":\"HC\",\"HCPrice\":5,\"OptionalAmountFormat\":\"\",\"IsChest\":{(isChest ? "true" : "false")},\"OptionalID\":\"{optionalId}\",\"OverridePrefab\":\"\"}}";
        var json = "{\"Categories\":[{\"Name\":\"Gems\",\"ID\":\"hc\",\"WideLayout\":true,\"Items\":[" + item + "]}]}";
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<ShopDefinition>(json, "Shop/Broken"));
        Assert.Equal("Shop/Broken", e.File);
        Assert.StartsWith("Categories[0].Items[0].", e.Field);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The free slot is the first place of the "Chests" category: an Ad chest may go without a gem
    /// price there, but not in second place nor in "hc". An IAP chest passes in "hc" with a price
    /// of 0.
    /// </summary>
    public static TheoryData<string, int, string, bool> ChestPrices => new()
    {
        // category, place in it, buying type, accepted with no gem price
        { "Chests", 0, "Ad", true },
        { "Chests", 1, "Ad", false },
        { "hc", 0, "Ad", false },
        { "hc", 0, "IAP", true },
    };

    [Theory]
    [MemberData(nameof(ChestPrices))]
    public void A_chest_outside_the_free_slot_must_carry_a_gem_price(string category, int place, string buyType, bool accepted)
    {
        static string Chest(string buyType, int price) =>
            $"{{\"ID\":\"gold_chest\",\"DisplayName\":\"X\",\"Amount\":1,\"BuyType\":\"{buyType}\",\"HCPrice\":{price},\"IsChest\":true,\"OptionalID\":\"gold_chest\"}}";
        // For place 1 a properly priced chest goes in front, so that the item under test is the
        // only one that can fail and its index shows up in the field path.
        var items = place == 0 ? Chest(buyType, 0) : Chest("HC", 5) + "," + Chest(buyType, 0);
        var json = $"{{\"Categories\":[{{\"Name\":\"X\",\"ID\":\"{category}\",\"Items\":[{items}]}}]}}";
        if (accepted)
        {
            // Parsing without an exception is the whole check for an accepted chest.
            DesignerData.Parse<ShopDefinition>(json, "Shop/Chests");
            return;
        }

        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<ShopDefinition>(json, "Shop/Chests"));
        Assert.Equal($"Categories[0].Items[{place}].HCPrice", e.Field);
        Assert.Contains("outside the free slot", e.Message);
    }
}
