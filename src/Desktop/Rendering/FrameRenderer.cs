using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>One frame on screen: the 3D scene, the UI canvases, then the console overlay.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly AtlasTexture atlas;
    private readonly UiRenderer ui;
    private readonly SceneRenderer scene;
    private readonly RenderTargets targets = new();

    public FrameRenderer()
    {
        fonts = FontSet.Load();
        FontMetrics.Current = fonts;
        atlas = new AtlasTexture();
        ui = new UiRenderer(atlas, fonts, targets);
        scene = new SceneRenderer(targets);
        Console = new ConsoleOverlay(fonts);
    }

    public ConsoleOverlay Console { get; }

    public void Draw()
    {
        Raylib.BeginDrawing();
        try
        {
            DrawContents();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private void DrawContents()
    {
        scene.Draw();
        ui.Draw();
        Console.Draw();
    }

    /// <summary>Draws the final state once more and writes it to a PNG before the buffers swap.</summary>
    public bool Screenshot(string file)
    {
        // The folder was checked at start (StartChecks); a screenshot never makes folders.
        Raylib.BeginDrawing();
        try
        {
            DrawContents();
            Rlgl.DrawRenderBatchActive(); // reading pixels does not flush the batch
            var image = Raylib.LoadImageFromScreen();
            var written = Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            if (written) Log.Info($"Screenshot written to {file}");
            else Log.Error($"Screenshot could not be written to {file}");
            return written;
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        scene.Dispose();
        targets.Dispose();
        atlas.Dispose();
        fonts.Dispose();
        FontMetrics.Reset();
    }
}
