/*
 * Blows up barrels placed on the battle grid and reads the damage their neighbours took from the
 * saved enemy records. A test first lays out the enemies with Play, then kills one barrel with
 * DealDamage. The second argument of that call picks an instant blast (true) or an animated one
 * (false), which decides whether a chain runs within the call or over later frames.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ExplosiveTests : BattleFixture
{
    /// <summary>
    /// One hit point means the 5 damage dealt in the tests kills the barrel, and dps 0 keeps it
    /// from attacking.
    /// </summary>
    private static string Barrel(double damages = 50) => Kind(hp: 1, dps: 0, extra: $",\"Explosive\":{{\"ExplosionRadius\":1,\"Damages\":{damages}}}");

    [Fact]
    public void With_radius_1_an_explosive_reaches_the_eight_cells_around_it_and_only_killable_enemies()
    {
        var around = new List<string>();
        for (var x = 2; x <= 4; x++)
        {
            for (var z = 19; z <= 21; z++)
            {
                if ((x, z) != (3, 20)) around.Add(At(x, z, Kind(hp: 1000, dps: 0)));
            }
        }

        Play(2, [At(3, 20, Barrel(), name: "ExplosiveBarrel"), .. around, At(5, 20, Kind(hp: 1000, dps: 0)),
            At(3, 22, Kind("Unbreakable", dps: 0, look: "Rock")), At(1, 20, Kind("PassThrough", dps: 0, look: "Rock"))]);

        EnemyAt(3, 20).DealDamage(5, true, false);

        for (var x = 2; x <= 4; x++)
        {
            for (var z = 19; z <= 21; z++)
            {
                if ((x, z) != (3, 20)) Assert.Equal(50d, EnemyAt(x, z).Save!.DamageTaken);
            }
        }

        // Column 5 is two cells from the barrel, just outside radius 1.
        Assert.Equal(0d, EnemyAt(5, 20).Save!.DamageTaken);
    }

    [Fact]
    public void An_exploding_enemy_killed_by_an_instant_explosion_explodes_in_the_same_frame()
    {
        Play(1, At(2, 12, Barrel(), name: "ExplosiveBarrel"), At(3, 12, Barrel(), name: "ExplosiveBarrel2"), At(4, 12, Kind(hp: 1000, dps: 0)));

        var second = EnemyAt(3, 12);
        // Two columns from the first barrel, so damage here can only come from the second one.
        var far = EnemyAt(4, 12);

        EnemyAt(2, 12).DealDamage(5, true, false);

        Assert.True(second.IsDead());
        Assert.Equal(50d, far.Save!.DamageTaken);
    }

    [Fact]
    public void An_exploding_enemy_killed_by_an_animated_explosion_explodes_0_15_seconds_after_its_death()
    {
        Play(1, At(2, 12, Barrel(), name: "ExplosiveBarrel"), At(3, 12, Barrel(), name: "ExplosiveBarrel2"), At(4, 12, Kind(hp: 1000, dps: 0)));
        var second = EnemyAt(3, 12);
        var far = EnemyAt(4, 12);

        EnemyAt(2, 12).DealDamage(5, false, false);
        Frame(0.16f);
        Assert.True(second.IsDead());
        Assert.True(second.UseRagdoll);
        Assert.Equal(0d, far.Save!.DamageTaken);
        Frame(0.1f);
        Assert.Equal(0d, far.Save.DamageTaken);
        // 0.1 + 0.06 = 0.16 seconds since the second barrel died, just past the 0.15 delay.
        Frame(0.06f);
        Assert.Equal(50d, far.Save.DamageTaken);
    }
}
