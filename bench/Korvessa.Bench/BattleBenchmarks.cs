using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// One headless frame of combat on a full board: every ally cell holds a soldier (63) and the enemy
/// front holds 70 armed enemies, with their animators, shots, bullets, flashes and debris-free
/// hits. Goal: under 1 ms of game logic and nothing allocated in steady combat.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private const string Soldier = """{"NominalHP":1e6,"NominalDPS":3,"NominalFireInterval":0.5,"NominalHealCooldown":3,"Weapons":[{"Bullet":{"Name":"BenchRifle","Velocity":20},"MuzzleTimers":[[0.5]]}]}""";
    private const string Enemy = """{"Look":"Rifleman","NominalHP":1e300,"NominalDPS":1,"NominalFireInterval":0.7,"ShakeOnHurt":true,"Weapon":{"Bullet":{"Name":"BenchEnemyRifle","Velocity":16},"MuzzleTimers":[[0.3,0.6]]}}""";

    private BattleField? _board;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        SharedRandom.InitState(3);
        _board = new SceneObject("Board").AddComponent<BattleField>();
        // A level already started: no start event, whose tracking would wait for services that a benchmark never starts.
        var save = new LevelSave { NotANewLevel = true };
        _board.LevelSave = save;
        _board.SoldierType = DesignerData.Parse<PlayerUnitData>(Soldier, "Units/BenchSoldier");
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            for (var z = 0; z < 9; z++) save.CreatePlayerUnit("BenchSoldier", 1 + (x + z) % 6, x, z);
        }

        var enemies = new StringBuilder();
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            for (var z = 9; z < 19; z++)
            {
                if (enemies.Length > 0) enemies.Append(',');
                enemies.Append(string.Create(CultureInfo.InvariantCulture, $$"""{"Definition":{{Enemy}},"Position":[{{x}},{{z}}]}"""));
            }
        }

        var level = DesignerData.Parse<LevelPrefab>("{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"Enemies\":[" + enemies + "]}", "Levels/Bench");
        _board.CurrentLevel = level.Instantiate(_board.transform);
        _board.InitLevel();
        // Warm: pools, particle arrays, tweens and every code path of a few shot cycles.
        EngineLoop.StepSeconds(6f);
        // What is measured must be a fight, not an idle board: enemies firing and shots in the air.
        if (ActiveEnemies == 0 || BulletsInFlight == 0)
            throw new InvalidOperationException($"The board is not fighting: {ActiveEnemies} enemies firing, {BulletsInFlight} bullets in flight.");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void CombatFrame() => EngineLoop.Step(1f / 60f);

    /// <summary>Enemies firing now (a check that the board is fighting).</summary>
    public int ActiveEnemies => _board?.ActiveEnemies.Count ?? 0;

    /// <summary>Bullets out of their pools and still flying.</summary>
    public int BulletsInFlight
    {
        get
        {
            var count = 0;
            foreach (Transform t in _board!.BulletActivePool!)
            {
                if (t.GetComponent<Bullet>() is { IsFlying: true }) count++;
            }

            return count;
        }
    }
}
