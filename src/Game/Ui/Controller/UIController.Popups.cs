using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public const string ShopHardCurrencyCategory = "hc";
    public const string ShopFastForwardCategory = "ffw";

    /// <summary>A new message popup from the info template, under <paramref name="overrideParent"/> or the popup root.</summary>
    public PopUpInfo? ShowMessage(string title, string description, string acceptButton, string? declineButton = null, Sprite? image = null,
        PopupCompleteCallback? callback = null, Transform? overrideParent = null) =>
        OpenMessage(InfoTemplate, title, description, acceptButton, declineButton, image, callback, overrideParent);

    /// <summary>As <see cref="ShowMessage"/>, from the given template or the second info template, without an image.</summary>
    public PopUpInfo? ShowMessageBis(string title, string description, string acceptButton, string? declineButton = null, Template? template = null,
        PopupCompleteCallback? callback = null, Transform? overrideParent = null) =>
        OpenMessage(template ?? InfoTemplateBis, title, description, acceptButton, declineButton, null, callback, overrideParent);

    private PopUpInfo? OpenMessage(Template? template, string title, string description, string acceptButton, string? declineButton, Sprite? image,
        PopupCompleteCallback? callback, Transform? overrideParent)
    {
        var parent = overrideParent ?? PopUpRoot?.transform;
        if (template is null || parent is null)
        {
            Log.Error("No message popup template: \"" + title + "\" is not shown");
            return null;
        }

        var popup = template.Instantiate<PopUpInfo>(parent);
        popup.Open(title, description, acceptButton, declineButton, image, callback);
        return popup;
    }

    [ConsoleCommand(Description = "Open the card list")]
    public void OpenCardList()
    {
        if (!Gate(l => l.EnableCardList)) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        OpenCardListPopup();
    }

    [ConsoleCommand(Description = "Open the prize wheel")]
    public void OpenPopUpWheel()
    {
        if (!Gate(l => l.EnableWheel)) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        OpenWheelPopup();
    }

    [ConsoleCommand(Description = "Open the shop")]
    public void OpenPopUpShop()
    {
        if (!Gate(l => l.EnableShop)) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        OpenShopPopup(null);
    }

    public void OpenSettings()
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        OpenSettingsPopup();
    }

    /// <summary>The event button: with no event defined it is locked and opens nothing.</summary>
    public void OpenEvent()
    {
        if (IsEventLocked()) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        OpenEventPopup();
    }

    /// <summary>The header's plus button beside the upgrade currency.</summary>
    public void OnUpgradeCurrencyButtonClicked()
    {
        if (!Gate(l => l.EnableShop)) return;
        OpenShopPopup(ShopFastForwardCategory);
    }

    /// <summary>The header's plus button beside the hard currency: counted whatever the gate.</summary>
    public void OnHardCurrencyButtonClicked()
    {
        TrackingEvents.HCShopClicked();
        if (!Gate(l => l.EnableShop)) return;
        if (ShopDisablesHardCurrency()) ShowPoppingMessage("Comming Soon", 2f, new Color(0f, 0f, 0f, 0.58f), Color.white);
        else OpenShopPopup(ShopHardCurrencyCategory);
    }

    private static bool Gate(Func<LevelSave, bool> flag) => GameController.Instance?.CurrentLevelSave is { } level && flag(level);

    // Seams: each screen comes with its own work. Until then the button says so in a message, so a tap is
    // never silent.
    private void OpenCardListPopup()
    {
        if (PopUpCardList is { } popup) popup.Open();
        else ShowComingSoon("Cards");
    }

    private void OpenSettingsPopup()
    {
        if (PopUpSettings is { } popup) popup.Open();
        else ShowComingSoon("Settings");
    }

    private void OpenEventPopup() => ShowComingSoon("Event");

    internal void ShowComingSoon(string screen) => ShowMessage(screen, "This screen is on its way.", "Ok");
}
