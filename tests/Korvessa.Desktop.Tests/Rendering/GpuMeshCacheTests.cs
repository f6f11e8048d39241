/*
 * Checks the rule that sorts meshes into flat-faced and curved, first on the built-in shapes and
 * then on single triangles with chosen normals.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Desktop.Tests;

public sealed class GpuMeshCacheTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, true)]
    [InlineData(PrimitiveType.Quad, true)]
    [InlineData(PrimitiveType.Plane, true)]
    [InlineData(PrimitiveType.Sphere, false)]
    [InlineData(PrimitiveType.Capsule, false)]
    [InlineData(PrimitiveType.Cylinder, false)]
    public void Only_meshes_whose_triangles_each_share_one_normal_count_as_flat_faced(PrimitiveType type, bool flat)
    {
        var mesh = Primitives.Get(type);
        Assert.Equal(flat, GpuMeshCache.IsFlatFaced(mesh.triangles, mesh.normals));
    }

    [Fact]
    public void A_single_corner_turned_away_makes_a_mesh_curved_and_missing_normals_count_as_facing_up()
    {
        int[] triangle = [0, 1, 2];
        Assert.False(GpuMeshCache.IsFlatFaced(triangle, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitX]));
        Assert.True(GpuMeshCache.IsFlatFaced(triangle, []));
        // Only corner 0 has a normal; the other two count as facing up, which differs from Z, so
        // the triangle is curved.
        Assert.False(GpuMeshCache.IsFlatFaced(triangle, [Vector3.UnitZ]));
    }
}
