/*
 * Turns the scene's mesh renderers into a sorted instance list and the runs that draw it. Build
 * drops what the camera can't see, stages an instance for each remaining renderer and files its
 * index under a sort key in the opaque or the see-through bucket. Emit then sorts a bucket, copies
 * its instances to the output and joins neighbours of equal mesh and pass into runs. First and
 * Count in a run index that output, so Runs belongs with the output of the same Build and lasts
 * until the next one.
 */
using System.Numerics;
using Korvessa.Engine;
using Camera = Korvessa.Engine.Camera;
using Color = Korvessa.Engine.Color;
using Material = Korvessa.Engine.Material;
using Mesh = Korvessa.Engine.Mesh;

namespace Korvessa.Desktop;

/// <summary>Where the draw queue finds an engine mesh on the GPU.</summary>
public interface IGpuMeshSource
{
    /// <summary>
    /// On false, Build skips the renderer, or keeps the full mesh if a coarser one was asked for.
    /// </summary>
    bool TryGet(Mesh mesh, out GpuMesh uploaded);
}

/// <summary>A run of consecutive instances of one mesh, drawn in one call with one pass of the lit shader.</summary>
public readonly record struct DrawRun(GpuMesh Mesh, int First, int Count, LitPass Pass = LitPass.Smooth);

/// <summary>
/// One camera's visible mesh renderers turned into instances in draw order: the opaque ones by pass (the
/// ground last) and grouped by mesh, then the see-through ones far to near. Reused from frame to frame; it allocates only to grow.
/// </summary>
public sealed class DrawQueue
{
    public const string EmissionProperty = "_EmissionColor";
    public const string FrontLineProperty = "_FrontLinePosZ";
    public const string UnlitShader = "Unlit";

    private readonly Bucket _opaque = new();
    private readonly Bucket _transparent = new();
    /// <summary>
    /// The three staged arrays are parallel: one item index addresses the instance, its mesh and
    /// its pass, so they must grow together.
    /// </summary>
    private MeshInstance[] _staged = new MeshInstance[256];
    private GpuMesh[] _stagedMeshes = new GpuMesh[256];
    private LitPass[] _stagedPasses = new LitPass[256];
    private DrawRun[] _runs = new DrawRun[32];
    private int _stagedCount;
    private int _runCount;

    /// <summary>The runs of the last <see cref="Build"/>: the first <see cref="OpaqueRuns"/> opaque, the rest see-through.</summary>
    public ReadOnlySpan<DrawRun> Runs => _runs.AsSpan(0, _runCount);

    public int OpaqueRuns { get; private set; }

    public void Build(Camera camera, in Frustum frustum, IGpuMeshSource meshes, MeshInstances output)
    {
        // Only the counts are reset; old entries stay in the arrays and are overwritten as the
        // counts rise again.
        _opaque.Count = _transparent.Count = _stagedCount = _runCount = OpaqueRuns = 0;
        output.Clear();
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var far = camera.farClipPlane;
        var renderers = MeshRenderer.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if ((camera.cullingMask & (1 << renderer.sceneObject.layer)) == 0) continue;
            if (renderer.mesh is not { } mesh || !meshes.TryGet(mesh, out var gpu)) continue;
            var world = renderer.transform.localToWorldMatrix;
            var (centre, radius) = Frustum.WorldSphere(mesh.bounds, world);
            if (!frustum.Intersects(centre, radius)) continue;

            var material = renderer.sharedMaterial;
            // Distance along the view direction, not from the eye. It can be negative for a large
            // mesh whose centre is behind the camera but whose sphere still reaches into view.
            var depth = Vector3.Dot(centre - eye, forward);
            if (mesh.primitiveSegments > PrimitiveDetail.MinSegments && mesh.primitive is { } shape)
            {
                // The first and third matrix rows are the mesh's X and Z axes in world space.
                // Scales of 4 on X and 2 on Z give a radius of 0.5 * 4 = 2; the Y scale has no
                // part in it.
                var crossRadius = 0.5f * MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
                var segments = PrimitiveDetail.SegmentsFor(crossRadius * PrimitiveDetail.PixelsPerUnit(camera, depth), mesh.primitiveSegments);
                // The swap comes before Stage and the sort key, since both use gpu and must agree
                // on the mesh.
                if (segments != mesh.primitiveSegments && meshes.TryGet(Primitives.Get(shape, segments), out var coarse)) gpu = coarse;
            }

            var item = Stage(gpu, world, material);
            // Stage gives a null material an alpha of 1, so an alpha below 1 implies that material
            // is not null.
            if (_staged[item].Colour.W < 1f) _transparent.Add(DrawKeys.Transparent(material!.renderQueue, depth, far), item);
            else _opaque.Add(DrawKeys.Opaque(gpu.Index, depth, far, _stagedPasses[item]), item);
        }

        Emit(_opaque, output);
        OpaqueRuns = _runCount;
        Emit(_transparent, output);
    }

    private int Stage(GpuMesh gpu, Matrix4x4 world, Material? material)
    {
        if (_stagedCount == _staged.Length)
        {
            Array.Resize(ref _staged, _staged.Length * 2);
            // _staged.Length is already the doubled size here, so all three arrays end up equally
            // long.
            Array.Resize(ref _stagedMeshes, _staged.Length);
            Array.Resize(ref _stagedPasses, _staged.Length);
        }

        var item = _stagedCount++;
        _stagedMeshes[item] = gpu;
        // Taken after any resize; a reference taken earlier would write into the old array.
        ref var instance = ref _staged[item];
        // Vectors multiply from the left, so the mesh goes to world space first and is mirrored
        // there.
        instance.Model = world * RaylibView.Mirror;
        if (material is null)
        {
            instance.Colour = Vector4.One;
            instance.Emission = Vector4.Zero;
            instance.Options = Vector4.Zero;
            _stagedPasses[item] = LitPasses.For(gpu.FlatFaced, false);
            return item;
        }

        instance.Colour = Vector(material.color);
        instance.Emission = Vector(material.GetColor(EmissionProperty));
        var hasFrontLine = material.Floats.TryGetValue(FrontLineProperty, out var frontLine);
        // X holds the front line's position, Y is 1 for the unlit shader and Z tells whether X was
        // set, because 0 is also a possible position.
        instance.Options = new Vector4(hasFrontLine ? frontLine : 0f, material.shaderName == UnlitShader ? 1f : 0f, hasFrontLine ? 1f : 0f, 0f);
        _stagedPasses[item] = LitPasses.For(gpu.FlatFaced, hasFrontLine);
        return item;
    }

    private void Emit(Bucket bucket, MeshInstances output)
    {
        // Items move along with their keys. The sort is not stable, so equal keys may come out in
        // either order.
        Array.Sort(bucket.Keys, bucket.Items, 0, bucket.Count);
        // Joining stops at this mark, so the first see-through instance can't extend the last
        // opaque run and upset OpaqueRuns.
        var firstRun = _runCount;
        for (var i = 0; i < bucket.Count; i++)
        {
            var item = bucket.Items[i];
            var mesh = _stagedMeshes[item];
            var pass = _stagedPasses[item];
            var first = output.Count;
            output.Add() = _staged[item];
            // Meshes A, A, B, A in one pass give the runs A from 0 with 2, B from 2 with 1 and A
            // from 3 with 1. Only neighbours join, which keeps the sorted order.
            if (_runCount > firstRun && _runs[_runCount - 1] is var last && last.Mesh.Index == mesh.Index && last.Pass == pass)
            {
                _runs[_runCount - 1] = last with { Count = last.Count + 1 };
                continue;
            }

            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new DrawRun(mesh, first, 1, pass);
        }
    }

    private static Vector4 Vector(Color c) => new(c.r, c.g, c.b, c.a);

    private sealed class Bucket
    {
        public ulong[] Keys = new ulong[256];
        public int[] Items = new int[256];
        public int Count;

        public void Add(ulong key, int item)
        {
            if (Count == Keys.Length)
            {
                Array.Resize(ref Keys, Keys.Length * 2);
                // Keys has already grown, so its length is the new size for both arrays.
                Array.Resize(ref Items, Keys.Length);
            }

            Keys[Count] = key;
            Items[Count++] = item;
        }
    }
}
