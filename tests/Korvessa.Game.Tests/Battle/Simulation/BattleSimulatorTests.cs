namespace Korvessa.Game.Tests;

/// <summary>The simulator on small boards: soldiers of 3 hit points, 3 damage a shot, one shot a second.</summary>
public sealed class BattleSimulatorTests : BattleFixture
{
    private static string Barrel(double hp = 1, double damages = 50) => Kind(hp: hp, dps: 0, extra: $",\"Explosive\":{{\"ExplosionRadius\":1,\"Damages\":{damages}}}");

    private BattleSimulator Run(float maxTime, float extrapolateTime = 0, bool commit = false, bool preview = false)
    {
        var simulator = new BattleSimulator(Board);
        simulator.Simulate(maxTime, extrapolateTime, commit, preview);
        return simulator;
    }

    [Fact]
    public void Without_a_soldier_that_has_a_target_nothing_is_simulated_extrapolated_or_committed()
    {
        Save.CreatePlayerUnit("Trooper", 1, 6, 3);
        Play(1, At(3, 12, Kind(hp: 3)));
        var enemy = EnemyAt(3, 12);
        enemy.EstimatedDeathTime = 7f;

        var simulator = Run(10, 100, commit: true);

        Assert.Equal(0f, simulator.SimulationTime);
        Assert.Equal(0, simulator.StepCount);
        Assert.Empty(simulator.AllEnemies);
        Assert.Equal(0d, enemy.Save!.DamageTaken);
        Assert.Equal(7f, enemy.EstimatedDeathTime);
        Assert.Equal(0d, SoldierAt(6, 3).Save!.DamageTaken);
    }

    [Theory]
    [InlineData(3, 0f)]
    [InlineData(6, 1f)]
    [InlineData(9, 2f)]
    public void An_enemy_dies_at_the_simulated_time_at_the_start_of_the_killing_step(double hp, float deathTime)
    {
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: hp, dps: 0)), At(3, 14, Kind(hp: 1000, dps: 0)));

        var simulator = Run(10);

        Assert.Equal(deathTime, EnemyAt(3, 12).EstimatedDeathTime);
        Assert.Equal(-1f, EnemyAt(3, 14).EstimatedDeathTime);
        Assert.Equal([EnemyAt(3, 14)], simulator.ActiveEnemies);
        // The real records are never touched without a commit.
        Assert.Equal(0d, EnemyAt(3, 12).Save!.DamageTaken);
        Assert.Equal(hp, EnemyAt(3, 12).SimulatedSave.DamageTaken);
    }

    [Fact]
    public void A_soldier_shot_due_with_an_enemy_shot_goes_first()
    {
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: 3, dps: 3)));

        Run(5);

        // One shot kills the enemy at 1 s, before its own shot due at the same time.
        Assert.Equal(0f, EnemyAt(3, 12).EstimatedDeathTime);
        Assert.Equal(0d, SoldierAt(3, 8).SimulatedSave.DamageTaken);
    }

    [Fact]
    public void A_blocked_enemy_holds_its_fire_until_its_blocker_dies_then_wounds_the_soldier_who_heals()
    {
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: 6, dps: 0)), At(3, 14, Kind(hp: 1000, dps: 3)));
        var soldier = SoldierAt(3, 8);

        // Shots at 1 and 2 s break the blocker; the soldier's third shot at 3 s goes before the enemy's first.
        Run(2.5f);
        Assert.Equal(0d, soldier.SimulatedSave.DamageTaken);
        Assert.Equal(3d, EnemyAt(3, 14).SimulatedSave.DamageTaken);

        // The enemy fires in the same instant and wounds him; wounded, he heals 3 s instead of firing.
        var simulator = Run(3.5f);
        Assert.Equal(4f, simulator.SimulationTime);
        Assert.Equal(3d, soldier.SimulatedSave.DamageTaken);
        Assert.Equal(0f, soldier.SimulatedSave.AttackTime);
        Assert.Equal(1f, soldier.SimulatedSave.HealReceived);

        Run(5.5f);
        Assert.Equal(0d, soldier.SimulatedSave.DamageTaken);
        Assert.Equal(0f, soldier.SimulatedSave.HealReceived);
        Assert.Equal(3d, EnemyAt(3, 14).SimulatedSave.DamageTaken);
    }

    [Fact]
    public void A_two_column_enemy_takes_its_columns_in_turn()
    {
        SoldierRecord(2, 8);
        SoldierRecord(3, 8);
        Play(1, At(2, 12, Kind(hp: 1000, dps: 1, sizeX: 2), sizeX: 2));

        // Its shots at 1, 2, 3 and 4 s go to columns 0, 1, 0, 1.
        Run(4.5f);

        Assert.Equal(2d, SoldierAt(2, 8).SimulatedSave.DamageTaken);
        Assert.Equal(2d, SoldierAt(3, 8).SimulatedSave.DamageTaken);
    }

    [Fact]
    public void Enemies_firing_in_the_same_instant_each_turn_to_their_next_column_holding_a_soldier()
    {
        SoldierRecord(2, 8);
        SoldierRecord(4, 8);
        // Each two-column enemy has a soldier only in its left column.
        Play(1, At(2, 12, Kind(hp: 1000, dps: 1, sizeX: 2), sizeX: 2), At(4, 12, Kind(hp: 1000, dps: 1, sizeX: 2), sizeX: 2));

        // Both fire at 1 s and move on to their empty right column; the time that passes until the run
        // ends at 2 s brings each back to the left one, the first to fire as well as the last.
        Run(1.5f);

        Assert.Equal((0, 0), (EnemyAt(2, 12).SimulatedSave.FireIndex, EnemyAt(4, 12).SimulatedSave.FireIndex));
        Assert.Equal(1d, SoldierAt(2, 8).SimulatedSave.DamageTaken);
    }

    [Fact]
    public void The_step_that_crosses_the_simulated_time_ends_the_loop_and_extrapolation_starts_after_it()
    {
        Soldier.NominalFireInterval = 3;
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: 1000, dps: 0, interval: 3)), At(3, 14, Kind(hp: 40, dps: 0, interval: 3)));
        var front = EnemyAt(3, 12);

        // Shots of 9 every 3 s: the loop ends at 12 s with 36 damage.
        var simulator = Run(10, 12);
        Assert.Equal(12f, simulator.SimulationTime);
        Assert.Equal(36d, front.SimulatedSave.DamageTaken);
        Assert.Equal(-1f, front.EstimatedDeathTime);

        Run(10, 13);
        Assert.Equal(39d, front.SimulatedSave.DamageTaken);
        Assert.Equal((1000f - 36f) / 3f + 12f, front.EstimatedDeathTime, 3);
        // An enemy the soldiers did not hurt keeps no death time.
        Assert.Equal(-1f, EnemyAt(3, 14).EstimatedDeathTime);
        Assert.Equal(0d, EnemyAt(3, 14).SimulatedSave.DamageTaken);
    }

    [Fact]
    public void Extrapolation_stops_at_the_hit_points()
    {
        Soldier.NominalFireInterval = 3;
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: 40, dps: 0, interval: 3)));
        var enemy = EnemyAt(3, 12);

        Run(10, 1000);

        Assert.Equal(40d, enemy.SimulatedSave.DamageTaken);
        Assert.Equal(4f / 3f + 12f, enemy.EstimatedDeathTime, 4);
    }

    [Fact]
    public void In_preview_mode_the_loop_ends_when_every_soldiers_first_target_is_dead()
    {
        SoldierRecord(2, 8);
        SoldierRecord(4, 8);
        Play(1, At(2, 12, Kind(hp: 3, dps: 0)), At(2, 14, Kind(hp: 1000, dps: 0)), At(4, 12, Kind(hp: 6, dps: 0)), At(4, 14, Kind(hp: 1000, dps: 0)));

        Assert.Equal(2f, Run(100, preview: true).SimulationTime);
        Assert.Equal(100f, Run(100).SimulationTime);
    }

    [Fact]
    public void A_simulated_blast_hits_each_killable_neighbour_once_and_chains_through_other_explosives_run_after_run()
    {
        SoldierRecord(3, 8);
        // The soldier targets the barrel and the two-column enemy behind it; the second barrel and the far enemy take no part.
        Play(1, At(3, 12, Barrel(), name: "ExplosiveBarrel"), At(4, 12, Barrel(), name: "ExplosiveBarrel2"), At(5, 12, Kind(hp: 1000, dps: 0)),
            At(2, 13, Kind(hp: 1000, dps: 0, sizeX: 2), sizeX: 2), At(6, 12, Kind(hp: 1000, dps: 0)), At(2, 11, Kind("Unbreakable", dps: 0, look: "Rock")));

        // The level start ran it once already: enemies that took no part then start again from their records.
        Run(1);
        Run(1);

        Assert.Equal(0f, EnemyAt(3, 12).EstimatedDeathTime);
        Assert.Equal(0f, EnemyAt(4, 12).EstimatedDeathTime);
        // Both blasts reach the two-column enemy, each once although two of its cells are in reach.
        Assert.Equal(100d, EnemyAt(2, 13).SimulatedSave.DamageTaken);
        Assert.Equal(50d, EnemyAt(5, 12).SimulatedSave.DamageTaken);
        Assert.Equal(0d, EnemyAt(6, 12).SimulatedSave.DamageTaken);
        Assert.Equal(0d, EnemyAt(2, 11).SimulatedSave.DamageTaken);
        Assert.Equal(0d, EnemyAt(5, 12).Save!.DamageTaken);
    }

    [Fact]
    public void A_commit_writes_the_extrapolated_results_into_the_records_and_kills_the_dead_at_once()
    {
        SoldierRecord(2, 8);
        Play(1, At(2, 12, Kind(hp: 3, dps: 0)), At(2, 14, Kind(hp: 1000, dps: 0.5)));
        var killed = EnemyAt(2, 12);
        var behind = EnemyAt(2, 14);

        // The soldier kills the blocker at 1 s, then hits the enemy behind at 2 to 6 s; it answers at 2 to 5 s.
        Run(5.5f, 11.5f, commit: true);

        Assert.True(killed.IsDead());
        Assert.True(killed.DeadVisually);
        Assert.Equal(15d + 15d / 6d * 5.5d, behind.Save!.DamageTaken, 9);
        Assert.Equal(1f, behind.Save.AttackTime);
        Assert.Equal(2d, SoldierAt(2, 8).Save!.DamageTaken);
        Assert.False(behind.IsDead());
    }

    [Fact]
    public void A_commit_through_the_boards_own_simulator_survives_the_re_simulation_each_death_starts()
    {
        Board.InGameSimulationPreset = new SimulationPreset { SimulationTime = 30, ExtrapolateTime = 60 };
        SoldierRecord(2, 8);
        SoldierRecord(4, 8);
        Play(1, At(2, 12, Kind(hp: 3, dps: 0)), At(4, 12, Kind(hp: 6, dps: 0)), At(4, 14, Kind(hp: 1000, dps: 0)));
        var first = EnemyAt(2, 12);
        var second = EnemyAt(4, 12);
        var behind = EnemyAt(4, 14);

        // The second soldier breaks through at 2 s and then fires on the enemy behind at 3 to 9 s.
        Board.SimulateBattle(10, 10, true, false);

        Assert.True(first.IsDead());
        Assert.True(second.IsDead());
        Assert.Equal(21d, behind.Save!.DamageTaken);
    }

    [Fact]
    public void A_committed_blast_is_not_dealt_a_second_time_to_an_enemy_that_took_part()
    {
        SoldierRecord(2, 8);
        SoldierRecord(3, 8);
        Play(1, At(2, 12, Kind(hp: 100, dps: 0)), At(3, 12, Barrel(), name: "ExplosiveBarrel"), At(4, 12, Kind(hp: 100, dps: 0)));
        var neighbour = EnemyAt(2, 12);
        var barrel = EnemyAt(3, 12);
        var outsider = EnemyAt(4, 12);

        // Both soldiers fire at 1 s: the neighbour takes 3, the barrel bursts for 50 more, and at 2 s another 3.
        Run(1.5f, 1.5f, commit: true);

        Assert.True(barrel.IsDead());
        Assert.Equal(56d, neighbour.Save!.DamageTaken);
        // No soldier targets the outsider: only the real blast reaches it.
        Assert.Equal(50d, outsider.Save!.DamageTaken);
    }

    [Fact]
    public async Task A_zero_fire_interval_ends_within_the_step_budget()
    {
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 3)));
        EnemyAt(3, 12).NominalFireInterval = 0f;
        var simulator = new BattleSimulator(Board);

        var run = Task.Run(() => simulator.Simulate(10, 0, false, false));

        // Before the budget it spun for ever; the wait only turns that into a failure.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.True(simulator.RanOutOfSteps);
    }

    [Fact]
    public void The_board_keeps_one_simulator_for_every_re_simulation()
    {
        Board.InGameSimulationPreset = new SimulationPreset { SimulationTime = 120, ExtrapolateTime = 600 };
        SoldierRecord(3, 8);
        Play(1, At(3, 12, Kind(hp: 30, dps: 0)));
        var simulator = Board.Simulator;
        Assert.Equal(9f, EnemyAt(3, 12).EstimatedDeathTime);

        EnemyAt(3, 12).Save!.DamageTaken = 27;
        Board.ResimulateInGameBattle();

        Assert.Same(simulator, Board.Simulator);
        Assert.Equal(0f, EnemyAt(3, 12).EstimatedDeathTime);
    }
}
