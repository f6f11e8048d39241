using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// A path across a full-length board (7 columns, 70 rows): the van's (an empty destination, every cell
/// passable) and a soldier's (bound at its destination, round a scattered third of the cells taken).
/// Goal: under 50 µs each, allocations reported.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private const int Rows = 70;

    private sealed class Block : Slottable
    {
        private readonly SlottableSave _save = new();

        public override SlottableSave _slottableSave() => _save;

        public override void OnBind()
        {
        }

        public override void OnUnbind()
        {
        }
    }

    private Slot[,] _grid = new Slot[0, 0];
    private Slot _from = null!;
    private Slot _vanTo = null!;
    private Slot _soldierTo = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var random = new Random(5);
        _grid = new Slot[BattleField.BFCOLUMNS, Rows];
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        {
            for (var z = 0; z < Rows; z++)
            {
                var slot = new SceneObject("Slot").AddComponent<Slot>();
                slot.Init(x, z);
                // Every fourth row stays open, so the soldier's way across always exists.
                if (z % 4 != 0 && random.NextDouble() < 0.33) slot.Item = new SceneObject("Block").AddComponent<Block>();
                _grid[x, z] = slot;
            }
        }

        _from = _grid[2, 0];
        _from.Item = null;
        _vanTo = _grid[2, Rows - 2];
        _vanTo.Item = null;
        _soldierTo = _grid[4, Rows - 1];
        _soldierTo.Item = new SceneObject("Soldier").AddComponent<Block>();
        if (VanPath() is null || SoldierPath() is null) throw new InvalidOperationException("The benchmark board has no way across.");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public List<Slot>? VanPath() => AStar.GetPathFromTo(_grid, _from, _vanTo);

    [Benchmark]
    public List<Slot>? SoldierPath() => AStar.GetPathFromTo(_grid, _from, _soldierTo);
}
