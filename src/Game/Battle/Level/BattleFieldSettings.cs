/*
 * Holds the board's simulation presets as loaded designer data. Load reads them from the
 * resources, Validate reports bad numbers under the name of the preset they belong to, and ApplyTo
 * hands the presets to a board.
 */
using System.Globalization;

namespace Korvessa.Game;

/// <summary>The board's designer values (resources "Battle/BattleField"): its three simulation presets.</summary>
public sealed class BattleFieldSettings : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Battle/BattleField";

    public SimulationPreset EditorSimulationPreset = new();
    public SimulationPreset InGameSimulationPreset = new();
    public SimulationPreset InitialSimulationPreset = new();

    public static BattleFieldSettings Load() => DesignerData.Load<BattleFieldSettings>(PATH_IN_RESOURCES);

    public void Validate(DesignerValidation v)
    {
        ValidatePreset(v, nameof(EditorSimulationPreset), EditorSimulationPreset);
        ValidatePreset(v, nameof(InGameSimulationPreset), InGameSimulationPreset);
        ValidatePreset(v, nameof(InitialSimulationPreset), InitialSimulationPreset);
    }

    /// <summary>
    /// Assigns the preset objects themselves without cloning them here, and checks nothing: the
    /// values are expected to have passed Validate.
    /// </summary>
    public void ApplyTo(BattleField board)
    {
        board.EditorSimulationPreset = EditorSimulationPreset;
        board.InGameSimulationPreset = InGameSimulationPreset;
        board.InitialSimulationPreset = InitialSimulationPreset;
    }

    private static void ValidatePreset(DesignerValidation v, string field, SimulationPreset? preset)
    {
        // Stops at a missing preset, since the checks below read its fields.
        if (!v.Require(preset is not null, field, "is required")) return;
        // NaN already fails the comparison with 0; IsFinite is there to refuse positive infinity.
        // The field is reported as, for example, "InGameSimulationPreset.SimulationTime".
        v.Require(preset!.SimulationTime >= 0 && float.IsFinite(preset.SimulationTime), field + "." + nameof(SimulationPreset.SimulationTime),
            "must be 0 or more, not " + preset.SimulationTime.ToString(CultureInfo.InvariantCulture));
        v.Require(preset.ExtrapolateTime >= 0 && float.IsFinite(preset.ExtrapolateTime), field + "." + nameof(SimulationPreset.ExtrapolateTime),
            "must be 0 or more, not " + preset.ExtrapolateTime.ToString(CultureInfo.InvariantCulture));
    }
}
