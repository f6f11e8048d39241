using System.Globalization;
using System.Numerics;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// The game scene with its controller, on the campaign's first level or on a level written in the test,
/// and a finger driven through the engine's input, one frame at a time.
/// </summary>
public abstract class BoardFixture : GameSceneFixture
{
    protected GameController Game = null!;

    protected BattleField Board => Game.CurrentBattleField!;

    protected LevelSave Level => Game.CurrentLevelSave!;

    protected static Camera Cam => CameraRig.Instance!.Camera!;

    /// <summary>Starts the game on a fresh save; the board keeps only what the test puts on it.</summary>
    protected void Begin()
    {
        Game = StartGame();
        // The HUD widgets follow the van and would take presses meant for the cells under them.
        UIController.Instance?.IncomeUI?.sceneObject.SetActive(false);
        EngineLoop.Step(Frame);
    }

    /// <summary>Replaces the board's level by one written here: enemies as (x, z, type, dps).</summary>
    protected void PlayLevel(params (int X, int Z, string Type, double Dps)[] enemies)
    {
        var json = new StringBuilder("{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"DropZones\":[],");
        json.Append("\"LevelUnitsPowerUpPrefabs\":[{\"ID\":\"GrenadePU\",\"NominalDamages\":1200}],\"Enemies\":[");
        json.Append(string.Join(",", enemies.Select(e => string.Create(CultureInfo.InvariantCulture,
            $$"""{"Name":"","Definition":{"Look":"Rifleman","Type":"{{e.Type}}","NominalHP":30,"NominalDPS":{{e.Dps}},"NominalFireInterval":1,"GridSizeX":1,"GridSizeZ":1,"IsBarricade":false{{(e.Dps > 0 ? ""","Weapon":{"Bullet":{"Name":"TestEnemyRifle","Velocity":20},"MuzzleTimers":[[0.5]]}""" : "")}}},"Position":[{{e.X}},{{e.Z}}],"SectionIndex":0}"""))));
        json.Append("]}");
        var template = DesignerData.Parse<LevelPrefab>(json.ToString(), "Levels/BoardTest");
        Level.EnemyUnits.Clear();
        if (Board.CurrentLevel) EngineObject.DestroyImmediate(Board.CurrentLevel!.sceneObject);
        Board.CurrentLevel = template.Instantiate(Board.transform);
        Board.InitLevel();
        EngineLoop.Step(Frame);
    }

    protected Slot SlotAt(int x, int z) => Board.GetSlotAtPosition(x, z)!;

    protected PlayerUnit SoldierOn(int x, int z, int level = 1)
    {
        Game.SpawnPlayerUnit(Board.SoldierType, SlotAt(x, z), level, false);
        return (PlayerUnit)SlotAt(x, z).Item!;
    }

    protected PowerUp GrenadeOn(int x, int z, int level = 1) => Game.SpawnPowerUp("GrenadePU", SlotAt(x, z), level)!;

    protected static Vector2 ScreenOf(float x, float z)
    {
        var p = Cam.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(p.X, p.Y);
    }

    protected static void Down(Vector2 at, float frame = Frame) => Pointer(at, true, frame);

    protected static void Move(Vector2 to, float frame = Frame) => Pointer(to, true, frame);

    protected static void Up(Vector2 at, float frame = Frame) => Pointer(at, false, frame);

    protected static void Down(float x, float z) => Down(ScreenOf(x, z));

    protected static void Move(float x, float z) => Move(ScreenOf(x, z));

    protected static void Up(float x, float z) => Up(ScreenOf(x, z));

    /// <summary>Holds the finger at the point for a few frames, so a held item catches up with it.</summary>
    protected static void Hold(float x, float z, int frames = 4)
    {
        for (var i = 0; i < frames; i++) Move(x, z);
    }

    protected static void Pointer(Vector2 at, bool held, float frame)
    {
        Input.SetPointer(at, held);
        EngineLoop.Step(frame);
    }

    /// <summary>Picks the item on (fx, fz) up, drags it to (tx, tz) and lets go there.</summary>
    protected static void DragAndDrop(float fx, float fz, float tx, float tz)
    {
        Down(fx, fz);
        Hold(tx, tz);
        Up(tx, tz);
    }

    protected static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
