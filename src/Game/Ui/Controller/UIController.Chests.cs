using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public PopUpChest? PopUpChest;
    public PopUpChestPresentation? PopUpChestPresentation;
    public Template? RewardCardTemplate;

    /// <summary>Opens the chest's opening popup; with the debug skip on, the chest is granted and the callback runs at once.</summary>
    public void OpenChestPopup(ChestDefinition chest, Action? onCloseCallback)
    {
        if (!SkipChestsOpening && PopUpChest is { } popup)
        {
            popup.Open(chest, onCloseCallback);
            return;
        }

        // Skipped, or without the popup (an interface built without it): the chest is still paid, only not shown.
        if (GameController.Instance is { } controller)
        {
            PopUpChest.Grant(controller.GetChestReward(chest));
            controller.RaiseHardCurrencyUpdate();
            controller.RaiseUpgradeCurrencyUpdate();
        }

        onCloseCallback?.Invoke();
    }

    /// <summary>The tile of a reward that is not a card: its name, icon and amount.</summary>
    public RewardCard? CreateRewardCard(RewardDefinition reward, Transform parent)
    {
        if (RewardCardTemplate is null)
        {
            Log.Error("No reward tile template: a " + reward.Type + " reward is not shown");
            return null;
        }

        var tile = RewardCardTemplate.Instantiate<RewardCard>(parent);
        tile.Init(GetRewardName(reward), GetRewardSprite(reward), reward.Amount.ToLossyInt());
        return tile;
    }
}
