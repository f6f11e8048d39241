using Korvessa.Engine;
using Raylib_cs;
using Camera = Korvessa.Engine.Camera;

namespace Korvessa.Desktop;

/// <summary>
/// Draws the scene graph: first the cameras that draw into render textures, then each enabled screen
/// camera in depth order. Each camera draws the mesh renderers on its layers that lie in its view, as one
/// instanced call per mesh for the opaque ones and then the see-through ones far to near; then lines and
/// particles.
/// </summary>
public sealed class SceneRenderer(RenderTargets targets) : IDisposable
{
    private static readonly Korvessa.Engine.Color _noCameraColour = new(0.11f, 0.13f, 0.17f);

    private readonly LitShader[] _shaders = [new(LitPass.Flat), new(LitPass.Smooth), new(LitPass.Ground)];
    private readonly GpuMeshCache _meshes = new();
    private readonly DrawQueue _queue = new();
    private readonly MeshInstances _instances = new();
    private readonly EffectRenderer _effects = new();
    private int[] _order = new int[4];

    public void Draw()
    {
        var cameras = Camera.allCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.targetTexture is not { } texture || !camera.isActiveAndEnabled || !targets.TryGet(texture, out var target)) continue;
            Raylib.BeginTextureMode(target);
            if (camera.clearFlags != CameraClearFlags.SolidColor) Raylib.ClearBackground(Raylib_cs.Color.Blank);
            DrawCamera(camera);
            Raylib.EndTextureMode();
        }

        if (_order.Length < cameras.Count) _order = new int[Math.Max(cameras.Count, _order.Length * 2)];
        var count = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].targetTexture is null && cameras[i].isActiveAndEnabled) _order[count++] = i;
        }

        // Ascending depth, enabling order among equals.
        var order = _order.AsSpan(0, count);
        for (var a = 1; a < order.Length; a++)
        for (var b = a; b > 0 && cameras[order[b]].depth < cameras[order[b - 1]].depth; b--)
            (order[b], order[b - 1]) = (order[b - 1], order[b]);

        if (order.Length == 0 || cameras[order[0]].clearFlags != CameraClearFlags.SolidColor)
            Raylib.ClearBackground(UiRenderer.ToRaylib(_noCameraColour));
        foreach (var index in order) DrawCamera(cameras[index]);
    }

    private void DrawCamera(Camera camera)
    {
        camera.NotifyPreRender(); // per-camera globals (a camera's own light) are set just before it draws
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(UiRenderer.ToRaylib(camera.backgroundColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                NativeGl.ClearDepth();
                break;
        }

        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(RaylibView.From(camera));
        if (Array.TrueForAll(_shaders, s => s.Usable)) DrawMeshes(camera);
        _effects.Draw(camera);
        Raylib.EndMode3D();
    }

    private void DrawMeshes(Camera camera)
    {
        _queue.Build(camera, Frustum.Of(camera), _meshes, _instances);
        if (_instances.Count == 0) return;
        _instances.Upload();
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        var lightDirection = RaylibView.Mirrored(Lighting.lightDirection);
        foreach (var shader in _shaders) shader.SetLight(lightDirection, Lighting.lightColor * Lighting.lightIntensity, Lighting.ambientLight);
        var runs = _queue.Runs;
        LitShader? current = null;
        // An opaque pixel replaces what is under it, so the software rasteriser need not read it back to blend.
        Rlgl.DisableColorBlend();
        for (var i = 0; i < runs.Length; i++)
        {
            // See-through surfaces do not hide what is drawn after them.
            if (i == _queue.OpaqueRuns)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }

            var shader = _shaders[(int)runs[i].Pass];
            if (shader != current)
            {
                shader.Begin(viewProjection);
                current = shader;
            }

            _instances.Draw(runs[i].Mesh, runs[i].First, runs[i].Count, shader);
        }

        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        LitShader.End();
    }

    public void Dispose()
    {
        _effects.Dispose();
        _instances.Dispose();
        _meshes.Dispose();
        foreach (var shader in _shaders) shader.Dispose();
    }
}
