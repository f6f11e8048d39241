/*
 * Follows an enemy from its last hit to its removal. DealDamage with a true second argument
 * finishes the death at once, with loot and explosion in the same call; with false the effects
 * come later, so those tests step time with Seconds before looking at Save.Loots or at the
 * neighbours. Play builds the level from At and Kind, and loot is attached to the enemy before it
 * is killed. Bookkeeping such as targets and the section's list must be right immediately in
 * either case, while the cell stays taken until the body has shrunk.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class EnemyDeathTests : BattleFixture
{
    [Fact]
    public void A_death_retargets_its_soldiers_counts_the_section_down_drops_its_loot_after_its_delay_and_shrinks_away()
    {
        SoldierRecord(3, 7, level: 8);
        // The first target and the barricade deal no damage, so of the three enemies just the one
        // at (3, 14) counts as remaining. Its huge hit points keep it alive as the soldier's next
        // target.
        Play(1, At(3, 12, Kind(hp: 3, dps: 0)), At(3, 14, Kind(hp: 1e9)), At(0, 18, Kind(dps: 0, hp: 1e9, sizeX: 7, barricade: true, look: "Barricade"), sizeX: 7));
        var soldier = SoldierAt(3, 7);
        var first = EnemyAt(3, 12);
        var second = EnemyAt(3, 14);
        first.AddSoftCurrencyLoot(new HugeNumber(10));
        Assert.Equal(1, Board._remainingEnemies);

        first.DealDamage(5, false, false);

        Assert.True(first.DeadVisually);
        Assert.Empty(first.TargetedBy);
        Assert.Same(second, soldier.Targeting[0]);
        Assert.Contains(soldier, second.TargetedBy);
        Assert.DoesNotContain(first, Board.SectionEnemies);
        Assert.Equal(1, Board._remainingEnemies); // an unarmed enemy was never counted
        Assert.Same(first, Board.GetSlotAtPosition(3, 12)!.Item); // it keeps its cell until it has shrunk

        // Checks on both sides of the loot's delay: nothing at 0.9 s, one box at 1.1 s.
        Seconds(0.9f);
        Assert.Empty(Save.Loots);
        Seconds(0.2f);
        var loot = Assert.Single(Save.Loots);
        Assert.Equal((3, 12, RewardDefinition.RewardType.SoftCurrency, Loot.BoxType.None), (loot.X, loot.Z, loot.Reward!.Type, loot.BoxType));
        Assert.Equal(new HugeNumber(10), loot.Reward.Amount);

        Seconds(1.5f);
        Assert.False(first.IsAlive);
        Assert.False(Board.GetSlotAtPosition(3, 12)!.HasItem);
    }

    [Fact]
    public void Loot_whose_delay_outlives_the_shrink_still_drops()
    {
        // The delay of 2.5 s is longer than the body lasts, so the drop cannot depend on the enemy
        // still existing. It is checked at 2.3 s, with the enemy gone, and at 2.8 s.
        Play(1, At(3, 12, Kind(hp: 3, dps: 0, extra: ",\"LootDelay\":2.5")));
        var enemy = EnemyAt(3, 12);
        enemy.AddChestLoot("silver_chest");
        enemy.DealDamage(3, false, false);

        Seconds(2.3f);
        Assert.False(enemy.IsAlive); // shrunk and gone after 1.5 to 2 s
        Assert.Empty(Save.Loots);
        Seconds(0.5f);
        var loot = Assert.Single(Save.Loots);
        Assert.Equal(("silver_chest", RewardDefinition.RewardType.Chest), (loot.Reward!.ID, loot.Reward.Type));
    }

    /// <summary>
    /// The column is 3 + sizeX / 2 in whole numbers: width 3 gives 3 + 1 = 4, width 2 also gives 4,
    /// and width 1 stays on 3. Depth works alike, so a depth of 2 drops the loot on row 13.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4)]
    [InlineData(2, 1, 4)]
    [InlineData(2, 2, 4)]
    [InlineData(1, 1, 3)]
    public void Loot_drops_on_the_middle_cell_of_the_footprint(int sizeX, int sizeZ, int column)
    {
        Play(1, At(3, 12, Kind(dps: 0, sizeX: sizeX, sizeZ: sizeZ), sizeX: sizeX, sizeZ: sizeZ));
        var enemy = EnemyAt(3, 12);
        enemy.AddUpgradeCurrencyLoot(5);
        enemy.DealDamage(100, true, false);
        var loot = Assert.Single(Save.Loots);
        Assert.Equal((column, 12 + sizeZ / 2), (loot.X, loot.Z));
    }

    [Fact]
    public void An_instant_death_drops_the_loot_and_applies_the_explosion_in_the_same_frame()
    {
        // Radius 1 is counted in cells along each axis, not as a distance: the diagonal neighbour
        // at (4, 13), about 1.41 away, is hit, while (5, 12), two columns off, is not. The rock on
        // the opposite diagonal is in reach but takes no damage.
        Play(1, At(3, 12, Kind(dps: 0, extra: ",\"Explosive\":{\"ExplosionRadius\":1,\"Damages\":50}"), name: "ExplosiveBarrel"),
            At(4, 13, Kind(hp: 10, dps: 0)), At(5, 12, Kind(hp: 10, dps: 0)), At(2, 11, Kind("Unbreakable", dps: 0, look: "Rock")));
        var barrel = EnemyAt(3, 12);
        var near = EnemyAt(4, 13);
        var far = EnemyAt(5, 12);
        barrel.AddHardCurrencyLoot(2);

        barrel.DealDamage(5, true, false);

        Assert.Single(Save.Loots);
        Assert.True(near.IsDead());
        Assert.True(near.UseRagdoll); // killed by an explosion
        Assert.False(far.IsDead());
        Assert.Equal(0d, EnemyAt(2, 11).Save!.DamageTaken);
        // The direction runs from the barrel's cell to the victim's: (4 - 3, 0, 13 - 12), brought
        // to length 1.
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), near.ExplosionVector);
    }

    [Fact]
    public void An_animated_explosion_hurts_its_neighbours_0_15_seconds_after_the_death_and_a_wide_neighbour_once()
    {
        // The 2 by 2 neighbour covers (4, 12) and (4, 13), both within reach of the barrel. Damage
        // dealt per cell would come to 100 instead of the 50 expected.
        Play(1, At(3, 12, Kind(dps: 0, extra: ",\"Explosive\":{\"ExplosionRadius\":1,\"Damages\":50}"), name: "ExplosiveBarrel"),
            At(4, 12, Kind(hp: 1000, dps: 0, sizeX: 2, sizeZ: 2), sizeX: 2, sizeZ: 2));
        var barrel = EnemyAt(3, 12);
        var tank = EnemyAt(4, 12);
        Assert.Contains(barrel, tank.RelatedExplosives);

        barrel.DealDamage(5, false, false);
        Assert.Equal(0d, tank.Save!.DamageTaken);
        Seconds(0.2f);
        Assert.Equal(50d, tank.Save.DamageTaken);
    }

    [Fact]
    public void Dying_twice_runs_the_death_once()
    {
        Play(1, At(3, 12, Kind(dps: 0)));
        var enemy = EnemyAt(3, 12);
        enemy.AddSoftCurrencyLoot(new HugeNumber(1));
        enemy.DealDamage(5, false, false);
        // The enemy is already dying and still on the board, so this second call must be ignored
        // or a second loot would be scheduled.
        enemy.Die(false);
        Seconds(1.2f);
        Assert.Single(Save.Loots);
    }

    [Fact]
    public void Debris_is_thrown_off_by_its_probability_with_a_lift_and_a_spin()
    {
        Play(1);
        var thrown = 0;
        for (var i = 0; i < 200; i++)
        {
            var part = new SceneObject("Part", Board.transform);
            var debris = part.AddComponent<Ejectable>();
            debris.Probability = 0.3f;
            debris.FadeDelay = 0f;
            debris.Eject();
            if (debris.Ejected) thrown++;
        }

        // With probability 0.3, 200 tries give 60 on average with a standard deviation of about
        // 6.5, so the bounds lie roughly three deviations to either side.
        Assert.InRange(thrown, 40, 80);
        // This part keeps the component's default values, and the checks rely on those defaults
        // throwing it.
        var one = new SceneObject("Part", Board.transform).AddComponent<Ejectable>();
        one.Eject();
        var body = one.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Y > 5f);
        Assert.NotEqual(Vector3.Zero, body.angularVelocity);
    }
}
