using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A camera rig with its pivots and camera, as the scene builds it, without the rest of the scene.</summary>
public static class TestCameraRig
{
    public static CameraRig Build()
    {
        var root = new SceneObject("Rig");
        root.SetActive(false);
        var offset = new SceneObject("Offset", root.transform).transform;
        var yRotation = new SceneObject("YRotation", offset).transform;
        var xRotation = new SceneObject("XRotation", yRotation).transform;
        var rig = root.AddComponent<CameraRig>();
        rig.Offset = offset;
        rig.YRotation = yRotation;
        rig.xRotation = xRotation;
        rig.Camera = new SceneObject("Camera", xRotation).AddComponent<Camera>();
        root.SetActive(true);
        return rig;
    }
}
