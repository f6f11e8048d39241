using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The values the game scene gives its controller (resources "Game/GameControllerSettings"):
/// the campaigns, the camera presets, the store page and the notification texts.
/// </summary>
public sealed class GameControllerSettings : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Game/GameControllerSettings";

    public CampaignDefinition? MainCampaignDefinition;
    public EventDefinition? TestEventDefinition;
    public CameraRig.CameraPreset GamePreset = new();
    public CameraRig.CameraPreset ExplosionPreset = new();
    public string AndroidPlayStoreURL = "";
    public string[] BattleNotifs = [];
    public string[] BarricadeNotifs = [];
    public string[] HQFreeSupplyNotifs = [];
    public string[] WheelFreeSupplyNotifs = [];
    public string[] ChestFreeSupplyNotifs = [];

    public static GameControllerSettings Load() => DesignerData.Load<GameControllerSettings>(PATH_IN_RESOURCES);

    public void Validate(DesignerValidation v)
    {
        v.Require(MainCampaignDefinition is not null, nameof(MainCampaignDefinition), "is required");
        v.Child(GamePreset, nameof(GamePreset), GamePreset.Validate);
        v.Child(ExplosionPreset, nameof(ExplosionPreset), ExplosionPreset.Validate);
        v.Require(AndroidPlayStoreURL.Length == 0 || AndroidPlayStoreURL.StartsWith("https://", StringComparison.Ordinal),
            nameof(AndroidPlayStoreURL), "must be an https:// address");
        foreach (var (name, texts) in new[] { (nameof(BattleNotifs), BattleNotifs), (nameof(BarricadeNotifs), BarricadeNotifs),
                     (nameof(HQFreeSupplyNotifs), HQFreeSupplyNotifs), (nameof(WheelFreeSupplyNotifs), WheelFreeSupplyNotifs),
                     (nameof(ChestFreeSupplyNotifs), ChestFreeSupplyNotifs) })
        {
            v.Require(texts is not null && texts.All(t => !string.IsNullOrWhiteSpace(t) && t.Split('|').Length is 1 or 3), name,
                "must hold texts of the form body or title|body|data");
        }
    }

    /// <summary>Hands the values to a controller before it wakes.</summary>
    public void ApplyTo(GameController controller)
    {
        controller.MainCampaignDefinition = MainCampaignDefinition;
        controller.TestEventDefinition = TestEventDefinition;
        controller.GamePreset = GamePreset;
        controller.ExplosionPreset = ExplosionPreset;
        controller.AndroidPlayStoreURL = AndroidPlayStoreURL;
        controller.BattleNotifs = BattleNotifs;
        controller.BarricadeNotifs = BarricadeNotifs;
        controller.HQFreeSupplyNotifs = HQFreeSupplyNotifs;
        controller.WheelFreeSupplyNotifs = WheelFreeSupplyNotifs;
        controller.ChestFreeSupplyNotifs = ChestFreeSupplyNotifs;
    }
}
