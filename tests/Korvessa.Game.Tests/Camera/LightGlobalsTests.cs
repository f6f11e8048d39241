/*
 * Checks the direction and ambient value that lights hand to shaders through global variables.
 * ChromaLight publishes its own during an engine step, and ChromaLightCamera overwrites the same
 * two globals when its camera is about to draw. The camera part must therefore run after the step,
 * or the sun's values would be the last ones written.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class LightGlobalsTests : IDisposable
{
    public LightGlobalsTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void The_light_publishes_its_direction_and_ambient_and_a_camera_its_own_before_drawing()
    {
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quaternion.Euler(90f, 0f, 0f); // looking straight down
        sun.AddComponent<ChromaLight>().GlobalDarkSpot = 0.3f;
        EngineLoop.Step(1f / 60f);

        var dir = ShaderGlobals.GetGlobalVector(ChromaLight.LightDirName);
        // A 90 degree pitch turns forward (+z) to straight down, hence y = -1.
        Assert.Equal(-1f, dir.Y, 4);
        Assert.Equal(0f, dir.W);
        Assert.Equal(0.3f, ShaderGlobals.GetGlobalFloat(ChromaLight.AmbientName));

        var other = new SceneObject("Other light").transform; // forward +z
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Korvessa.Engine.Camera>();
        var perCamera = cameraObject.AddComponent<ChromaLightCamera>();
        perCamera.AssociatedLight = other;
        perCamera.GlobalDarkSpot = 0.8f;
        camera.NotifyPreRender();

        Assert.Equal(new Vector4(0, 0, 1, 0), ShaderGlobals.GetGlobalVector(ChromaLight.LightDirName));
        Assert.Equal(0.8f, ShaderGlobals.GetGlobalFloat(ChromaLight.AmbientName));
    }
}
