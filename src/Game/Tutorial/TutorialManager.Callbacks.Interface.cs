/*
 * Writes the screen's tutorial locks into the current level's save and, for the buy button and the
 * footer, then refreshes the control, so the flags have to be set before the refresh. The small
 * buttons and the income display are switched directly, with no saved flag.
 */
namespace Korvessa.Game;

// Step callbacks that lock and unlock the screen's controls.
public sealed partial class TutorialManager
{
    public void LockBuyButton(bool locked)
    {
        if (CallbackLevelSave is not { } level) return;
        level.BuyButtonLocked = locked;
        UIController.Instance?.TroopShop?.RefreshBTButton();
    }

    public void EnableShopCardListWheelAndEvent(bool on)
    {
        if (CallbackLevelSave is not { } level) return;
        level.EnableShop = level.EnableCardList = level.EnableWheel = level.EnableEvents = on;
        UIController.Instance?.RefreshFooter();
    }

    public void EnableCollection(bool on)
    {
        if (CallbackLevelSave is not { } level) return;
        // The other three footer flags keep their values: after
        // EnableShopCardListWheelAndEvent(false), EnableCollection(true) opens the card list
        // alone.
        level.EnableCardList = on;
        UIController.Instance?.RefreshFooter();
    }

    public void ShowSmallButtons(bool shown) => UIController.Instance?.SmallButtonsRoot?.SetActive(shown);

    /// <summary>The income strip of the HUD and the van's own canvas, together.</summary>
    public void SetPassiveIncomeActivity(bool shown)
    {
        UIController.Instance?.IncomeUI?.sceneObject.SetActive(shown);
        if (CallbackBoard?.CurrentLevel?.Van is { } van && van) van.InGameCanvas?.SetActive(shown);
    }

    public void BlockHCUpgrades(bool blocked) => CallbackLevelSave?.BlockHCForMissingResources = blocked;
}
