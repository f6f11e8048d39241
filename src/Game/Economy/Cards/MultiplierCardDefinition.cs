namespace Korvessa.Game;

/// <summary>Multiplies the modulator by its value, starting from 1.</summary>
public class MultiplierCardDefinition : CardDefinition
{
    public override double NeutralModulator => 1;

    public override double ApplyModulator(double previousModulator, int level) => GetValue(level) * previousModulator;

    public override string GetUpgradeString(int level) => level == 0 ? "x1" : "x" + NumberText.General(GetValue(level));
}
