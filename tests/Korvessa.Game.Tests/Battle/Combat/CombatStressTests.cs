/*
 * Runs whole fights on the BattleFixture board under extreme conditions: objects destroyed with
 * bullets in the air, frozen and huge frames, zero or enormous damage, and a field of barrels set
 * off together. Each test writes its soldier records before Play, captures the log after it, steps
 * the engine, then checks that no exception was logged and that the board's state is still sound.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>Fights pushed to their edges: nothing may throw, and every bullet must find its way back to its pool.</summary>
public sealed class CombatStressTests : BattleFixture
{
    private const string Barrel = ",\"Explosive\":{\"ExplosionRadius\":1,\"Damages\":400}";

    /// <summary>
    /// The active pool holds idle bullets as well as flying ones, so callers tell them apart by
    /// IsFlying or InUse.
    /// </summary>
    private List<Bullet> Bullets() => [.. Board.BulletActivePool!.Cast<Transform>().Select(t => t.GetComponent<Bullet>()!)];

    [Fact]
    public void Bullets_of_a_shooter_destroyed_or_a_target_removed_mid_flight_all_go_back_to_their_pools()
    {
        SoldierRecord(3, 5);
        SoldierRecord(2, 5);
        // The damage is tiny but not zero because Kind only writes a weapon when dps is above 0;
        // the huge hit points keep both targets alive until the test destroys them.
        Play(1, At(3, 18, Kind(hp: 1e9, dps: 1e-3)), At(2, 18, Kind(hp: 1e9, dps: 1e-3)));
        using var log = Log.Capture();
        // Long flights (13 units at 20 a second): shots are in the air both ways most of the time.
        Seconds(2.2f);
        Assert.Contains(Bullets(), b => b.IsFlying);

        EnemyAt(3, 18).Destroy();
        SoldierAt(2, 5).Destroy();
        Seconds(1f);
        // With the last enemy gone nothing is left to shoot at, and the second that follows
        // outlasts the longest flight: 13 / 20 = 0.65 s.
        EnemyAt(2, 18).Destroy();
        Seconds(1f);

        Assert.Empty(log.At(LogLevel.Exception));
        Assert.All(Bullets(), b => Assert.False(b.InUse));
    }

    [Fact]
    public void A_frozen_game_and_a_very_long_frame_neither_throw_nor_break_the_timers()
    {
        SoldierRecord(3, 7, level: 6);
        // The size goes to both Kind and At: one sets the footprint, the other centres it, here at
        // 3 + 2 / 2 - 0.5 = 3.5, over columns 3 and 4.
        Play(1, At(3, 12, Kind(hp: 1e9)), At(3, 13, Kind(hp: 1e9, sizeX: 2), sizeX: 2));
        using var log = Log.Capture();
        Time.timeScale = 0f;
        EngineLoop.StepFrames(10);
        Time.timeScale = 1f;
        // Frame raises the engine's cap to 500 s first, so the whole time arrives in one step;
        // Dispose puts the cap back.
        Frame(500f);
        EngineLoop.StepFrames(30);

        Assert.Empty(log.At(LogLevel.Exception));
        var enemy = EnemyAt(3, 12);
        // The timer has to come out of 500 intervals in one step still inside a single interval.
        Assert.InRange(enemy.Save!.AttackTime, 0f, enemy.NominalFireInterval);
        Assert.InRange(SoldierAt(3, 7).Save!.AttackTime, 0f, SoldierAt(3, 7).GetFireInterval());
        Assert.False(float.IsNaN(enemy.transform.position.X));
    }

    [Theory]
    [InlineData(0d)]
    [InlineData(1e300)]
    public void Zero_or_enormous_damage_a_second_fights_without_a_fault(double dps)
    {
        SoldierRecord(0, 7);
        SoldierRecord(0, 6);
        Play(1, At(0, 12, Kind(hp: 1e300, dps: dps)), At(0, 14, Kind(hp: 3, dps: dps)), At(0, 16, Kind(hp: 1e9, dps: dps)));
        using var log = Log.Capture();
        Seconds(5f);

        Assert.Empty(log.At(LogLevel.Exception));
        var soldier = SoldierAt(0, 7);
        // Works both ways: at 0 no soldier may be hurt (Kind gives no weapon), at 1e300 at least
        // one must show damage or a wound.
        Assert.Equal(dps > 0, soldier.IsWounded() || soldier.Save!.DamageTaken > 0 || SoldierAt(0, 6).IsWounded());
    }

    [Fact]
    public void A_row_of_explosive_barrels_blown_at_once_clears_itself_without_a_fault()
    {
        SoldierRecord(3, 7);
        // Two full rows of barrels stand in front of a row of 50-point enemies, which a barrel's
        // 400 damage kills outright.
        var barrels = Enumerable.Range(0, 7).Select(x => At(x, 12, Kind(hp: 1, dps: 0, look: "Barrel", extra: Barrel)))
            .Concat(Enumerable.Range(0, 7).Select(x => At(x, 13, Kind(hp: 1, dps: 0, look: "Barrel", extra: Barrel))))
            .Concat(Enumerable.Range(0, 7).Select(x => At(x, 14, Kind(hp: 50))));
        Play(1, [.. barrels]);
        using var log = Log.Capture();

        EnemyAt(0, 12).DealDamage(10, false, false);
        EnemyAt(6, 13).DealDamage(10, true, false);
        Seconds(4f);

        Assert.Empty(log.At(LogLevel.Exception));
        for (var x = 0; x < 7; x++) Assert.False(Board.GetSlotAtPosition(x, 12)!.HasItem);
        // The soldier cannot explain this: 3 damage a second for 4 s is 12, against 7 x 50 = 350
        // hit points, so the blasts must have reached row 14.
        for (var x = 0; x < 7; x++) Assert.False(Board.GetSlotAtPosition(x, 14)!.HasItem);
        Assert.Empty(Board.ActiveEnemies);
    }
}
