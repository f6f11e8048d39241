using Korvessa.Engine;
using Raylib_cs;
using Camera = Korvessa.Engine.Camera;
using Material = Korvessa.Engine.Material;

namespace Korvessa.Desktop;

/// <summary>
/// Draws the scene graph: first the cameras that draw into render textures, then each enabled screen
/// camera in depth order; each draws every enabled mesh renderer on its layers, opaque materials
/// first, then the see-through ones.
/// </summary>
public sealed unsafe class SceneRenderer(RenderTargets targets) : IDisposable
{
    private static readonly Korvessa.Engine.Color _noCameraColour = new(0.11f, 0.13f, 0.17f);

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private Raylib_cs.Material _material;

    private bool _materialLoaded;

    public void Draw()
    {
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _materialLoaded = true;
        }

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

        Span<int> order = cameras.Count <= 16 ? stackalloc int[cameras.Count] : new int[cameras.Count];
        var count = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].targetTexture is null && cameras[i].isActiveAndEnabled) order[count++] = i;
        }

        // Ascending depth, enabling order among equals.
        order = order[..count];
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

        _shader.SetLight(RaylibView.Mirrored(Lighting.lightDirection), Lighting.lightColor * Lighting.lightIntensity, Lighting.ambientLight);
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(RaylibView.From(camera));
        var renderers = MeshRenderer.All;
        for (var transparentPass = 0; transparentPass < 2; transparentPass++)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if ((camera.cullingMask & (1 << renderer.sceneObject.layer)) == 0) continue;
                var source = renderer.sharedMaterial;
                var transparent = source is not null && source.color.a < 1f;
                if (transparent != (transparentPass == 1)) continue;
                DrawRenderer(renderer, source);
            }
        }

        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer renderer, Material? source)
    {
        var mesh = renderer.mesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpuMesh)) return;
        var colour = source?.color ?? Korvessa.Engine.Color.white;
        _shader.SetUnlit(source is not null && source.shaderName == "Unlit");
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = UiRenderer.ToRaylib(colour);
        Raylib.DrawMesh(gpuMesh, _material, RaylibView.Model(renderer.transform.localToWorldMatrix));
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
