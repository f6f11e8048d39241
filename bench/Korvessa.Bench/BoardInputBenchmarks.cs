using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;
using Velgor.Analytics;

namespace Korvessa.Bench;

/// <summary>
/// The board input step of one frame on the game scene's first level with every free ally cell holding
/// a soldier (and two grenades): no finger, a finger holding a soldier still over another soldier's
/// cell (a merge partner or one to push aside), and a soldier dragged back and forth across cells.
/// Only the input step runs (the rest of the frame is measured elsewhere). Goal: under 0.2 ms a frame,
/// and nothing allocated while nothing changes (the first two).
/// </summary>
[MemoryDiagnoser]
public class BoardInputBenchmarks
{
    private string? _folder;
    private GameController? _game;
    private Action? _checkInputs;
    private Action? _beginInputFrame;
    private Vector2 _left, _right;
    private bool _atLeft;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        SharedRandom.InitState(5);
        _folder = Directory.CreateTempSubdirectory("korvessa-bench-input-").FullName;
        DataFolder.Set(_folder);
        WriteSavePastTutorial(_folder);
        PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.FileName));
        Reachability.Override = NetworkReachability.NotReachable;
        TrackingManager.Instance.Hub = new DroppingSender();
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, GameControllerSettings.Load()));
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        for (var i = 0; i < 60 && GameController.Instance is not { Initialized: true }; i++) EngineLoop.Step(0.1f);
        _game = GameController.Instance ?? throw new InvalidOperationException("The game scene did not start.");
        if (!_game.Initialized) throw new InvalidOperationException("The game controller did not initialise.");
        EngineLoop.Step(0.1f);

        var board = _game.CurrentBattleField!;
        var type = board.SoldierType;
        _game.SpawnPowerUp("GrenadePU", board.GetSlotAtPosition(6, 3), 1);
        _game.SpawnPowerUp("GrenadePU", board.GetSlotAtPosition(6, 4), 1);
        var level = 0;
        while (board.FindClosestAvailableTile(0, 0) is { } free) _game.SpawnPlayerUnit(type, free, 1 + level++ % 5, false);
        _checkInputs = typeof(GameController).GetMethod("CheckInputs", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(_game);
        // The engine reads the host's pointer at a frame's start; the drag measures that step and the input alone.
        _beginInputFrame = typeof(Input).GetMethod("BeginFrame", BindingFlags.Static | BindingFlags.NonPublic)!.CreateDelegate<Action>();
        _left = ScreenOf(1f, 6f);
        _right = ScreenOf(4f, 7f);
        EngineLoop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Reachability.Override = null;
        EngineLoop.Reset();
        PreferenceStore.Unload();
        TrackingManager.SaveContext = null;
        if (_folder is not null) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>No finger: the camera target rests.</summary>
    [Benchmark]
    public void IdleFrame()
    {
        if (_game!.SelectedUnit is not null) Frame(_left, false);
        _checkInputs!();
    }

    /// <summary>A soldier held still over an occupied cell.</summary>
    [Benchmark]
    public void HoldingStillFrame()
    {
        if (_game!.SelectedUnit is null) PickUp();
        _checkInputs!();
    }

    /// <summary>A soldier dragged between two cells, a step each frame.</summary>
    [Benchmark]
    public void DraggingAcrossFrame()
    {
        if (_game!.SelectedUnit is null) PickUp();
        _atLeft = !_atLeft;
        Input.SetPointer(_atLeft ? _left : _right, true);
        _beginInputFrame!();
        _checkInputs!();
    }

    // The first soldier of the back line is picked up and held over the cell of another.
    private void PickUp()
    {
        Frame(_left, false);
        var board = _game!.CurrentBattleField!;
        var from = board.GetFirstUnitInBackLine() ?? throw new InvalidOperationException("No soldier on the back line.");
        Frame(ScreenOf(from.Save!.X, from.Save.Z), true);
        for (var i = 0; i < 10; i++) Frame(_right, true);
        if (_game.SelectedUnit is null)
            throw new InvalidOperationException($"Nothing was picked up at ({from.Save.X}, {from.Save.Z}).");
    }

    // One whole frame with the finger at the point (the input state changes only at a frame's start).
    private static void Frame(Vector2 at, bool held)
    {
        Input.SetPointer(at, held);
        EngineLoop.Step(1f / 60f);
    }

    private static Vector2 ScreenOf(float x, float z)
    {
        var p = CameraRig.Instance!.Camera!.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(p.X, p.Y);
    }

    private sealed class DroppingSender : IAnalyticsEventSender
    {
        public void SendEvent(string key, float value, IReadOnlyDictionary<string, object?>? parameters, IReadOnlyList<string>? providers)
        {
        }
    }

    // The board is measured free: a save that has seen every tutorial step, as a skipped tutorial leaves it.
    private static void WriteSavePastTutorial(string folder)
    {
        var steps = DesignerData.Load<TutorialData>(TutorialManager.DATA_PATH).TutoEvents.Select(e => e.EventID);
        File.WriteAllText(Path.Combine(folder, "save.json"), JSONUtils.ToJson(new KVSave { TutoEventsTriggered = [.. steps] }));
    }
}
