using System.Globalization;

namespace Korvessa.Game.Tests;

public class ShopTests
{
    [Fact]
    public void Amount_string_shows_whole_hours_when_formatted()
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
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
        Assert.Equal("Chests", shop.GetCategory("ffw").ID);
    }
}
