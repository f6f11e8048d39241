namespace Korvessa.Game;

public sealed partial class UIController
{
    /// <summary>Opens the chest's opening popup; with the debug skip on, the callback runs at once instead.</summary>
    public void OpenChestPopup(ChestDefinition chest, Action? onCloseCallback)
    {
        if (SkipChestsOpening)
        {
            onCloseCallback?.Invoke();
            return;
        }

        OpenChestOpeningPopup(chest, onCloseCallback);
    }

    // Seam: the chest opening popup comes with the progression work; until then the chest closes at once.
    // Until the chest opening screen exists the chest is granted without its show, so a tapped chest
    // never goes unpaid; the screen grants the same way when it opens.
    private static void OpenChestOpeningPopup(ChestDefinition chest, Action? onCloseCallback)
    {
        GrantChest(chest);
        onCloseCallback?.Invoke();
    }

    private static void GrantChest(ChestDefinition chest)
    {
        if (GameController.Instance is not { } controller) return;
        foreach (var reward in controller.GetChestReward(chest))
        {
            switch (reward.Type)
            {
                case RewardDefinition.RewardType.Card:
                    controller.GainCard(reward.ID ?? "", reward.Amount.ToLossyInt());
                    break;
                case RewardDefinition.RewardType.HardCurrency:
                    controller.AddHardCurrency(reward.Amount.ToLossyInt());
                    break;
                case RewardDefinition.RewardType.UpgradeCurrency:
                    controller.AddUpgradeCurrency(reward.Amount.ToLossyLong());
                    break;
            }
        }

        controller.RequireSave(true);
    }
}
