using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// A gameplay rig whose camera stands 10 up and 10 back looking down at the origin at 45 degrees, and the creative
/// camera's tool built over it with the designer file's settings.
/// </summary>
public abstract class CreativeCameraFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected static readonly Vector3 CameraStart = new(0f, 10f, -10f);

    protected readonly CameraRig Rig;
    protected readonly Camera Cam;
    protected readonly CreativeCameraManager Tool;

    protected CreativeCameraFixture()
    {
        EngineLoop.Reset();
        Rig = TestCameraRig.Build();
        Cam = Rig.Camera!;
        Rig.FieldOfView = 25f;
        Cam.transform.position = CameraStart;
        Cam.transform.rotation = Quaternion.Euler(45f, 0f, 0f);

        Tool = CreativeCameraUi.Build(Rig.transform, CameraSettings.Load());
        EngineLoop.Step(Frame);
    }

    public virtual void Dispose() => EngineLoop.Reset();

    protected CreativeCameraScript Script => Tool.CreativeCameraScript!;

    protected VirtualThumbstick Stick => Tool.VirtualThumbstick!;

    protected TravellingRecorder Recorder => Tool.TravellingRecorder!;

    protected CreativeCameraSettings SettingsTab => Tool.CreativeCameraSettings!;

    protected void SwitchOn()
    {
        var result = DebugConsole.Run("EnableCreativeCamera true");
        Assert.True(result.Success, result.Message);
    }

    protected static void Steps(float seconds, float frame = Frame)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++) EngineLoop.Step(frame);
    }

    /// <summary>Where a UI object's centre is on the screen.</summary>
    protected static Vector2 ScreenCentre(SceneObject o)
    {
        Canvas.ForceUpdateCanvases();
        return RectTransformUtility.ScreenRect(UIObjects.RectTransformOf(o)).center;
    }

    /// <summary>A point on the tool's band with no control under it (right of the tabs).</summary>
    protected Vector2 EmptyBandSpot()
    {
        Canvas.ForceUpdateCanvases();
        var band = RectTransformUtility.ScreenRect(UIObjects.RectTransformOf(Ui("Band")));
        return new Vector2(band.xMax - 10f, band.yMax - 10f);
    }

    protected static void Press(Vector2 at)
    {
        Input.SetPointer(at, true);
        EngineLoop.Step(Frame);
    }

    protected static void Release(Vector2 at)
    {
        Input.SetPointer(at, false);
        EngineLoop.Step(Frame);
    }

    protected static SceneObject Named(SceneObject root, string name) =>
        root.GetComponentsInChildren<Transform>(true).First(t => t.name == name).sceneObject;

    protected SceneObject Ui(string name) => Named(Tool.sceneObject, name);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}
