using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>One frame on screen: the 3D scene, the UI canvases, then the console overlay.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly AtlasTexture _atlas;
    private readonly UiRenderer _ui;
    private readonly SceneRenderer _scene;
    private readonly RenderTargets _targets = new();

    public FrameRenderer()
    {
        _fonts = FontSet.Load();
        FontMetrics.Current = _fonts;
        _atlas = new AtlasTexture(_fonts);
        _ui = new UiRenderer(_atlas, _fonts, _targets);
        _scene = new SceneRenderer(_targets);
        Console = new ConsoleOverlay(_fonts);
    }

    public ConsoleOverlay Console { get; }

    public void Draw()
    {
        _targets.FreeReleased();
        Raylib.BeginDrawing();
        try
        {
            DrawContents();
            if (Screenshots.Pending.Count > 0) WriteRequested();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    // Each file asked for since the last frame gets this frame; one that cannot be written is logged and the run goes on.
    private static void WriteRequested()
    {
        Rlgl.DrawRenderBatchActive(); // reading pixels does not flush the batch
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var file in Screenshots.Pending) Export(image, file);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Screenshots.Taken();
        }
    }

    private static bool Export(Raylib_cs.Image image, string file)
    {
        var written = Raylib.ExportImage(image, file);
        if (written) Log.Info($"Screenshot written to {file}");
        else Log.Error($"Screenshot could not be written to {file}");
        return written;
    }

    private void DrawContents()
    {
        _scene.Draw();
        _ui.Draw();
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
            var written = Export(image, file);
            Raylib.UnloadImage(image);
            return written;
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _targets.Dispose();
        _atlas.Dispose();
        _fonts.Dispose();
        FontMetrics.Reset();
    }
}
