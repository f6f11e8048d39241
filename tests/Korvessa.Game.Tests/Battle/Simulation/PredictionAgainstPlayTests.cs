using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>What the simulator predicts at the start of an authored level is what the game loop then plays.</summary>
public sealed class PredictionAgainstPlayTests : BattleFixture
{
    // 20 frames a second: shorter than every fire interval of the level (the timers fire at most once a
    // frame and keep the overshoot), so each shot is at most one frame late and none is lost.
    private const float Step = 0.05f;
    private const float Played = 600f;
    private const int EnemyLevel = 4;

    // The authored rifleman's fire with the hide of a tank: ten minutes of fire wound no one. (The heals'
    // frame rounding and the real enemies' retargeting at each wound make a wounded fight drift from the
    // prediction; wounds and heals are checked step by step in the simulator's own tests.)
    private const string Sentinel = """{"NominalHP":20000,"NominalDPS":3,"NominalFireInterval":0.8,"NominalHealCooldown":3,"Weapons":[{"Bullet":{"Name":"TestRifle","Velocity":20},"MuzzleTimers":[[0.5]]}]}""";

    [Fact]
    public void Ten_minutes_of_play_on_an_authored_level_meet_the_predicted_deaths_and_damage_within_one_fire_interval()
    {
        Board.SoldierType = DesignerData.Parse<PlayerUnitData>(Sentinel, "Units/Sentinel");
        foreach (var (x, z, level) in new[] { (1, 8, 2), (3, 8, 1), (4, 7, 2), (5, 8, 1) }) Save.CreatePlayerUnit("Sentinel", level, x, z);
        Play(DesignerData.Load<LevelPrefab>("Levels/Level01"));
        // The level balancing of a later campaign level would make them this strong: a fight of minutes.
        foreach (var enemy in Board.SectionEnemies) enemy.Level = EnemyLevel;

        var simulator = new BattleSimulator(Board);
        simulator.Simulate(Played, Played, false, false);
        var enemies = simulator.AllEnemies.ToList();
        var predictedDeath = enemies.ToDictionary(e => e, e => e.EstimatedDeathTime);
        var predictedDamage = enemies.ToDictionary(e => e, e => e.SimulatedSave.DamageTaken);
        var soldiers = simulator.Allies.ToList();
        var interval = soldiers.Max(s => s.GetFireInterval());
        var soldierDamage = soldiers.ToDictionary(s => s, s => s.SimulatedSave.DamageTaken);
        Assert.Contains(predictedDeath.Values, t => t > 60f);
        Assert.Contains(soldierDamage.Values, d => d > 0);

        var death = new Dictionary<EnemyUnit, float>();
        while (Time.time < Played - 1e-3f)
        {
            EngineLoop.Step(Step);
            foreach (var enemy in enemies)
            {
                if (!death.ContainsKey(enemy) && enemy.IsDead()) death[enemy] = Time.time;
            }
        }

        foreach (var enemy in enemies)
        {
            var at = $"enemy at ({enemy.Save!.X}, {enemy.Save.Z})";
            if (predictedDeath[enemy] < 0)
            {
                Assert.False(death.ContainsKey(enemy), at + " died though none was predicted");
                // Its attackers deal at most one interval of fire more or less than predicted.
                var slack = soldiers.Where(s => s.Targeting.Contains(enemy)).Sum(s => s.GetDP()) + 1e-9;
                Assert.InRange(enemy.Save.DamageTaken, predictedDamage[enemy] - slack, predictedDamage[enemy] + slack);
                continue;
            }

            // Predicted at the start of the killing step, which lasts at most an interval; the shot lands within a frame.
            Assert.True(death.ContainsKey(enemy), at + " did not die at " + predictedDeath[enemy] + " s");
            Assert.InRange(death[enemy], predictedDeath[enemy], predictedDeath[enemy] + interval + Step);
        }

        var enemyShot = enemies.Max(e => e.GetDP());
        foreach (var soldier in soldiers)
            Assert.InRange(soldier.Save!.DamageTaken, soldierDamage[soldier] - enemyShot, soldierDamage[soldier] + enemyShot);
    }
}
