using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// A board standing alone with the game's interface built over it (canvas, header, pools) and a camera
/// looking down the board, so overlays are placed on real screen points.
/// </summary>
public abstract class FeedbackFixture : BattleFixture
{
    protected readonly UIController Ui;
    protected readonly Camera Camera;

    protected FeedbackFixture()
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(3f, 14f, -6f);
        cameraObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        Ui = GameUi.Build();
        // What the controller's level start shows; there is no controller here.
        foreach (var root in new[] { Ui.GameScreen!.transform, Ui.HUDRoot!, Ui.PoppingTextsRoot! }) root.sceneObject.SetActive(true);
    }

    /// <summary>A durable enemy kind that does not fire, so fights do not end the test's subject.</summary>
    protected static string Dummy(double hp = 100, bool barricade = false, int sizeX = 1) =>
        Kind(hp: hp, dps: 0, barricade: barricade, sizeX: sizeX, look: barricade ? "Barricade" : "Rifleman");

    protected static void Frames(int count) => EngineLoop.StepFrames(count);
}
