using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// One frame of the unit overlays with a full board: 40 enemy overlays with a countdown and 28 soldier
/// overlays, each placed on its unit's screen point, plus the header. Nothing changes, so nothing may allocate.
/// </summary>
[MemoryDiagnoser]
public class OverlayBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(3f, 14f, -6f);
        cameraObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        var ui = GameUi.Build();
        for (var i = 0; i < 40; i++)
        {
            var enemy = new SceneObject("Enemy").AddComponent<EnemyUnit>();
            enemy.Save = new EnemyUnitSave { DamageTaken = 1 };
            enemy.transform.position = new Vector3(i % 7, 0f, 10 + i / 7);
            enemy.EstimatedDeathTime = 5000f;
            ui.RequireHUDForEnemy()!.Init(enemy);
        }

        for (var i = 0; i < 28; i++)
        {
            var soldier = new SceneObject("Soldier").AddComponent<PlayerUnit>();
            soldier.Save = new PlayerUnitSave { MergeLevel = 1 + i % 5 };
            soldier.transform.position = new Vector3(i % 7, 0f, 2 + i / 7);
            ui.RequireHUDForAlly()!.Init(soldier);
        }

        EngineLoop.StepFrames(3);
    }

    [Benchmark]
    public void OverlayFrame() => EngineLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
