namespace Korvessa.Game;

/// <summary>Says hard currency is short and leads to the shop's hard-currency offers.</summary>
public sealed class PopUpNotEnoughHardCurrency : PopUp
{
    public void Open() => sceneObject.SetActive(true);

    /// <summary>The shop button: every popup makes way for the shop's hard-currency offers, unless the shop has them switched off.</summary>
    public void OnButtonClicked()
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (!UIController.ShopDisablesHardCurrency() && UIController.Instance is { } ui)
        {
            ui.CloseAllPopUps();
            // Seam: the shop's own close-button handler and the campaign's temporary shop come with the shop.
            ui.OpenShopPopup(UIController.ShopHardCurrencyCategory);
        }

        Close();
    }
}
