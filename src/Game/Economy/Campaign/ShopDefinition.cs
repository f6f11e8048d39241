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

    public List<Category> Categories = [];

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
                v.Require(!string.IsNullOrWhiteSpace(item.ID), itemField + ".ID", "must not be empty");
                v.Require(Enum.IsDefined(item.BuyType), itemField + ".BuyType", $"is not a buying type: {(int)item.BuyType}");
                v.Require(item.Amount > 0, itemField + ".Amount", "must be above 0");
                v.Require(item.BuyType != ItemDefinition.BuyingType.HC || item.HCPrice > 0, itemField + ".HCPrice", "must be above 0 for an item bought with hard currency");
                if (!string.IsNullOrEmpty(item.OptionalAmountFormat))
                    v.Require(IsUsableFormat(item.OptionalAmountFormat), itemField + ".OptionalAmountFormat", "must be a format with one argument {0}");
            }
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
