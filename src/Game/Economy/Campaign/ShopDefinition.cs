using System.Globalization;

namespace Korvessa.Game;

/// <summary>The shop's catalogue: categories of items bought with hard currency, ads or the store.</summary>
public sealed class ShopDefinition : IDesignerAsset
{
    public struct Category
    {
        public string Name;
        public string ID;
        public List<ItemDefinition> Items;
        public bool WideLayout;
    }

    public struct ItemDefinition
    {
        public enum BuyingType
        {
            HC = 0,
            Ad = 1,
            IAP = 2,
        }

        public string ID;
        public string DisplayName;
        public string Illustration;
        public int Amount;
        public int fxLevel;
        public BuyingType BuyType;
        public int HCPrice;
        public string OptionalAmountFormat;
        public bool IsChest;
        public string OptionalID;

        /// <summary>Name of a shop item view used instead of the default one.</summary>
        public string OverridePrefab;

        /// <summary>The amount, or the format filled with whole hours when the amount is minutes of boost.</summary>
        public readonly string GetAmountString() =>
            string.IsNullOrEmpty(OptionalAmountFormat)
                ? Amount.ToString(CultureInfo.CurrentCulture)
                : string.Format(CultureInfo.CurrentCulture, OptionalAmountFormat, Amount / 60);
    }

    /// <summary>What a bought item gives, read from the words of its id.</summary>
    public enum ItemReward
    {
        None = 0,
        Boost = 1,
        UpgradeCurrency = 2,
        HardCurrency = 3,
        Chest = 4,
    }

    public List<Category> Categories = [];

    /// <summary>The first word the id holds decides, case-sensitive: "boost", "uc", "gem", then "chest".</summary>
    public static ItemReward RewardOf(string? id)
    {
        if (string.IsNullOrEmpty(id)) return ItemReward.None;
        if (id.Contains("boost", StringComparison.Ordinal)) return ItemReward.Boost;
        if (id.Contains("uc", StringComparison.Ordinal)) return ItemReward.UpgradeCurrency;
        if (id.Contains("gem", StringComparison.Ordinal)) return ItemReward.HardCurrency;
        return id.Contains("chest", StringComparison.Ordinal) ? ItemReward.Chest : ItemReward.None;
    }

    /// <summary>The category with that id, or the first one when the id is unknown.</summary>
    public Category GetCategory(string id)
    {
        foreach (var category in Categories)
        {
            if (string.Equals(category.ID, id, StringComparison.Ordinal)) return category;
        }

        return Categories[0];
    }

    public void Validate(DesignerValidation v)
    {
        if (!v.Require(Categories is { Count: > 0 }, nameof(Categories), "must hold at least one category")) return;
        var categoryIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Categories.Count; i++)
        {
            var category = Categories[i];
            var field = $"{nameof(Categories)}[{i}]";
            v.Require(!string.IsNullOrWhiteSpace(category.ID), field + ".ID", "must not be empty");
            v.Require(categoryIds.Add(category.ID ?? ""), field + ".ID", $"repeats the category id \"{category.ID}\"");
            if (!v.Require(category.Items is { Count: > 0 }, field + ".Items", "must hold at least one item")) continue;
            for (var j = 0; j < category.Items!.Count; j++)
            {
                var item = category.Items[j];
                var itemField = $"{field}.Items[{j}]";
                if (v.Require(!string.IsNullOrWhiteSpace(item.ID), itemField + ".ID", "must not be empty")) ValidateRoute(v, item, itemField);
                v.Require(Enum.IsDefined(item.BuyType), itemField + ".BuyType", $"is not a buying type: {(int)item.BuyType}");
                v.Require(item.Amount > 0, itemField + ".Amount", "must be above 0");
                v.Require(item.BuyType != ItemDefinition.BuyingType.HC || item.HCPrice > 0, itemField + ".HCPrice", "must be above 0 for an item bought with hard currency");
                // Only the free slot gives chests from its supply; any other chest tile sells through the gem presentation.
                var freeSlot = j == 0 && string.Equals(category.ID, Consts.CHEST_CATEGORY_ID, StringComparison.Ordinal);
                v.Require(!item.IsChest || freeSlot || item.BuyType == ItemDefinition.BuyingType.IAP || item.HCPrice > 0, itemField + ".HCPrice",
                    $"must be above 0: \"{item.ID}\" is a chest outside the free slot, sold for its gem price");
                if (!string.IsNullOrEmpty(item.OptionalAmountFormat))
                    v.Require(IsUsableFormat(item.OptionalAmountFormat), itemField + ".OptionalAmountFormat", "must be a format with one argument {0}");
            }
        }
    }

    // A wrong word in an id would pay the wrong reward without a sound: a chest sold as tokens, a boost as nothing.
    private static void ValidateRoute(DesignerValidation v, ItemDefinition item, string itemField)
    {
        var reward = RewardOf(item.ID);
        if (!v.Require(reward != ItemReward.None, itemField + ".ID", $"\"{item.ID}\" routes to no reward: an id must hold \"boost\", \"uc\", \"gem\" or \"chest\"")) return;
        if (item.IsChest)
        {
            v.Require(reward == ItemReward.Chest, itemField + ".ID", $"\"{item.ID}\" is a chest but its id routes it to {reward} (\"boost\", \"uc\" and \"gem\" are read before \"chest\")");
            v.Require(!string.IsNullOrWhiteSpace(item.OptionalID), itemField + ".OptionalID", $"\"{item.ID}\" is a chest and must name the chest it gives");
        }
        else
        {
            v.Require(reward != ItemReward.Chest, itemField + ".ID", $"\"{item.ID}\" routes to a chest but is not marked IsChest");
        }
    }

    private static bool IsUsableFormat(string format)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format, 1);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
