/*
 * Fills a board with parts in setup, then times DrawQueue.Build, which takes the camera, its
 * frustum and a mesh source and fills a MeshInstances. Setup creates the camera, 133 figure roots
 * with eight child parts each, and loose parts up to the total. Each measured call moves the roots
 * and builds again into the same queue and instances, so their state carries over between calls.
 * The nested Meshes class answers lookups with numbered records instead of uploading anything.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvessa.Desktop;
using Korvessa.Engine;

namespace Korvessa.Bench;

/// <summary>
/// The scene renderer's work of one frame before it reaches the GPU: culling, choosing the detail of
/// far round parts, sorting and filling the instances of a full board of 1,500 parts (133 figures of
/// 8 parts moving every frame, barricades and loose debris). Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class SceneDrawQueueBenchmarks
{
    private const int Parts = 1500;

    private readonly DrawQueue _queue = new();
    private readonly MeshInstances _instances = new();
    private readonly Meshes _meshes = new();
    private readonly List<Transform> _figures = [];
    private Camera _camera = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Screen.SetSize(540, 960);
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(3f, 15f, -8.5f);
        eye.transform.LookAt(new Vector3(3f, 0f, 9f));
        _camera = eye.AddComponent<Camera>();
        _camera.fieldOfView = 52f;

        Material[] palette = [new("a") { color = Color.red }, new("b") { color = Color.blue }, new("c") { color = Color.white }, new("d") { color = Color.white.WithAlpha(0.5f) }];
        PrimitiveType[] shapes = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone];
        var made = 0;
        for (var figure = 0; figure < 133; figure++)
        {
            var root = new SceneObject("Figure").transform;
            // Seven figures stand in a row, and three units are added from figure 63 on: figure 62
            // is at z 8, figure 63 at z 12 and figure 132 at z 21.
            root.position = new Vector3(figure % 7, 0f, figure / 7 + (figure >= 63 ? 3f : 0f));
            _figures.Add(root);
            // The counter runs on across figures and ends at 133 × 8 = 1,064; part % 3 leaves the
            // half-transparent fourth material to the loose parts.
            for (var part = 0; part < 8; part++, made++)
                Part(root, shapes[part % shapes.Length], new Vector3(0f, 0.15f * part, 0f), 0.3f, palette[part % 3]);
        }

        // The fixed seed puts the remaining 436 parts in the same places on every run.
        var random = new Random(7);
        for (; made < Parts; made++)
        {
            var at = new Vector3(random.NextSingle() * 7f, 0.1f, random.NextSingle() * 22f);
            Part(null, shapes[made % shapes.Length], at, 0.15f, palette[made % palette.Length]);
        }

        Build();
    }

    private static void Part(Transform? parent, PrimitiveType shape, Vector3 position, float size, Material material)
    {
        var go = new SceneObject(shape.ToString(), parent);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshFilter>().mesh = Primitives.Get(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    [Benchmark]
    public int BuildFullBoard()
    {
        // Every figure moves, so every world matrix below it is worked out again, as in combat.
        var lift = (_frame++ & 1) * 0.05f;
        // The height alternates between 0 and 0.05, so from the second call on every root gets a
        // different position from the one it had.
        foreach (var figure in _figures) figure.position = figure.position with { Y = lift };
        return Build();
    }

    private int Build()
    {
        _queue.Build(_camera, Frustum.Of(_camera), _meshes, _instances);
        return _instances.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _instances.Dispose();
        EngineLoop.Reset();
    }

    private sealed class Meshes : IGpuMeshSource
    {
        private readonly Dictionary<Mesh, GpuMesh> _known = new(ReferenceEqualityComparer.Instance);

        public bool TryGet(Mesh mesh, out GpuMesh uploaded)
        {
            // Count is read before the insert, so the first new mesh gets 1 and 0, the second 2
            // and 1; a known mesh keeps its record.
            if (!_known.TryGetValue(mesh, out uploaded)) _known[mesh] = uploaded = new GpuMesh((uint)_known.Count + 1, mesh.triangles.Length, _known.Count);
            return true;
        }
    }
}
