/*
 * Carries the designer's values from a resource file to the game controller. Load fetches them,
 * Validate reports the ones that break a rule, and ApplyTo copies them onto the controller's
 * fields of the same names. ApplyTo checks nothing itself, so it passes on whatever the fields
 * hold. A new value needs a field here, a matching one on the controller, a line in ApplyTo and,
 * if it has limits, a rule in Validate.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The values the game scene gives its controller (resources "Game/GameControllerSettings"):
/// the campaigns, the camera presets, the store page, the notification texts and the supply crates' odds.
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
    public float CrateSCProba = 0.2f;
    public float CrateUCProba = 0.1f;
    public float CrateUnitProba = 0.5f;
    public int[] CrateUCDrops = [5, 5, 5, 10, 10, 15];
    public int[] CrateRVUCDrops = [100, 100, 150, 200, 250];
    public RangeFloat LootUnitLevelPercentage = new(0f, 0.25f);
    public RangeFloat LootUnitLevelPercentageRV = new(0.5f, 0.75f);
    public RangeFloat GrenadeLevelPercentage = new(0f, 0.25f);
    public RangeFloat GrenadeLevelPercentageRV = new(0.5f, 0.75f);
    public RangeFloat LootSCGPSMinutes = new(1.5f, 2f);
    public RangeFloat LootSCGPSMinutesRV = new(5f, 10f);

    /// <summary>
    /// Returns the loaded object itself, not a copy as CameraSettings.Load does, so a write to its
    /// fields changes the shared data.
    /// </summary>
    public static GameControllerSettings Load() => DesignerData.Load<GameControllerSettings>(PATH_IN_RESOURCES);

    public void Validate(DesignerValidation v)
    {
        // Only the main campaign is required; the test event may stay null and is not checked.
        v.Require(MainCampaignDefinition is not null, nameof(MainCampaignDefinition), "is required");
        v.Child(GamePreset, nameof(GamePreset), GamePreset.Validate);
        v.Child(ExplosionPreset, nameof(ExplosionPreset), ExplosionPreset.Validate);
        v.Require(AndroidPlayStoreURL.Length == 0 || AndroidPlayStoreURL.StartsWith("https://", StringComparison.Ordinal),
            nameof(AndroidPlayStoreURL), "must be an https:// address");
        // Pairing each list with its name lets one rule serve them all and still report the field
        // at fault.
        foreach (var (name, texts) in new[] { (nameof(BattleNotifs), BattleNotifs), (nameof(BarricadeNotifs), BarricadeNotifs),
                     (nameof(HQFreeSupplyNotifs), HQFreeSupplyNotifs), (nameof(WheelFreeSupplyNotifs), WheelFreeSupplyNotifs),
                     (nameof(ChestFreeSupplyNotifs), ChestFreeSupplyNotifs) })
        {
            // Counts the parts between bars: "Hello" gives one and "Title|Body|data" three, but
            // "Title|Body" gives two and fails. An empty list passes, since All holds when there
            // is nothing to test.
            v.Require(texts is not null && texts.All(t => !string.IsNullOrWhiteSpace(t) && t.Split('|').Length is 1 or 3), name,
                "must hold texts of the form body or title|body|data");
        }

        ValidateCrates(v);
    }

    // The crate odds: the three chances share one draw (what is left is a grenade), amounts are positive.
    private void ValidateCrates(DesignerValidation v)
    {
        // The range pattern also refuses NaN, which fails both comparisons.
        foreach (var (name, chance) in new[] { (nameof(CrateSCProba), CrateSCProba), (nameof(CrateUCProba), CrateUCProba), (nameof(CrateUnitProba), CrateUnitProba) })
            v.Require(chance is >= 0f and <= 1f, name, "must be between 0 and 1");
        // The defaults add up to 0.2 + 0.1 + 0.5 = 0.8, which leaves 0.2 for the grenade. The
        // small margin absorbs float rounding, so chances meant to total exactly 1 still pass. A
        // sum that is too high is reported on CrateUnitProba, whichever chance caused it.
        v.Require(CrateSCProba + CrateUCProba + CrateUnitProba <= 1f + 1e-6f, nameof(CrateUnitProba),
            "with CrateSCProba and CrateUCProba must add up to at most 1");
        // Unlike the notification texts, an empty list fails here, as does a null one; a single 0
        // among the amounts is enough to refuse it.
        foreach (var (name, drops) in new[] { (nameof(CrateUCDrops), CrateUCDrops), (nameof(CrateRVUCDrops), CrateRVUCDrops) })
            v.Require(drops is { Length: > 0 } && drops.All(d => d > 0), name, "must hold at least one amount, each above 0");
        // Equal ends are allowed and give a fixed level share. The null test stands first because
        // the later ones read the range.
        foreach (var (name, range) in new[] { (nameof(LootUnitLevelPercentage), LootUnitLevelPercentage), (nameof(LootUnitLevelPercentageRV), LootUnitLevelPercentageRV),
                     (nameof(GrenadeLevelPercentage), GrenadeLevelPercentage), (nameof(GrenadeLevelPercentageRV), GrenadeLevelPercentageRV) })
            v.Require(range is not null && range.Min >= 0f && range.Min <= range.Max && range.Max <= 1f, name, "must be a range within 0 to 1, Min not above Max");
        // Minutes have no upper limit of 1, so Max needs its own finite test: infinity would pass
        // the order check. Min is then finite too, as it lies between 0 and Max.
        foreach (var (name, range) in new[] { (nameof(LootSCGPSMinutes), LootSCGPSMinutes), (nameof(LootSCGPSMinutesRV), LootSCGPSMinutesRV) })
            v.Require(range is not null && range.Min > 0f && range.Min <= range.Max && float.IsFinite(range.Max), name, "must be a range of minutes above 0, Min not above Max");
    }

    /// <summary>Hands the values to a controller before it wakes.</summary>
    public void ApplyTo(GameController controller)
    {
        // Has to arrive before Awake, where BindCampaign reads it; set later, the current campaign
        // and deck would keep their old values.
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
        controller.CrateSCProba = CrateSCProba;
        controller.CrateUCProba = CrateUCProba;
        controller.CrateUnitProba = CrateUnitProba;
        // Arrays are handed over by reference, here and for the texts above, so changing an
        // element on the controller changes it in these settings too.
        controller.CrateUCDrops = CrateUCDrops;
        controller.CrateRVUCDrops = CrateRVUCDrops;
        controller.LootUnitLevelPercentage = LootUnitLevelPercentage;
        controller.LootUnitLevelPercentageRV = LootUnitLevelPercentageRV;
        controller.GrenadeLevelPercentage = GrenadeLevelPercentage;
        controller.GrenadeLevelPercentageRV = GrenadeLevelPercentageRV;
        controller.LootSCGPSMinutes = LootSCGPSMinutes;
        controller.LootSCGPSMinutesRV = LootSCGPSMinutesRV;
    }
}
