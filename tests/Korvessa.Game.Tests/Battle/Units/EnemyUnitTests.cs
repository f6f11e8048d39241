/*
 * Checks when an enemy shoots, whom it hits and when it leaves the fight. Save.AttackTime gathers
 * frame time while the enemy is in Board.ActiveEnemies with a target it can hurt, and a shot costs
 * the soldier GetDP hit points. SoldierRecord must come before Play, because the level is bound
 * with the soldiers recorded by then. Frame advances one frame of the given length; the lengths
 * are mostly sums of powers of two, so timers can be compared with the interval without rounding.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class EnemyUnitTests : BattleFixture
{
    [Fact]
    public void An_enemy_that_gathered_2_7_seconds_in_one_frame_fires_once_and_keeps_0_7()
    {
        SoldierRecord(3, 7, level: 4);
        Play(1, At(3, 12, Kind(dps: 2, hp: 1e9)));
        var enemy = EnemyAt(3, 12);
        var soldier = SoldierAt(3, 7);
        Assert.True(enemy.IsShooting);

        // The timer passes the one-second interval twice, but a frame yields a single shot: 2
        // damage per second times 1 s is 2 damage. Both whole intervals are taken off, leaving 2.7
        // - 2 = 0.7.
        Frame(2.7f);

        Assert.Equal(2d, soldier.Save!.DamageTaken, 6);
        Assert.Equal(0.7f, enemy.Save!.AttackTime, 4);
    }

    [Fact]
    public void A_shot_falls_due_only_once_the_timer_is_strictly_past_the_interval()
    {
        SoldierRecord(3, 7, level: 4);
        Play(1, At(3, 12, Kind(interval: 0.5f, hp: 1e9)));
        var enemy = EnemyAt(3, 12);
        // 0.25 + 0.25 is exactly 0.5, which is not yet past the interval. Another 0.0625 makes
        // 0.5625 and fires for 3 × 0.5 = 1.5 damage, and the 0.0625 above the interval is kept.
        enemy.Save!.AttackTime = 0.25f;
        Frame(0.25f);
        Assert.Equal(0d, SoldierAt(3, 7).Save!.DamageTaken);
        Frame(0.0625f);
        Assert.Equal(1.5d, SoldierAt(3, 7).Save!.DamageTaken, 6);
        Assert.Equal(0.0625f, enemy.Save.AttackTime, 4);
    }

    [Fact]
    public void A_two_column_enemy_takes_its_columns_in_turn_and_skips_a_column_without_soldiers()
    {
        SoldierRecord(2, 7, level: 8);
        SoldierRecord(3, 7, level: 8);
        Play(1, At(2, 12, Kind(sizeX: 2, interval: 0.5f, hp: 1e9), sizeX: 2));
        var enemy = EnemyAt(2, 12);
        var shots = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = (SoldierAt(2, 7).Save!.DamageTaken, SoldierAt(3, 7).Save!.DamageTaken);
            // Each frame is 0.0625 s longer than the interval, so it fires one shot. The rest adds
            // up to just 0.25 s after four frames, too little for an extra one.
            Frame(0.5625f);
            shots.Add(SoldierAt(2, 7).Save!.DamageTaken > before.Item1 ? 2 : 3);
        }

        Assert.Equal([2, 3, 2, 3], shots);

        // Only the second column holds a soldier: every shot goes there.
        SoldierAt(2, 7).Destroy();
        // A step of no length completes the removal without advancing the timers; the targeting is
        // then refreshed against the remaining soldier.
        EngineLoop.Step(0f);
        enemy.RefreshTargeting();
        var target = SoldierAt(3, 7);
        var damage = target.Save!.DamageTaken;
        Frame(0.5625f);
        Frame(0.5625f);
        Assert.Equal(damage + 2 * enemy.GetDP(), target.Save.DamageTaken, 6);
    }

    [Fact]
    public void An_enemy_whose_soldiers_are_all_wounded_holds_its_timer_at_0_and_fires_once_one_has_healed()
    {
        var record = SoldierRecord(3, 7);
        Play(1, At(3, 12, Kind(dps: 1, hp: 1e9)));
        var enemy = EnemyAt(3, 12);
        record.DamageTaken = 3; // wounded
        Frame(0.5f);
        // The timer is held at 0 and does not save up the half second, or a shot would go off the
        // moment a soldier has healed.
        Assert.Equal(0f, enemy.Save!.AttackTime);
        Assert.True(enemy.IsShooting); // still in the set, waiting

        // Heal passes the 3 s cool-down in the seventh frame of 0.5 s: the soldier is whole.
        for (var i = 0; i < 6 && record.DamageTaken > 0; i++) Frame(0.5f);
        Assert.Equal(0d, record.DamageTaken);
        Assert.Equal(0f, enemy.Save.AttackTime);
        // From the next frame the enemy's timer runs again; its first shot a little over a second later.
        Frame(0.5f);
        Frame(0.5f);
        Assert.Equal(0d, record.DamageTaken);
        // The two half-second frames brought the timer to exactly 1, which is not past the
        // interval. This bit more fires the first shot, for 1 damage per second times 1 s.
        Frame(0.0625f);
        Assert.Equal(1d, record.DamageTaken, 6);
    }

    [Fact]
    public void An_enemy_behind_a_breakable_or_unbreakable_blocker_never_fires_and_a_cover_or_pass_through_does_not_block()
    {
        SoldierRecord(1, 7, level: 6);
        SoldierRecord(3, 7, level: 6);
        SoldierRecord(5, 7, level: 6);
        // Three columns with the same shooter on row 14 and a soldier on row 7; they differ in
        // what stands between them on row 11.
        Play(1,
            At(1, 14, Kind(hp: 1e9)), At(1, 11, Kind(dps: 0, hp: 1e9)),
            At(3, 14, Kind(hp: 1e9)), At(3, 11, Kind("Breakablecover", dps: 0, hp: 1e9)),
            At(5, 14, Kind(hp: 1e9)), At(5, 11, Kind("PassThrough", dps: 0, look: "Tree")));

        Assert.True(EnemyAt(1, 14).IsBlocked());
        Assert.Null(EnemyAt(1, 14).FindCurrentTarget());
        Assert.False(EnemyAt(3, 14).IsBlocked());
        Assert.False(EnemyAt(5, 14).IsBlocked());
        // Just past the default interval of one second, so an unblocked shooter has fired once.
        Frame(1.0625f);
        Assert.Equal(0d, SoldierAt(1, 7).Save!.DamageTaken);
        Assert.True(SoldierAt(3, 7).Save!.DamageTaken > 0);
        Assert.True(SoldierAt(5, 7).Save!.DamageTaken > 0);
    }

    /// <summary>
    /// Level 1 has 3 hit points and 3 damage per second. Level 4 therefore gives 3 × 27 = 81 and 3
    /// × 8 = 24.
    /// </summary>
    [Theory]
    [InlineData(1, 3d, 3d)]
    [InlineData(2, 9d, 6d)]
    [InlineData(4, 81d, 24d)]
    [InlineData(5, 243d, 48d)]
    public void Hit_points_triple_and_damage_doubles_with_each_level(int level, double hp, double dps)
    {
        Play(1, At(3, 12, Kind()));
        var enemy = EnemyAt(3, 12);
        Assert.Equal((hp, dps), (enemy.GetHP(level), enemy.GetDPS(level)));
        enemy.Level = level;
        // GetDP takes no level and reads the enemy's own, and it is damage per shot: the rate
        // times the firing interval.
        Assert.Equal(dps * enemy.NominalFireInterval, enemy.GetDP());
    }

    [Fact]
    public void A_one_column_enemy_with_an_aim_parameter_aims_straight_ahead()
    {
        SoldierRecord(3, 7, level: 6);
        Play(1, At(3, 12, Kind(extra: ",\"AimLeftRightParam\":\"AimLeftRight\"", look: "Turret")));
        var turret = EnemyAt(3, 12);
        EngineLoop.StepFrames(3);

        // Without a width to aim across, (x − X) ÷ (1 − 1) gave NaN and the turret's pose broke.
        Assert.Equal(0f, turret.AimTarget(3f));
        Assert.Equal(0f, turret.Animator!.GetFloat("AimLeftRight"));
    }

    [Fact]
    public void A_two_column_enemy_aims_left_and_right_across_its_footprint()
    {
        Play(1, At(2, 12, Kind(sizeX: 2), sizeX: 2));
        var tank = EnemyAt(2, 12);
        // The first column maps to -1 and the last to 1, the two ends of the aim range.
        Assert.Equal(-1f, tank.AimTarget(2f));
        Assert.Equal(1f, tank.AimTarget(3f));
    }

    [Fact]
    public void A_destroyed_enemy_stops_shooting_and_leaves_every_target_list_at_once()
    {
        SoldierRecord(3, 6, level: 6);
        SoldierRecord(3, 7, level: 6);
        Play(1, At(3, 12, Kind(hp: 1e9)), At(3, 15, Kind(hp: 1e9)));
        var enemy = EnemyAt(3, 12);
        Assert.True(enemy.IsShooting);

        enemy.Destroy();

        // No frame runs between Destroy and these checks, so the lists must be cleaned up inside
        // the call and not when the object is finally removed.
        Assert.DoesNotContain(enemy, Board.ActiveEnemies);
        Assert.All(Board.Allies, a => Assert.DoesNotContain(enemy, a.Targeting));
        Assert.All(Board.Allies, a => Assert.DoesNotContain(enemy, a.TargetedBy));
        var damage = SoldierAt(3, 7).Save!.DamageTaken;
        Frame(1.0625f);
        Assert.Equal(damage, SoldierAt(3, 7).Save!.DamageTaken);
    }

    [Fact]
    public void A_passed_section_loses_its_living_breakables_at_binding_but_keeps_unbreakables_and_pass_throughs()
    {
        // With section 1 current, the first three units belong to a section already passed; the
        // one at (4, 22) is in the current section and must survive.
        Save.CurrentSection = 1;
        Play(2, At(1, 10, Kind()), At(2, 10, Kind("Unbreakable", dps: 0, look: "Rock")), At(3, 10, Kind("PassThrough", dps: 0, look: "Tree")), At(4, 22, Kind(), section: 1));
        EngineLoop.Step(0f);

        Assert.False(Board.GetSlotAtPosition(1, 10)!.HasItem);
        Assert.True(Board.GetSlotAtPosition(2, 10)!.HasItem);
        Assert.True(Board.GetSlotAtPosition(3, 10)!.HasItem);
        Assert.True(Board.GetSlotAtPosition(4, 22)!.HasItem);
        // The surviving enemy is armed, but no soldier was recorded, so it has nobody to shoot at.
        Assert.Empty(Board.ActiveEnemies);
    }

    [Fact]
    public void A_shot_while_the_active_enemies_are_walked_may_change_who_is_shooting()
    {
        SoldierRecord(2, 7);
        Play(1, At(2, 12, Kind(dps: 10, hp: 1e9)), At(4, 12, Kind(dps: 10, hp: 1e9)), At(5, 12, Kind(dps: 10, hp: 1e9)));
        var first = EnemyAt(2, 12);
        var idle = EnemyAt(5, 12);
        Assert.Equal([first], Board.ActiveEnemies);
        // A wound is told to the tutorial, which may end enemies and bring soldiers in there and then.
        Board.UnitGotHurt += _ =>
        {
            // Runs in the middle of the walk over the active enemies: the shooter is removed from
            // the set, and the soldier placed in column 5 brings the idle enemy into it.
            first.DealDamage(1e10, true, false);
            var record = SoldierRecord(5, 7);
            var soldier = SoldierFactory.Create(Soldier, Board.CurrentLevel!.AlliesRoot);
            soldier.Init(record, false, false);
            soldier.BindToGrid();
        };
        using var log = Log.Capture();

        Frame(1.0625f);

        // An exception during the frame ends up in the log, so it has to be looked for there.
        // Changing the set while it is being enumerated directly would cause one.
        Assert.Empty(log.At(LogLevel.Exception));
        Assert.Equal([idle], Board.ActiveEnemies);
    }
}
