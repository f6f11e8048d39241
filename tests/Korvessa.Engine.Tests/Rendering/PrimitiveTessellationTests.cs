/*
 * Checks the meshes Primitives builds: how many triangles a segment count gives, when a mesh is
 * shared or an own copy, and whether solids are closed and face outwards. The geometry tests take
 * fresh meshes from Create and read their vertex, normal and index arrays directly. ClosedShapes
 * supplies the solids, and SolidVolume gives the exact volume that the summed triangle volume is
 * held against. The solids must surround the origin, because both the facing test and the volume
 * sum measure from there.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class PrimitiveTessellationTests : EngineTestBase
{
    /// <summary>
    /// Cube and Plane are asked for 40 segments and still give their fixed 12 and 200. A cylinder
    /// takes 4 triangles per segment (12 gives 48) and a cone 2 (12 gives 24), while a sphere grows
    /// faster than its segments: 12 gives 168, 24 gives 720.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere, 3, 6)]
    [InlineData(PrimitiveType.Sphere, 12, 168)]
    [InlineData(PrimitiveType.Sphere, 24, 720)]
    [InlineData(PrimitiveType.Capsule, 12, 192)]
    [InlineData(PrimitiveType.Capsule, 24, 768)]
    [InlineData(PrimitiveType.Cylinder, 12, 48)]
    [InlineData(PrimitiveType.Cone, 3, 6)]
    [InlineData(PrimitiveType.Cone, 12, 24)]
    [InlineData(PrimitiveType.Cube, 40, 12)]
    [InlineData(PrimitiveType.Plane, 40, 200)]
    public void Round_shapes_have_the_triangles_their_segments_ask_for(PrimitiveType type, int segments, int triangles)
    {
        // The index array holds three entries per triangle.
        Assert.Equal(triangles, Primitives.Create(type, segments).triangles.Length / 3);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    public void The_shared_shapes_are_low_polygon_and_tessellations_are_shared_apart(PrimitiveType type)
    {
        var shared = Primitives.Get(type);
        Assert.InRange(shared.triangles.Length / 3, 20, 200);
        // Leaving out the count must reach the same cached mesh as naming DefaultSegments, or two
        // equal meshes would exist side by side.
        Assert.Same(shared, Primitives.Get(type, Primitives.DefaultSegments));
        Assert.Same(Primitives.Get(type, 6), Primitives.Get(type, 6));
        Assert.NotSame(shared, Primitives.Get(type, 6));
        Assert.Equal(type, Primitives.Get(type, 6).primitive);
        Assert.Equal(6, Primitives.Get(type, 6).primitiveSegments);

        // An own copy may be changed, so nothing may take it for the shared shape.
        Assert.Null(Primitives.Create(type, 6).primitive);
        Assert.Equal(0, Primitives.Create(type, 6).primitiveSegments);
        // One below the minimum and one above the maximum must throw rather than be clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Create(type, Primitives.MinSegments - 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Get(type, Primitives.MaxSegments + 1));
    }

    [Fact]
    public void Flat_shapes_ignore_the_segments()
    {
        // Neither 1 nor 500 may throw or create a second cache entry for a flat shape.
        Assert.Same(Primitives.Get(PrimitiveType.Cube), Primitives.Get(PrimitiveType.Cube, 1));
        Assert.Same(Primitives.Get(PrimitiveType.Quad), Primitives.Get(PrimitiveType.Quad, 500));
    }

    public static TheoryData<PrimitiveType, int> ClosedShapes()
    {
        // The cube's 0 is a placeholder: the test below builds the cube without a count. With the
        // four round types at four counts each, this makes 17 cases.
        var data = new TheoryData<PrimitiveType, int> { { PrimitiveType.Cube, 0 } };
        foreach (var type in new[] { PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone })
        foreach (var segments in new[] { 3, 5, 12, 32 })
            data.Add(type, segments);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Solid_shapes_are_closed_with_every_face_turned_outwards(PrimitiveType type, int segments)
    {
        var mesh = type == PrimitiveType.Cube ? Primitives.Create(type) : Primitives.Create(type, segments);
        var v = mesh.vertices;
        var t = mesh.triangles;

        // Seams repeat a position with another normal or uv: weld by position, then every edge one way
        // must meet the same edge the other way exactly once (closed, consistently wound).
        var ids = new Dictionary<(int, int, int), int>();
        // Rounds to a grid of 1e-4, so 0.5 becomes 5000 and corners that differ only by float
        // noise get one id. Ids count up from 0 in order of first sight.
        int Weld(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }

        var edges = new Dictionary<(int, int), int>();
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            int wa = Weld(a), wb = Weld(b), wc = Weld(c);
            foreach (var edge in new[] { (wa, wb), (wb, wc), (wc, wa) }) edges[edge] = edges.GetValueOrDefault(edge) + 1;

            // The cross product follows the winding and points away from the origin when its dot
            // with the triangle's midpoint is positive. A triangle without area gives zero and
            // fails the strict comparison too.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{type}/{segments}: triangle {i / 3} faces the centre");
            foreach (var corner in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(face, mesh.normals[corner]) > 0f, $"{type}/{segments}: triangle {i / 3} is wound against its normals");
            // Signed volume of the tetrahedron between the origin and this triangle; over a closed
            // surface these add up to the enclosed volume.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        // A count of 2 would mean two triangles run along an edge in the same direction; a missing
        // reverse edge would mean a hole.
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }

        // Flat facets cut inside the curve, so coarse shapes fall well short: a 12-sided cylinder
        // keeps about 95% of the round volume, a 3-sided one only about 41%. The slack above 1 is
        // for float rounding.
        if (segments >= 12) Assert.InRange(volume, 0.9f * SolidVolume(type), 1.0001f * SolidVolume(type));
    }

    /// <summary>
    /// Exact volumes for radius 0.5: the capsule is a sphere plus a middle part of height 1, and
    /// cylinder and cone are 2 high. That gives about 0.524 for the sphere, 1.309 for the capsule,
    /// 1.571 for the cylinder and 0.524 for the cone.
    /// </summary>
    private static float SolidVolume(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => 1f,
        PrimitiveType.Sphere => MathF.PI / 6f,
        PrimitiveType.Capsule => MathF.PI / 6f + MathF.PI * 0.25f,
        PrimitiveType.Cylinder => MathF.PI * 0.25f * 2f,
        PrimitiveType.Cone => MathF.PI * 0.25f * 2f / 3f,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void A_cone_rises_from_a_flat_base_to_one_apex_with_normals_square_to_its_slant(int segments)
    {
        var mesh = Primitives.Create(PrimitiveType.Cone, segments);
        var apex = new Vector3(0f, 1f, 0f);
        var apexCorners = 0;
        var baseCentre = 0;
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.vertices[i];
            var n = mesh.normals[i];
            // Exact comparison, so the apex must be stored as precisely (0, 1, 0).
            if (p == apex)
            {
                apexCorners++;
                Assert.True(n.Y > 0f);
                continue;
            }

            Assert.Equal(-1f, p.Y);
            var radius = new Vector2(p.X, p.Z).Length();
            // A normal straight down marks a vertex of the base cap, which is either its centre or
            // on the rim.
            if (n == -Vector3.UnitY)
            {
                if (radius < 1e-6f) baseCentre++;
                else Assert.Equal(0.5f, radius, 1e-5f);
                continue;
            }

            // A side vertex on the base ring: its normal is square to the line up to the apex.
            Assert.Equal(0.5f, radius, 1e-5f);
            // For p = (0.5, -1, 0) the slant is (-0.5, 2, 0), and a normal of about (0.970, 0.243,
            // 0) gives -0.485 + 0.485 = 0.
            Assert.Equal(0f, Vector3.Dot(n, apex - p), 1e-5f);
            Assert.Equal(1f, n.Length(), 1e-5f);
        }

        // Each side triangle has its own apex vertex, so each can carry its own normal; the base
        // has a single centre.
        Assert.Equal(segments, apexCorners);
        Assert.Equal(1, baseCentre);
        // X and Z are blanked, so only the top height is compared.
        Assert.Equal(new Vector3(0f, 1f, 0f), mesh.bounds.max with { X = 0f, Z = 0f });
    }
}
