namespace Korvessa.Game;

public sealed partial class UIController
{
    /// <summary>The shop, focused on a category or none.</summary>
    internal void OpenShopPopup(string? category) => ShowComingSoon("Shop");

    /// <summary>
    /// Stands for the shop's own switch of its hard-currency offers (designer data, never set by the game)
    /// until the shop comes; off after an engine reset.
    /// </summary>
    public static bool ShopDisableHC { get; set; }

    internal static bool ShopDisablesHardCurrency() => ShopDisableHC;
}
