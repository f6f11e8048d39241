using System.Numerics;

namespace Korvessa.Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}

/// <summary>
/// Triangle mesh data in the left-handed world (triangles wound clockwise seen from the front). The host uploads
/// it and uploads again when <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string name { get; set; } = "Mesh";

    /// <summary>Set for the shared primitive meshes, so the host may use its own shape for them.</summary>
    public PrimitiveType? primitive { get; internal set; }

    /// <summary>The segments around of a shared round primitive (0 for others), so the host may draw a far one coarser.</summary>
    public int primitiveSegments { get; internal set; }

    public Vector3[] vertices { get; private set; } = [];
    public Vector3[] normals { get; private set; } = [];
    public Vector2[] uv { get; private set; } = [];
    public int[] triangles { get; private set; } = [];
    public Bounds bounds { get; private set; }
    public int Version { get; private set; }

    public int vertexCount => vertices.Length;

    /// <summary>Replaces the data; normals are computed when not given. Fails on indices out of range or a count not divisible by 3.</summary>
    public void SetData(Vector3[] newVertices, int[] newTriangles, Vector3[]? newNormals = null, Vector2[]? newUv = null)
    {
        if (newTriangles.Length % 3 != 0) throw new ArgumentException($"Mesh \"{name}\": the index count {newTriangles.Length} is not a multiple of 3");
        foreach (int i in newTriangles)
        {
            if ((uint)i >= (uint)newVertices.Length) throw new ArgumentException($"Mesh \"{name}\": index {i} is outside its {newVertices.Length} vertices");
        }

        if (newNormals is not null && newNormals.Length != newVertices.Length) throw new ArgumentException($"Mesh \"{name}\": {newNormals.Length} normals for {newVertices.Length} vertices");
        if (newUv is not null && newUv.Length != newVertices.Length) throw new ArgumentException($"Mesh \"{name}\": {newUv.Length} uvs for {newVertices.Length} vertices");
        vertices = newVertices;
        triangles = newTriangles;
        uv = newUv ?? new Vector2[newVertices.Length];
        normals = newNormals ?? ComputeNormals(newVertices, newTriangles);
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var b = new Bounds(vertices[0], Vector3.Zero);
        foreach (var v in vertices) b.Encapsulate(v);
        bounds = b;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise front faces in a left-handed world: cross(b - a, c - a) points out.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }

        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
