/*
 * Checks what a player sees of hits, deaths and moves: the shake, the ragdoll, the death pose with
 * its debris, and the tween between cells. Enemies are unarmed and no soldier faces them, so the
 * only damage is what a test deals by hand. The last argument of DealDamage picks the death: true,
 * with ExplosionVector set beforehand, leads to the ragdoll, false to the pose.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PresentationTests : BattleFixture
{
    [Fact]
    public void A_hit_shakes_an_enemy_that_shakes_and_it_settles_back_on_its_cell()
    {
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0, look: "Crate")));
        var crate = EnemyAt(3, 12);
        Assert.True(crate.ShakeOnHurt);
        crate.HitFX(1f, Vector3.Zero);
        EngineLoop.Step(0.1f);
        // The shake moves the visual root inside the enemy, so the enemy's own transform can stay
        // on its grid position.
        Assert.NotEqual(Vector3.Zero, crate.VisualRoot!.localPosition);
        Seconds(0.6f);
        Assert.Equal(Vector3.Zero, crate.VisualRoot.localPosition);
        Assert.Equal(crate.GridPosition, crate.transform.position);
    }

    [Fact]
    public void An_enemy_killed_by_an_explosion_flies_off_as_a_ragdoll_of_loose_limbs()
    {
        Play(1, At(3, 12, Kind(hp: 5, dps: 0)));
        var enemy = EnemyAt(3, 12);
        // Must be set before the damage, since the limbs get their speed within the killing call.
        enemy.ExplosionVector = Vector3.UnitZ;
        enemy.DealDamage(10, false, true);

        Assert.True(enemy.UseRagdoll);
        Assert.True(enemy.Ragdoll!.IsOn);
        Assert.False(enemy.Animator!.enabled);
        Assert.NotEmpty(enemy.Ragdoll.Rigids);
        Assert.All(enemy.Ragdoll.Rigids, body =>
        {
            Assert.False(body.isKinematic);
            // Read before any frame runs, so this is the launch speed itself: 3 upwards and 2
            // along the explosion's direction, here Z.
            Assert.Equal(3f, body.velocity.Y, 3);
            Assert.Equal(2f, body.velocity.Z, 3);
        });
    }

    [Fact]
    public void Limbs_thrown_off_by_an_explosion_come_to_rest_on_the_ground_each_on_its_own()
    {
        Play(1, At(3, 12, Kind(hp: 5, dps: 0)));
        var enemy = EnemyAt(3, 12);
        enemy.ExplosionVector = Vector3.UnitZ;
        enemy.DealDamage(10, false, true);
        // Gives the limbs time to fall; the checks below allow a little sinking and a slow
        // remaining drift, not an exact standstill.
        Seconds(1.4f);

        Assert.All(enemy.Ragdoll!.Rigids, body =>
        {
            Assert.True(body.isGrounded, $"{body.name} at {body.position} moving {body.velocity} parent {body.transform.parent?.name}");
            Assert.InRange(body.position.Y, -0.05f, 0.3f);
            Assert.True(body.velocity.Length() < 0.5f, $"still moving at {body.velocity}");
        });
    }

    [Fact]
    public void An_enemy_killed_by_shots_plays_its_death_pose_and_throws_off_its_debris()
    {
        Play(1, At(3, 12, Kind(hp: 5, dps: 0)));
        var enemy = EnemyAt(3, 12);
        // Gathered while the pieces still hang under the enemy, inactive ones included; a search
        // after the kill could miss those thrown off.
        var debris = enemy.GetComponentsInChildren<Ejectable>(true);
        Assert.NotEmpty(debris);
        enemy.DealDamage(10, false, false);
        Assert.Equal(UnitPoses.Death, enemy.Animator!.GetCurrentStateInfo(0).name);
        Assert.All(debris, d => Assert.True(d.Ejected));
        Assert.All(debris, d => Assert.NotSame(enemy.transform, d.transform.root));
    }

    [Fact]
    public void A_new_move_finishes_the_move_still_running_first()
    {
        SoldierRecord(0, 0);
        Play(1);
        var soldier = SoldierAt(0, 0);
        soldier.TweenToPos(new Vector3(3, 0, 3), false);
        EngineLoop.Step(0.05f);
        // Called 0.05 s into the first move, while the soldier is still on its way to (3, 0, 3).
        soldier.TweenToPos(new Vector3(5, 0, 1), false);
        // A step of no time: the position read next is where the second move starts, which must be
        // the first one's end.
        EngineLoop.Step(0f);
        Assert.Equal(new Vector3(3, 0, 3), soldier.transform.position);
        Seconds(0.3f);
        Assert.Equal(new Vector3(5, 0, 1), soldier.transform.position);
    }
}
