/*
 * Checks the two stages in which a barricade goes: lethal damage leaves it standing broken on its
 * cells, and DestroyBarricade later clears them and lets its loot drop after a wait. Each test
 * writes any saved units first, because Play builds the level from them, and then moves time on
 * with Seconds.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class BarricadeTests : BattleFixture
{
    /// <summary>
    /// Seven columns wide with 10 HP by default, which is why 10 damage, dealt or saved, is enough
    /// to kill it.
    /// </summary>
    private static string Barricade(double hp = 10, string look = "Barricade") => Kind(dps: 0, hp: hp, sizeX: 7, barricade: true, look: look);

    [Fact]
    public void A_killed_barricade_stays_on_its_cells_broken_until_its_section_is_advanced()
    {
        Play(2, At(0, 18, Barricade(), sizeX: 7), At(0, 28, Barricade(look: "Door"), section: 1, sizeX: 7));
        var barricade = EnemyAt(0, 18);
        barricade.AddSoftCurrencyLoot(new HugeNumber(7));
        var intact = barricade.DeactivateOnDeath.Single();
        var broken = barricade.ActivateOnDeath.Single();
        Assert.False(barricade.IsDoor);
        Assert.True(EnemyAt(0, 28).IsDoor);

        barricade.DealDamage(10, false, false);

        Assert.True(Board.BarricadeKilled());
        Assert.True(barricade.IsAlive);
        // Column 6 still returns the barricade placed at column 0, so the whole width stays
        // occupied after death.
        Assert.Same(barricade, EnemyAt(6, 18));
        Assert.True(broken.activeSelf);
        Assert.False(intact.activeSelf);
        Seconds(3f);
        Assert.True(barricade.IsAlive);
        Assert.Empty(Save.Loots);

        barricade.DestroyBarricade(false, out var delay);
        Assert.Equal(1f, delay);
        Assert.False(Board.GetSlotAtPosition(3, 18)!.HasItem);
        // The loot falls between 1.9 and 2.1 s after the blast, later than the 1 s reported as
        // delay.
        Seconds(1.9f);
        Assert.Empty(Save.Loots);
        Seconds(0.2f);
        Assert.Single(Save.Loots);
        Assert.True(barricade.IsAlive); // blowing up does not destroy the barricade itself
    }

    [Fact]
    public void A_barricade_that_breaks_in_the_fight_collapses_in_dust_and_one_loaded_broken_does_not()
    {
        Save.EnemyUnits.Add(new EnemyUnitSave(0, 28) { DamageTaken = 10 });
        Play(2, At(0, 18, Barricade(), sizeX: 7), At(0, 28, Barricade(), section: 1, sizeX: 7));
        // Counts the board's direct children by name, so the first count must be taken before the
        // kill to show that the barricade loaded broken made none.
        int Dust() => Board.transform.Cast<Transform>().Count(t => t.name == "Dust");
        Assert.Equal(0, Dust());

        EnemyAt(0, 18).DealDamage(10, false, false);

        Assert.Equal(1, Dust());
    }

    [Fact]
    public void A_dead_barricade_in_the_save_comes_back_broken_without_animation()
    {
        Save.EnemyUnits.Add(new EnemyUnitSave(0, 18) { DamageTaken = 10 });
        Play(1, At(0, 18, Barricade(), sizeX: 7));
        var barricade = EnemyAt(0, 18);
        Assert.True(barricade.IsDead());
        Assert.True(barricade.ActivateOnDeath.Single().activeSelf);
        Assert.Equal(0, Board.RemainingSectionBarricades);
    }

    [Fact]
    public void Blowing_up_the_last_door_ends_the_level_and_the_soldiers_celebrate()
    {
        SoldierRecord(3, 7);
        Play(1, At(0, 18, Barricade(look: "Door"), sizeX: 7));
        var door = EnemyAt(0, 18);
        var cleared = 0;
        Board.OnLevelCleared += () => cleared++;
        door.AddSoftCurrencyLoot(new HugeNumber(3));
        door.DealDamage(10, false, false);
        Assert.False(Board.IsLevelFinished);

        door.DestroyBarricade(true, out var delay);

        // The last door reports 3.7 s where the barricade between sections reports 1 s. The level
        // counts as finished at once, without waiting for that delay.
        Assert.Equal(3.7f, delay, 4);
        Assert.True(Board.IsLevelFinished);
        Assert.Equal(1, cleared);
        Seconds(0.5f);
        Seconds(1.2f);
        Assert.StartsWith("Victory", SoldierAt(3, 7).CurrentAnimation);
        // Nothing has dropped 1.7 s after the blast, and the loot is there by 3.2 s.
        Assert.Empty(Save.Loots);
        Seconds(1.5f);
        Assert.Single(Save.Loots);
    }
}
