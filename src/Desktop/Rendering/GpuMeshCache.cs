using Raylib_cs;
using EngineMesh = Korvessa.Engine.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Korvessa.Desktop;

/// <summary>
/// What a draw needs of an uploaded mesh: its vertex array, its index count, a small number naming it, and whether
/// each triangle's corners share one normal (then light worked out per corner is the same on the whole face).
/// </summary>
public readonly record struct GpuMesh(uint VertexArray, int IndexCount, int Index, bool FlatFaced = false);

/// <summary>Engine meshes uploaded to the GPU, uploaded again when a mesh's version changes.</summary>
public sealed unsafe class GpuMeshCache : IGpuMeshSource, IDisposable
{
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry
    {
        public RaylibMesh Mesh;
        public int Version;
        public bool Valid;
        public int Index;
        public bool FlatFaced;
    }

    /// <summary>The GPU mesh, or false when the mesh is empty or too large for 16-bit indices.</summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh uploaded)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = -1, Index = _entries.Count };
            _entries.Add(mesh, entry);
        }

        if (entry.Version != mesh.Version)
        {
            if (entry.Valid) Raylib.UnloadMesh(entry.Mesh);
            entry.Valid = Upload(mesh, out entry.Mesh);
            entry.FlatFaced = IsFlatFaced(mesh.triangles, mesh.normals);
            entry.Version = mesh.Version;
        }

        uploaded = new GpuMesh(entry.Mesh.VaoId, entry.Mesh.TriangleCount * 3, entry.Index, entry.FlatFaced);
        return entry.Valid;
    }

    /// <summary>True when the three corners of every triangle carry the same normal (a mesh without normals is lit as facing up).</summary>
    public static bool IsFlatFaced(int[] triangles, System.Numerics.Vector3[] normals)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = NormalAt(triangles[i], normals);
            if (NormalAt(triangles[i + 1], normals) != a || NormalAt(triangles[i + 2], normals) != a) return false;
        }

        return true;
    }

    private static System.Numerics.Vector3 NormalAt(int vertex, System.Numerics.Vector3[] normals) =>
        (uint)vertex < (uint)normals.Length ? normals[vertex] : System.Numerics.Vector3.UnitY;

    private static bool Upload(EngineMesh source, out RaylibMesh mesh)
    {
        mesh = default;
        var vertices = source.vertices;
        var normals = source.normals;
        var triangles = source.triangles;
        if (vertices.Length == 0 || triangles.Length == 0) return false;
        if (vertices.Length > ushort.MaxValue)
        {
            Korvessa.Engine.Log.Warning($"Mesh \"{source.name}\" has {vertices.Length} vertices; the renderer draws at most {ushort.MaxValue}.");
            return false;
        }

        mesh.VertexCount = vertices.Length;
        mesh.TriangleCount = triangles.Length / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            mesh.Vertices[i * 3] = vertices[i].X;
            mesh.Vertices[i * 3 + 1] = vertices[i].Y;
            mesh.Vertices[i * 3 + 2] = vertices[i].Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }

        // The picture is the same after the mirror, so triangles still turn clockwise on screen; GL's
        // front faces turn the other way, hence each triangle's last two corners swap.
        for (var i = 0; i < triangles.Length; i += 3)
        {
            mesh.Indices[i] = (ushort)triangles[i];
            mesh.Indices[i + 1] = (ushort)triangles[i + 2];
            mesh.Indices[i + 2] = (ushort)triangles[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Valid) Raylib.UnloadMesh(entry.Mesh);
        }

        _entries.Clear();
    }
}
