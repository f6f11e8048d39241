/*
 * Follows a shot from its timing to its flash. The first tests cover the phase arithmetic, the
 * bullet pools and what becomes of a bullet when its target goes; the rest cover the hit flash,
 * which swaps each renderer's shared material for an emissive copy and must end on the plain one,
 * even when a death or a level change swaps materials in the middle. Targets mostly have 1e9 hit
 * points so that they outlive the test.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ShotTests : BattleFixture
{
    [Fact]
    public void The_attack_phase_runs_ahead_of_the_timer_by_the_flight_so_the_bullet_lands_on_the_timing()
    {
        // Interval 1, speed 20, 10 units away (flight 0.5 s), muzzle timing 0.5.
        Assert.Equal(0.4f, ShotTiming.Phase(0.5f, 0.9f, 1f, 0f), 5);
        Assert.Equal(0.5f, ShotTiming.Phase(0.5f, 1.0f, 1f, 0f), 5);
        Assert.Equal(0f, ShotTiming.Phase(0.5f, 0.5f, 1f, 0f), 5);
        // Going from 0.4 to exactly 0.5 counts as crossing 0.5.
        Assert.True(ShotTiming.Crossed(0.4f, 0.5f, 0.5f));
        Assert.False(ShotTiming.Crossed(0.5f, 0.5f, 0.6f));
    }

    [Fact]
    public void Soldiers_and_enemies_fire_pooled_bullets_that_fly_land_and_go_back()
    {
        SoldierRecord(3, 7, level: 3);
        // A damage of 0.001 is enough for Kind to arm the enemy and too little to kill the soldier
        // within 3 s.
        Play(1, At(3, 14, Kind(hp: 1e9, dps: 0.001)));
        Seconds(3f);

        // Lists the idle bullets too, so an exact count also shows that neither pool had to grow
        // during the fight.
        var bullets = Board.BulletActivePool!.Cast<Transform>().Select(t => t.GetComponent<Bullet>()!).ToList();
        // One pool per kind of bullet, each built at its start size.
        Assert.Equal(2 * BattleField.BulletPoolStartSize, bullets.Count);
        Assert.Contains(bullets, b => b.BasePrefab!.Name == "TestRifle");
        Assert.Contains(bullets, b => b.BasePrefab!.Name == "TestEnemyRifle");
        Assert.True(EnemyAt(3, 14).HitBlink!.BlinkRatio >= 0);
    }

    [Fact]
    public void A_bullet_whose_target_object_is_destroyed_goes_back_at_once_and_one_whose_target_died_flies_on()
    {
        SoldierRecord(3, 7);
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0)), At(4, 12, Kind(hp: 1e9, dps: 0)));
        var soldier = SoldierAt(3, 7);
        // At one unit a second the 4.5 units take 4.5 s, so after two frames neither bullet can
        // have landed; one out of use was called back.
        var template = new BulletTemplate { Name = "Slow", Velocity = 1 };
        var toDestroyed = Board.GrabBulletFromPool(template)!;
        toDestroyed.Init(soldier, EnemyAt(3, 12), template);
        toDestroyed.Fly(new Vector3(3, 0.5f, 7), new Vector3(3, 0.5f, 11.5f), 4.5f, Vector3.Zero);
        var toDead = Board.GrabBulletFromPool(template)!;
        toDead.Init(soldier, EnemyAt(4, 12), template);
        toDead.Fly(new Vector3(4, 0.5f, 7), new Vector3(4, 0.5f, 11.5f), 4.5f, Vector3.Zero);

        // Destroy removes the object itself, while the damage below (1e10 against 1e9) kills the
        // enemy but leaves its object for the bullet to fly to.
        EnemyAt(3, 12).Destroy();
        EnemyAt(4, 12).DealDamage(1e10, false, false);
        EngineLoop.StepFrames(2);

        Assert.False(toDestroyed.InUse);
        Assert.False(toDestroyed.Tracer!.enabled);
        Assert.False(toDestroyed.Impact!.isPlaying); // no impact shown
        Assert.True(toDead.IsFlying);
        Assert.True(toDead.Tracer!.enabled);
    }

    [Fact]
    public void Two_hits_within_a_fifth_of_a_second_flash_once()
    {
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0)));
        var enemy = EnemyAt(3, 12);
        Assert.True(enemy.HitBlink!.Blink(1f, 0.2f, Vector3.Zero));
        EngineLoop.Step(0.1f);
        // Refused at 0.1 s, inside the 0.2 s flash. The next try comes at 0.1 + 0.15 = 0.25 s and
        // is accepted.
        Assert.False(enemy.HitBlink.Blink(1f, 0.2f, Vector3.Zero));
        EngineLoop.Step(0.15f);
        Assert.True(enemy.HitBlink.Blink(1f, 0.2f, Vector3.Zero));
    }

    [Fact]
    public void A_flash_shows_as_a_shared_emissive_copy_of_each_material_and_ends_on_the_plain_one()
    {
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0)), At(4, 12, Kind(hp: 1e9, dps: 0)));
        var a = EnemyAt(3, 12);
        var b = EnemyAt(4, 12);
        var renderer = a.GetComponentInChildren<MeshRenderer>()!;
        // Kept before the flash so that the end can be compared by reference: an equal-looking
        // copy would not do.
        var plain = renderer.sharedMaterial!;
        a.Blink(1f, 0.2f, Vector3.Zero);
        b.Blink(1f, 0.2f, Vector3.Zero);
        var lit = renderer.sharedMaterial!;
        Assert.NotSame(plain, lit);
        Assert.Equal(new Color(1, 1, 1, 0), lit.GetColor("_EmissionColor"));
        // Both enemies show the very same lit object, so a flash must not change that copy for one
        // enemy alone.
        Assert.Same(lit, b.GetComponentInChildren<MeshRenderer>()!.sharedMaterial);
        EngineLoop.StepFrames(20);
        Assert.Same(plain, renderer.sharedMaterial);
    }

    // The flash swaps in glowing copies of the materials; a swap made while it plays (the outline
    // dropped at death, a merge's new uniform) must not take a glowing copy for the plain material.
    [Fact]
    public void An_enemy_killed_while_it_flashes_stops_glowing()
    {
        Play(1, At(3, 12, Kind(hp: 5, dps: 0)));
        var enemy = EnemyAt(3, 12);
        var renderers = enemy.GetComponentsInChildren<MeshRenderer>(true);
        // Taken renderer by renderer before the flash; the last check compares them in this order.
        var plain = renderers.Select(r => r.sharedMaterial).ToArray();
        enemy.HitFX(0.5f, Vector3.Zero);
        // Stops inside the flash, so the kill meets the glowing copies still in place.
        EngineLoop.Step(0.05f);

        enemy.DealDamage(10, false, false);
        EngineLoop.StepFrames(30);

        Assert.All(renderers, r => Assert.Equal(default, r.sharedMaterial!.GetColor(EmissionMaterials.EmissionColor)));
        Assert.Equal(plain, renderers.Select(r => r.sharedMaterial));
    }

    [Fact]
    public void A_soldier_that_changes_level_while_it_flashes_ends_on_plain_materials()
    {
        SoldierRecord(3, 7);
        Play(1);
        var soldier = SoldierAt(3, 7);
        soldier.Blink(1f, 0.2f, Vector3.Zero);
        EngineLoop.Step(0.05f);

        // The save is changed first because UpdateLevelVisual takes the new level from it.
        soldier.Save!.MergeLevel = 2;
        soldier.UpdateLevelVisual();
        EngineLoop.StepFrames(30);

        // Searched after the level change, so that the renderers checked are the ones the soldier
        // now has.
        var renderers = soldier.GetComponentsInChildren<MeshRenderer>(true);
        Assert.All(renderers, r => Assert.Equal(default, r.sharedMaterial!.GetColor(EmissionMaterials.EmissionColor)));
        // No glow is not enough: putting the old level's material back would pass that check, so
        // the level 2 uniform must be found as well.
        Assert.Contains(renderers, r => ReferenceEquals(r.sharedMaterial, UnitPalette.Lit(UnitPalette.SoldierLevel(2))));
    }
}
