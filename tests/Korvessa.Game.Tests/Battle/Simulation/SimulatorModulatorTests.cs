namespace Korvessa.Game.Tests;

/// <summary>The simulator reads the controller's "heal", "dps" and "armor" modulators.</summary>
public sealed class SimulatorModulatorTests : BoardFixture
{
    [Fact]
    public void An_upgraded_heal_card_shortens_a_simulated_heal_and_dps_and_armor_scale_the_shots()
    {
        Begin();
        var progression = Game.CurrentProgressionSave!;
        progression.AddCard("field_medic", 0);
        progression.GetCardUpgrade("field_medic")!.Level = 5;
        Game.RefreshModulators();
        var heal = Game.GetModulator(Consts.HEAL_MODULATOR, 1);
        Assert.True(heal > 1);
        PlayLevel((3, 12, "Breakable", 3));
        var soldier = SoldierOn(3, 8);
        soldier.Save!.DamageTaken = soldier.GetHP();
        soldier.Save.HealReceived = 2.9f;

        // Wounded, 0.1 s of heal left at the card's rate; the enemy's first shot is 1 s away.
        var simulator = new BattleSimulator(Board);
        simulator.Simulate(0.01f, 0, false, false);

        Assert.Equal((3f - 2.9f) / (float)heal, simulator.SimulationTime, 6);
        Assert.Equal(0d, soldier.SimulatedSave.DamageTaken);

        // Whole, the soldier fires at 0.8 s and the enemy answers at 1 s.
        soldier.Save.DamageTaken = 0;
        soldier.Save.HealReceived = 0;
        simulator.Simulate(0.9f, 0, false, false);
        Assert.Equal(1f, simulator.SimulationTime, 6);
        var enemy = (EnemyUnit)SlotAt(3, 12).Item!;
        Assert.Equal(soldier.GetDP() * Game.GetModulator(Consts.DPS_MODULATOR, 1), enemy.SimulatedSave.DamageTaken, 9);
        Assert.Equal(enemy.GetDP() / Game.GetModulator(Consts.ARMOR_MODULATOR, 1), soldier.SimulatedSave.DamageTaken, 9);
    }
}
