using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public PopUpShop? PopUpShop;

    /// <summary>The shop item faces: the default one and the green one of an owned item.</summary>
    public Sprite? DefaultSIButtonSprite, GreenSIButtonSprite;

    /// <summary>The shop on the current campaign's catalogue, focused on a category or none.</summary>
    public void OpenShopPopup(string? category)
    {
        if (PopUpShop is { } shop) shop.Open(GameController.Instance?.CurrentCampaignDefinition?.TemporaryShop, category);
        else ShowComingSoon("Shop");
    }

    /// <summary>The shop's own switch of its hard-currency offers (designer data, never set by the game).</summary>
    public static bool ShopDisablesHardCurrency() => Instance?.PopUpShop is { DisableHC: true };
}
