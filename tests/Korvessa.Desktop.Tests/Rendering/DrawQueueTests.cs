/*
 * Checks how DrawQueue turns the scene's renderers into instances and runs, without a graphics
 * device. Each test places shapes with Shape, calls Build and reads the runs from the queue and
 * the per-instance data from the instance buffer. A run names a mesh and a range of that buffer,
 * so the two must be read together. FakeMeshes stands in for uploaded meshes and maps a run back
 * to its engine mesh.
 */
using System.Numerics;
using Korvessa.Engine;
using Camera = Korvessa.Engine.Camera;
using Color = Korvessa.Engine.Color;
using Material = Korvessa.Engine.Material;
using Mesh = Korvessa.Engine.Mesh;

namespace Korvessa.Desktop.Tests;

public sealed class DrawQueueTests : IDisposable
{
    private readonly FakeMeshes _meshes = new();
    private readonly DrawQueue _queue = new();
    private readonly MeshInstances _instances = new();
    private readonly Camera _camera;

    public DrawQueueTests()
    {
        // Build is given no list of renderers, only a camera, so the engine's shared scene has to
        // start empty or leftovers would change the counts. Dispose resets it again for the next
        // test.
        EngineLoop.Reset();
        Screen.SetSize(540, 960);
        var go = new SceneObject("camera");
        go.transform.position = new Vector3(3f, 10f, -6f);
        go.transform.LookAt(new Vector3(3f, 0f, 8f));
        _camera = go.AddComponent<Camera>();
        _camera.fieldOfView = 50f;
    }

    public void Dispose()
    {
        _instances.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>
    /// Puts a renderer into the scene; Build finds it there, so most callers ignore the returned
    /// value.
    /// </summary>
    private static MeshRenderer Shape(PrimitiveType type, Vector3 position, Material material, float scale = 1f)
    {
        var go = new SceneObject(type.ToString());
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().mesh = Primitives.Get(type);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The frustum is taken afresh from the camera on each call, so camera changes count if made
    /// before this.
    /// </summary>
    private void Build() => _queue.Build(_camera, Frustum.Of(_camera), _meshes, _instances);

    [Fact]
    public void A_board_of_many_parts_draws_as_one_call_per_mesh_and_skips_what_is_out_of_view()
    {
        var red = new Material("red") { color = Color.red };
        var blue = new Material("blue") { color = Color.blue };
        for (var i = 0; i < 300; i++)
        {
            // i / 7 is a whole-number division, giving rows of seven: i = 10 lands at x = 3, z =
            // 0.5. The last row, 42, is at z = 21, still in view.
            Shape(PrimitiveType.Cube, new Vector3(i % 7, 0f, i / 7 * 0.5f), i % 2 == 0 ? red : blue);
            Shape(PrimitiveType.Quad, new Vector3(i % 7, 1f, i / 7 * 0.5f), red);
        }

        Shape(PrimitiveType.Cube, new Vector3(3f, 12f, -20f), red); // behind the camera
        Shape(PrimitiveType.Cube, new Vector3(80f, 0f, 8f), red); // far off to the side

        Build();
        // 300 cubes and 300 quads remain; the two cubes placed out of view add nothing.
        Assert.Equal(600, _instances.Count);
        // Red and blue cubes share one run because the colour travels with the instance, not with
        // the draw call.
        Assert.Equal(2, _queue.OpaqueRuns);
        Assert.Equal([300, 300], _queue.Runs.ToArray().Select(r => r.Count));
        // The runs lie end to end in the instance buffer: 0 to 299, then 300 to 599.
        Assert.Equal(0, _queue.Runs[0].First);
        Assert.Equal(300, _queue.Runs[1].First);
    }

    [Fact]
    public void Each_instance_carries_its_material_its_mirrored_matrix_and_its_options()
    {
        var floor = new Material("floor") { color = new Color(0.2f, 0.6f, 0.3f) };
        floor.SetFloat(DrawQueue.FrontLineProperty, 7.5f);
        var hit = new Material("hit") { color = Color.red };
        hit.SetColor(DrawQueue.EmissionProperty, new Color(0.9f, 0.8f, 0.7f));
        var flat = new Material("flat") { color = Color.white, shaderName = DrawQueue.UnlitShader };
        var floorRenderer = Shape(PrimitiveType.Plane, new Vector3(3f, 0f, 5f), floor);
        Shape(PrimitiveType.Sphere, new Vector3(1f, 1f, 2f), hit);
        Shape(PrimitiveType.Cube, new Vector3(5f, 1f, 2f), flat);

        Build();
        // The three materials have different colours, so a colour finds its instance whatever
        // order the queue chose.
        var byColour = new Dictionary<Vector4, MeshInstance>();
        for (var i = 0; i < _instances.Count; i++) byColour[_instances.At(i).Colour] = _instances.At(i);

        var floorInstance = byColour[new Vector4(0.2f, 0.6f, 0.3f, 1f)];
        // X carries the front line's value, and Z is 1 here but 0 on the two materials without a
        // front line. Y is 1 on the unlit one only.
        Assert.Equal(new Vector4(7.5f, 0f, 1f, 0f), floorInstance.Options);
        Assert.Equal(Vector4.Zero, floorInstance.Emission);
        // With row vectors the right-hand matrix applies last, so the mirror acts on world
        // positions and turns x = 3 into -3.
        Assert.Equal(floorRenderer.transform.localToWorldMatrix * RaylibView.Mirror, floorInstance.Model);
        Assert.Equal(new Vector3(-3f, 0f, 5f), floorInstance.Model.Translation);

        // A material with an emission colour gives W = 1; one without gives all zeros, as the
        // floor shows.
        Assert.Equal(new Vector4(0.9f, 0.8f, 0.7f, 1f), byColour[new Vector4(1f, 0f, 0f, 1f)].Emission);
        Assert.Equal(Vector4.Zero, byColour[new Vector4(1f, 0f, 0f, 1f)].Options);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), byColour[Vector4.One].Options);
    }

    [Fact]
    public void See_through_renderers_come_after_the_opaque_ones_far_to_near_and_hidden_layers_are_left_out()
    {
        var solid = new Material("solid") { color = Color.white };
        // The alpha of 0.5 is all that sets this material apart from the solid one, and it moves
        // its renderers to the see-through part.
        var glass = new Material("glass") { color = Color.white.WithAlpha(0.5f) };
        Shape(PrimitiveType.Cube, new Vector3(3f, 0f, 2f), glass);
        Shape(PrimitiveType.Cube, new Vector3(3f, 0f, 12f), glass);
        Shape(PrimitiveType.Sphere, new Vector3(3f, 0f, 7f), glass);
        Shape(PrimitiveType.Cube, new Vector3(3f, 0f, 5f), solid);
        var hidden = Shape(PrimitiveType.Cube, new Vector3(3f, 0f, 6f), solid);
        hidden.sceneObject.layer = 5;
        // Clears bit 5 alone, so the camera skips layer 5, where the hidden cube is, and still
        // sees the others.
        _camera.cullingMask = ~(1 << 5);

        Build();
        Assert.Equal(4, _instances.Count);
        Assert.Equal(1, _queue.OpaqueRuns);
        Assert.Equal(1f, _instances.At(0).Colour.W);
        // Instance 0 is the solid cube, so the glass ones follow from 1. Mirroring leaves z alone,
        // so the world depths can be compared directly.
        Assert.Equal([12f, 7f, 2f], Enumerable.Range(1, 3).Select(i => _instances.At(i).Model.Translation.Z));
        Assert.Equal(4, _queue.Runs.Length); // cube, sphere, cube: far to near wins over grouping
    }

    [Fact]
    public void Far_round_shapes_draw_with_fewer_segments_and_near_ones_keep_theirs()
    {
        var material = new Material("m");
        // This sphere has scale 3 and is 5 units from the camera; the next has scale 0.2 and is
        // about 37 units away, only a few pixels wide.
        var near = Shape(PrimitiveType.Sphere, new Vector3(3f, 7f, -2f), material, scale: 3f);
        Shape(PrimitiveType.Sphere, new Vector3(3f, 0f, 30f), material, scale: 0.2f);

        Build();
        // Both renderers start from the same sphere mesh; a second run appears because the far one
        // was swapped for a coarser mesh.
        Assert.Equal(2, _queue.Runs.Length);
        var meshes = _queue.Runs.ToArray().Select(r => _meshes.MeshOf(r.Mesh)).ToList();
        Assert.Contains(near.mesh, meshes);
        var coarse = meshes.Single(m => m != near.mesh)!;
        Assert.Equal(PrimitiveType.Sphere, coarse.primitive);
        Assert.Equal(PrimitiveDetail.MinSegments, coarse.primitiveSegments);
    }

    [Fact]
    public void Opaque_parts_run_flat_faced_then_curved_then_the_ground_with_its_front_line_last()
    {
        var floor = new Material("floor") { color = Color.green };
        floor.SetFloat(DrawQueue.FrontLineProperty, 7.5f);
        var plain = new Material("plain") { color = Color.white };
        Shape(PrimitiveType.Quad, new Vector3(3f, 0f, 5f), floor, scale: 8f); // nearest of all, still last
        Shape(PrimitiveType.Sphere, new Vector3(3f, 1f, 9f), plain);
        Shape(PrimitiveType.Quad, new Vector3(2f, 1f, 9f), plain);
        Shape(PrimitiveType.Cube, new Vector3(4f, 1f, 9f), plain);
        Shape(PrimitiveType.Sphere, new Vector3(5f, 1f, 9f), floor); // curved keeps per-pixel light, front line or not

        Build();
        var runs = _queue.Runs.ToArray();
        Assert.Equal(_queue.OpaqueRuns, runs.Length);
        // The plain quad and the cube are two flat runs, the two spheres share a smooth run
        // despite their different materials, and the floor quad has its own run although it uses
        // the plain quad's mesh.
        Assert.Equal([LitPass.Flat, LitPass.Flat, LitPass.Smooth, LitPass.Ground], runs.Select(r => r.Pass));
        Assert.Equal([1, 1, 2, 1], runs.Select(r => r.Count));
        Assert.Equal(PrimitiveType.Quad, _meshes.MeshOf(runs[^1].Mesh).primitive);
        Assert.Equal(new Vector4(7.5f, 0f, 1f, 0f), _instances.At(runs[^1].First).Options);
    }

    [Fact]
    public void Building_again_reuses_everything_once_grown()
    {
        var material = new Material("m");
        // The cast walks through four primitive types, so growth is tested with several meshes at
        // once.
        for (var i = 0; i < 1500; i++) Shape((PrimitiveType)(i % 4), new Vector3(i % 7, 0f, i / 70f), material);
        Build();
        Build();
        // The builds above let the buffers reach full size first. The counter covers this thread
        // only, so tests running on others do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Numbers meshes in the order they are first seen, so no upload is needed.
    /// </summary>
    private sealed class FakeMeshes : IGpuMeshSource
    {
        private readonly List<Mesh> _known = [];

        public bool TryGet(Mesh mesh, out GpuMesh uploaded)
        {
            var index = _known.IndexOf(mesh);
            if (index < 0)
            {
                index = _known.Count;
                _known.Add(mesh);
            }

            // Index is the position in the list, which MeshOf relies on; the id is one higher, so
            // it is never 0. Flatness comes from the real cache's rule, so passes are chosen as
            // for uploaded meshes.
            uploaded = new GpuMesh((uint)index + 1, mesh.triangles.Length, index, GpuMeshCache.IsFlatFaced(mesh.triangles, mesh.normals));
            return true;
        }

        public Mesh MeshOf(GpuMesh gpu) => _known[gpu.Index];
    }
}
