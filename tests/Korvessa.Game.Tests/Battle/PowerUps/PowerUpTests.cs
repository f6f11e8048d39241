/*
 * Covers the grenade's damage by level, its effect on one enemy and the rules for merging.
 * GrenadeAt builds a grenade from a fresh save record and binds it to a cell, so Play has to run
 * first to give it a board. Explode then uses up the record, the cell and the object, in that
 * reach of time.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PowerUpTests : BattleFixture
{
    /// <summary>
    /// The kind goes into both the template and the record. Another kind, such as "Airstrike",
    /// still yields a grenade object here, so the merge test can vary the kind alone.
    /// </summary>
    private PowerUpGrenade GrenadeAt(int x, int z, int level, string kind = "Grenade")
    {
        var grenade = (PowerUpGrenade)PowerUp.Create(new PowerUpTemplate { ID = kind }, Board.transform);
        grenade.Init(Save.CreatePowerUp(x, z, level, kind));
        grenade.BindToGrid();
        return grenade;
    }

    /// <summary>
    /// Damage is 1200 × 3^(level − 1): level 3 gives 1200 × 9 = 10800 and level 6 gives 1200 × 243
    /// = 291600.
    /// </summary>
    [Theory]
    [InlineData(1, 1200d)]
    [InlineData(2, 3600d)]
    [InlineData(3, 10800d)]
    [InlineData(6, 291600d)]
    public void A_grenade_deals_1200_times_3_per_level_above_the_first(int level, double damages)
    {
        Play(1);
        Assert.Equal(damages, GrenadeAt(1, 3, level).Damages);
    }

    [Fact]
    public void A_level_2_grenade_hits_its_enemy_alone_and_is_used_up()
    {
        // The neighbours stand beside and behind the target, where a blast with any radius would
        // reach them. A million hit points keeps the target alive, so the full damage can be read.
        Play(1, At(3, 12, Kind(hp: 1e6, dps: 0)), At(4, 12, Kind(hp: 1e6, dps: 0)), At(3, 13, Kind(hp: 1e6, dps: 0)));
        var grenade = GrenadeAt(1, 3, 2);
        var target = EnemyAt(3, 12);

        grenade.Explode(target);

        Assert.Equal(3600d, target.Save!.DamageTaken);
        Assert.Equal(0d, EnemyAt(4, 12).Save!.DamageTaken);
        Assert.Equal(0d, EnemyAt(3, 13).Save!.DamageTaken);
        Assert.Empty(Save.PowerUps);
        Assert.Null(Board.GetSlotAtPosition(1, 3)!.Item);
        // Record and cell are cleared inside Explode; the object is gone a frame later.
        Frame(1f / 60f);
        Assert.False(grenade);
    }

    [Fact]
    public void An_enemy_killed_by_a_grenade_does_not_fall_as_a_ragdoll()
    {
        // 100 hit points are far below the 1200 of a level 1 grenade, so the hit is sure to kill.
        Play(1, At(3, 12, Kind(hp: 100, dps: 0)));
        var target = EnemyAt(3, 12);

        GrenadeAt(1, 3, 1).Explode(target);

        Assert.True(target.IsDead());
        Assert.False(target.UseRagdoll);
    }

    [Fact]
    public void Power_ups_merge_only_with_the_same_kind_at_the_same_level_and_never_with_a_soldier()
    {
        // The soldier's record must be in the save before Play, which places him on the board.
        SoldierRecord(0, 3);
        Play(1);
        var grenade = GrenadeAt(1, 3, 2);

        Assert.True(grenade.IsMergeableBy(GrenadeAt(2, 4, 2)));
        Assert.False(grenade.IsMergeableBy(GrenadeAt(3, 4, 1)));
        Assert.False(grenade.IsMergeableBy(GrenadeAt(4, 4, 2, "Airstrike")));
        // A grenade matches its own kind and level, so merging with itself has to be refused
        // separately.
        Assert.False(grenade.IsMergeableBy(grenade));
        Assert.False(grenade.IsMergeableBy(SoldierAt(0, 3)));
    }
}
