namespace Korvessa.Game;

public sealed partial class UIController
{
    public TroopShop? TroopShop;
    public IncomeUI? IncomeUI;

    // At each level: the troop offer starts unavailable and is bound to the campaign's soldier; the
    // income widget follows the new level's headquarters record.
    partial void InitHud()
    {
        var controller = GameController.Instance;
        if (TroopShop is not null)
        {
            TroopShop.Reset();
            TroopShop.Init(controller?.CurrentCampaignDefinition?.SoldierToBuy?.Prefab);
        }

        if (IncomeUI is not null && controller?.PassiveIncomeSource is { } source && controller.CurrentLevelSave is { } level)
            IncomeUI.LinkWithUpgradableCurrencySource(source, level.PassiveIncomeSave, 0);
    }
}
