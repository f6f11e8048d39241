using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The templates of the currencies' 3D visuals, as the currency booths show them.</summary>
public static class CurrencyVisuals
{
    public static readonly Template SoftCurrency = Visual(RewardDefinition.RewardType.SoftCurrency);
    public static readonly Template HardCurrency = Visual(RewardDefinition.RewardType.HardCurrency);
    public static readonly Template UpgradeCurrency = Visual(RewardDefinition.RewardType.UpgradeCurrency);

    private static Template Visual(RewardDefinition.RewardType currency) =>
        new(currency + "Visual", () => LootLook.BuildCurrencyVisual(currency));
}
