using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The built-in shapes as mesh data: cube 1×1×1, sphere of diameter 1, cylinder and capsule 1 wide and 2 tall,
/// plane 10×10 facing up, quad 1×1 facing -z (towards a camera that looks along +z). All centred on the origin.
/// </summary>
public static class Primitives
{
    private const int Slices = 24;
    private const int Stacks = 16;

    private static readonly Dictionary<PrimitiveType, Mesh> _shared = [];

    /// <summary>The shared mesh of a primitive (do not modify it; use <see cref="Create"/> for an own copy).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue(type, out var mesh))
            {
                mesh = Create(type);
                mesh.primitive = type;
                _shared[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A new mesh with the primitive's data.</summary>
    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
                    b.Face(n * 0.5f, n, 0.5f);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, -Vector3.UnitZ, 0.5f);
                break;
            case PrimitiveType.Plane:
                b.Grid(10f, 10);
                break;
            case PrimitiveType.Sphere:
                b.LatLong(0f, 0f);
                break;
            case PrimitiveType.Capsule:
                b.LatLong(0.5f, 0.5f);
                break;
            case PrimitiveType.Cylinder:
                b.Cylinder();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }

        var mesh = new Mesh { name = type.ToString() };
        mesh.SetData([.. b.Positions], [.. b.Indices], [.. b.Normals], [.. b.Uvs]);
        return mesh;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<int> Indices = [];

        private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise as seen from outside (where its vertex normals point).</summary>
        private void Triangle(int a, int b, int c)
        {
            var pa = Positions[a];
            var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            if (face.LengthSquared() < 1e-12f) return;
            var outward = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, outward) >= 0f) Indices.AddRange([a, b, c]);
            else Indices.AddRange([a, c, b]);
        }

        private void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A square face of half size <paramref name="half"/> centred at <paramref name="center"/>.</summary>
        public void Face(Vector3 center, Vector3 normal, float half)
        {
            var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, -normal);
            int bl = Vertex(center + (-right - up) * half, normal, new Vector2(0, 0));
            int tl = Vertex(center + (-right + up) * half, normal, new Vector2(0, 1));
            int tr = Vertex(center + (right + up) * half, normal, new Vector2(1, 1));
            int br = Vertex(center + (right - up) * half, normal, new Vector2(1, 0));
            Quad(bl, tl, tr, br);
        }

        public void Grid(float size, int cells)
        {
            int start = Positions.Count;
            for (int z = 0; z <= cells; z++)
            {
                for (int x = 0; x <= cells; x++)
                {
                    float u = (float)x / cells, v = (float)z / cells;
                    Vertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
                }
            }

            int row = cells + 1;
            for (int z = 0; z < cells; z++)
            {
                for (int x = 0; x < cells; x++)
                {
                    int i = start + z * row + x;
                    Quad(i, i + row, i + row + 1, i + 1);
                }
            }
        }

        /// <summary>A sphere of radius 0.5; with offsets its two halves move apart to make a capsule.</summary>
        public void LatLong(float topOffset, float bottomOffset)
        {
            var rings = new List<(float theta, float y)>();
            for (int i = 0; i <= Stacks / 2; i++) rings.Add((MathF.PI * i / Stacks, topOffset));
            for (int i = Stacks / 2; i <= Stacks; i++) rings.Add((MathF.PI * i / Stacks, -bottomOffset));
            int start = Positions.Count;
            for (int r = 0; r < rings.Count; r++)
            {
                var (theta, offset) = rings[r];
                for (int j = 0; j <= Slices; j++)
                {
                    float phi = 2f * MathF.PI * j / Slices;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    Vertex(n * 0.5f + new Vector3(0f, offset, 0f), n, new Vector2((float)j / Slices, 1f - (float)r / (rings.Count - 1)));
                }
            }

            int row = Slices + 1;
            for (int r = 0; r < rings.Count - 1; r++)
            {
                for (int j = 0; j < Slices; j++)
                {
                    int i = start + r * row + j;
                    Quad(i, i + row, i + row + 1, i + 1);
                }
            }
        }

        public void Cylinder()
        {
            int side = Positions.Count;
            for (int j = 0; j <= Slices; j++)
            {
                float phi = 2f * MathF.PI * j / Slices;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                Vertex(n * 0.5f + new Vector3(0, 1f, 0), n, new Vector2((float)j / Slices, 1f));
                Vertex(n * 0.5f - new Vector3(0, 1f, 0), n, new Vector2((float)j / Slices, 0f));
            }

            for (int j = 0; j < Slices; j++)
            {
                int i = side + j * 2;
                Quad(i, i + 1, i + 3, i + 2);
            }

            foreach (float y in new[] { 1f, -1f })
            {
                var n = new Vector3(0, y, 0);
                int center = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                int ring = Positions.Count;
                for (int j = 0; j <= Slices; j++)
                {
                    float phi = 2f * MathF.PI * j / Slices;
                    Vertex(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
                }

                for (int j = 0; j < Slices; j++) Triangle(center, ring + j, ring + j + 1);
            }
        }
    }
}
