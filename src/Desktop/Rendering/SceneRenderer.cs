using System.Numerics;
using Korvessa.Desktop.World;
using Raylib_cs;

namespace Korvessa.Desktop.Rendering;

/// <summary>
/// Draws the figures seen through the current camera. The engine's world is left-handed; Raylib's is
/// right-handed, so everything (figures, camera, light) is mirrored once across x here, which keeps
/// the picture the same way round. Culling is off because the mirror turns every triangle's winding.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly LitShader shader = new();
    private readonly Mesh[] meshes;
    private Material material;

    public SceneRenderer()
    {
        meshes = new Mesh[Enum.GetValues<Primitive>().Length];
        meshes[(int)Primitive.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)Primitive.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)Primitive.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public void Draw()
    {
        var camera = ViewCamera.Current;
        Raylib.ClearBackground(UiRenderer.ToRaylib(camera?.backgroundColor ?? new Korvessa.Engine.Color(0.11f, 0.13f, 0.17f)));
        if (camera is null || !camera.isActiveAndEnabled) return;

        var t = camera.transform;
        var position = Mirrored(t.position);
        var view = new Camera3D(position, position + Mirrored(t.forward), Mirrored(t.up), camera.fieldOfView, CameraProjection.Perspective);
        shader.SetLight(Mirrored(SceneLight.Direction));

        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        var figures = Figure.Active;
        for (var i = 0; i < figures.Count; i++) DrawFigure(figures[i]);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawFigure(Figure figure)
    {
        var world = figure.transform.localToWorldMatrix;
        var model = ShapeOffset(figure.shape) * world * Mirror;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = UiRenderer.ToRaylib(figure.color);
        // Raylib multiplies column vectors; System.Numerics rows.
        Raylib.DrawMesh(meshes[(int)figure.shape], material, Matrix4x4.Transpose(model));
    }

    // Raylib's cylinder stands on its base; ours is centred like the other shapes.
    private static Matrix4x4 ShapeOffset(Primitive shape) =>
        shape == Primitive.Cylinder ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f) : Matrix4x4.Identity;

    private static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        shader.Dispose();
    }
}
