/*
 * Implements the additive card: values 3 and 5 on one modulator fold to 8.
 */
namespace Korvessa.Game;

/// <summary>Adds its value to the modulator, starting from 0.</summary>
public class CardinalCardDefinition : CardDefinition
{
    public override double NeutralModulator => 0;

    public override double ApplyModulator(double previousModulator, int level) => GetValue(level) + previousModulator;

    public override string GetUpgradeString(int level)
    {
        // Level 0 has no point on the curve, which is read at level − 1.
        if (level == 0) return "+0";
        var value = GetValue(level);
        return (value > 0 ? "+" : "") + NumberText.General(value);
    }
}
