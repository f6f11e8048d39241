using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// The battle simulator on a full board: the ally front holds as many soldiers as the largest level
/// allows (14), or a soldier on each of its 28 cells (beyond any level's cap), and the enemy front
/// holds 70 armed enemies, the front row of each column firing. The enemies never die, so every
/// prediction runs to its horizon: the worst case.
/// Goals: the notification look-ahead (18,000 s) under 20 ms; the board's re-simulation after a change
/// (its in-game preset) under 1 ms; neither allocates per step.
/// </summary>
[MemoryDiagnoser]
public class BattleSimulatorBenchmarks
{
    private const string Soldier = """{"NominalHP":40,"NominalDPS":3,"NominalFireInterval":0.8,"NominalHealCooldown":3,"Weapons":[{"Bullet":{"Name":"BenchSimRifle","Velocity":20},"MuzzleTimers":[[0.5]]}]}""";
    private const string Enemy = """{"Look":"Rifleman","NominalHP":1e300,"NominalDPS":4,"NominalFireInterval":1.2,"Weapon":{"Bullet":{"Name":"BenchSimEnemyRifle","Velocity":16},"MuzzleTimers":[[0.5]]}}""";

    private BattleField? _board;

    /// <summary>Soldiers on the ally front, filled row by row from its front row.</summary>
    [Params(14, 28)]
    public int Soldiers { get; set; }
    private BattleSimulator? _lookAhead;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        SharedRandom.InitState(3);
        _board = new SceneObject("Board").AddComponent<BattleField>();
        var save = new LevelSave { NotANewLevel = true };
        _board.LevelSave = save;
        _board.SoldierType = DesignerData.Parse<PlayerUnitData>(Soldier, "Units/BenchSimSoldier");
        _board.InGameSimulationPreset = BattleFieldSettings.Load().InGameSimulationPreset;
        for (var n = 0; n < Soldiers; n++)
        {
            int x = n % BattleField.BFCOLUMNS, z = 8 - n / BattleField.BFCOLUMNS;
            save.CreatePlayerUnit("BenchSimSoldier", 1 + (x + z) % 8, x, z);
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

        var level = DesignerData.Parse<LevelPrefab>("{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"Enemies\":[" + enemies + "]}", "Levels/BenchSim");
        _board.CurrentLevel = level.Instantiate(_board.transform);
        _board.InitLevel();
        _lookAhead = new BattleSimulator(_board);
        // What is measured must be a fight to the horizon, with wounds and heals.
        _lookAhead.Simulate(LookAheadSeconds, LookAheadSeconds, false, false);
        if (_lookAhead.SimulationTime < LookAheadSeconds || _board.Allies.All(a => a.SimulatedSave.DamageTaken == 0))
            throw new InvalidOperationException("The simulated board does not fight to the horizon.");
    }

    /// <summary>How far ahead local notifications are planned.</summary>
    public const float LookAheadSeconds = 18000f;

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public float PredictLookAhead()
    {
        _lookAhead!.Simulate(LookAheadSeconds, LookAheadSeconds, false, false);
        return _lookAhead.SimulationTime;
    }

    [Benchmark]
    public float ResimulateAfterBoardChange()
    {
        _board!.ResimulateInGameBattle();
        return _board.Simulator.SimulationTime;
    }
}
