using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The built-in shapes as mesh data: cube 1×1×1, sphere of diameter 1, cylinder, capsule and cone 1 wide and 2 tall
/// (the cone's apex up), plane 10×10 facing up, quad 1×1 facing -z (towards a camera that looks along +z). All centred
/// on the origin. Round shapes take a number of segments around; the default keeps a sphere under 200 triangles,
/// which is what lets a board of a thousand and more parts draw at full rate on a software renderer.
/// </summary>
public static class Primitives
{
    public const int DefaultSegments = 12;
    public const int MinSegments = 3;
    public const int MaxSegments = 96;

    private static readonly Dictionary<(PrimitiveType, int), Mesh> _shared = [];

    /// <summary>The shared mesh of a primitive at the default tessellation (do not modify it; use <see cref="Create(PrimitiveType)"/> for an own copy).</summary>
    public static Mesh Get(PrimitiveType type) => Get(type, DefaultSegments);

    /// <summary>The shared mesh of a primitive with <paramref name="segments"/> around (ignored by the flat shapes).</summary>
    public static Mesh Get(PrimitiveType type, int segments)
    {
        var key = (type, IsRound(type) ? CheckedSegments(segments) : 0);
        lock (_shared)
        {
            if (!_shared.TryGetValue(key, out var mesh))
            {
                mesh = Create(type, segments);
                mesh.primitive = type;
                mesh.primitiveSegments = key.Item2;
                _shared[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A new mesh with the primitive's data at the default tessellation.</summary>
    public static Mesh Create(PrimitiveType type) => Create(type, DefaultSegments);

    /// <summary>
    /// A new mesh with the primitive's data: round shapes get <paramref name="segments"/> around (from
    /// <see cref="MinSegments"/> to <see cref="MaxSegments"/>) and about two thirds as many from pole to pole.
    /// </summary>
    public static Mesh Create(PrimitiveType type, int segments)
    {
        if (IsRound(type)) segments = CheckedSegments(segments);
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
                b.LatLong(segments, StacksFor(segments), 0f, 0f);
                break;
            case PrimitiveType.Capsule:
                b.LatLong(segments, StacksFor(segments), 0.5f, 0.5f);
                break;
            case PrimitiveType.Cylinder:
                b.Cylinder(segments);
                break;
            case PrimitiveType.Cone:
                b.Cone(segments);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }

        var mesh = new Mesh { name = type.ToString() };
        mesh.SetData([.. b.Positions], [.. b.Indices], [.. b.Normals], [.. b.Uvs]);
        return mesh;
    }

    /// <summary>Rings from pole to pole: an even number (a capsule splits at the equator), about two thirds of the segments.</summary>
    public static int StacksFor(int segments) => Math.Max(2, (segments * 2 / 3 + 1) / 2 * 2);

    /// <summary>The shapes with segments around (the flat ones ignore the setting).</summary>
    public static bool IsRound(PrimitiveType type) => type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone;

    private static int CheckedSegments(int segments)
    {
        if (segments is < MinSegments or > MaxSegments)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, $"A round primitive takes {MinSegments} to {MaxSegments} segments");
        return segments;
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
        public void LatLong(int slices, int stacks, float topOffset, float bottomOffset)
        {
            var rings = new List<(float theta, float y)>();
            for (int i = 0; i <= stacks / 2; i++) rings.Add((MathF.PI * i / stacks, topOffset));
            for (int i = stacks / 2; i <= stacks; i++) rings.Add((MathF.PI * i / stacks, -bottomOffset));
            if (topOffset == 0f && bottomOffset == 0f) rings.RemoveAt(stacks / 2); // a sphere has no band between its halves

            int start = Positions.Count;
            for (int r = 0; r < rings.Count; r++)
            {
                var (theta, offset) = rings[r];
                for (int j = 0; j <= slices; j++)
                {
                    float phi = 2f * MathF.PI * j / slices;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    Vertex(n * 0.5f + new Vector3(0f, offset, 0f), n, new Vector2((float)j / slices, 1f - (float)r / (rings.Count - 1)));
                }
            }

            int row = slices + 1;
            for (int r = 0; r < rings.Count - 1; r++)
            {
                for (int j = 0; j < slices; j++)
                {
                    int i = start + r * row + j;
                    Quad(i, i + row, i + row + 1, i + 1);
                }
            }
        }

        public void Cylinder(int slices)
        {
            int side = Positions.Count;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                Vertex(n * 0.5f + new Vector3(0, 1f, 0), n, new Vector2((float)j / slices, 1f));
                Vertex(n * 0.5f - new Vector3(0, 1f, 0), n, new Vector2((float)j / slices, 0f));
            }

            for (int j = 0; j < slices; j++)
            {
                int i = side + j * 2;
                Quad(i, i + 1, i + 3, i + 2);
            }

            Cap(slices, 1f);
            Cap(slices, -1f);
        }

        /// <summary>Base of radius 0.5 at y = -1, apex at y = 1; each side face has its own apex vertex so the shading stays smooth around.</summary>
        public void Cone(int slices)
        {
            const float radius = 0.5f, height = 2f;
            int ring = Positions.Count;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                Vertex(new Vector3(MathF.Cos(phi) * radius, -1f, MathF.Sin(phi) * radius), SlantNormal(phi, radius / height), new Vector2((float)j / slices, 0f));
            }

            for (int j = 0; j < slices; j++)
            {
                float middle = 2f * MathF.PI * (j + 0.5f) / slices;
                int apex = Vertex(new Vector3(0f, 1f, 0f), SlantNormal(middle, radius / height), new Vector2((j + 0.5f) / slices, 1f));
                Triangle(apex, ring + j, ring + j + 1);
            }

            Cap(slices, -1f);
        }

        private static Vector3 SlantNormal(float phi, float slope) => Vector3.Normalize(new Vector3(MathF.Cos(phi), slope, MathF.Sin(phi)));

        /// <summary>A flat disc of radius 0.5 at height <paramref name="y"/>, facing away from the centre.</summary>
        private void Cap(int slices, float y)
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int center = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int ring = Positions.Count;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                Vertex(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
            }

            for (int j = 0; j < slices; j++) Triangle(center, ring + j, ring + j + 1);
        }
    }
}
