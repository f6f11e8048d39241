namespace Korvessa.Game;

/// <summary>Adds its value in percent to the modulator, starting from 1.</summary>
public class PercentageCardDefinition : CardDefinition
{
    public override double NeutralModulator => 1;

    public override double ApplyModulator(double previousModulator, int level) => GetValue(level) / 100 + previousModulator;

    public override string GetUpgradeString(int level) => level == 0 ? "+0%" : "+" + NumberText.General(GetValue(level)) + "%";
}
