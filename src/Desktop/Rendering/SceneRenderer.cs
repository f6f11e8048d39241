using Raylib_cs;

namespace Korvessa.Desktop.Rendering;

/// <summary>Draws the 3D scene graph.</summary>
public sealed class SceneRenderer : IDisposable
{
    public void Draw() => Raylib.ClearBackground(new Raylib_cs.Color(28, 32, 40, 255));

    public void Dispose() { }
}
