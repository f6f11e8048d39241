/*
 * Checks the sort order packed into DrawKeys' numbers: each test sorts keys together with their
 * original indices, then compares the indices with the expected drawing order.
 */
namespace Korvessa.Desktop.Tests;

public sealed class DrawKeysTests
{
    [Fact]
    public void Opaque_draws_group_by_mesh_and_run_near_to_far_inside_a_mesh()
    {
        const float far = 500f;
        // Depths of -5 and 9000 lie outside 0 to 500, yet they must sort first and last within
        // their own mesh and not spill into the mesh part of the key.
        ulong[] keys = [DrawKeys.Opaque(2, 10f, far), DrawKeys.Opaque(1, 400f, far), DrawKeys.Opaque(2, 1f, far), DrawKeys.Opaque(1, 3f, far), DrawKeys.Opaque(1, -5f, far), DrawKeys.Opaque(2, 9000f, far)];
        int[] order = [0, 1, 2, 3, 4, 5];
        Array.Sort(keys, order);
        Assert.Equal([4, 3, 1, 2, 0, 5], order);
        Assert.Equal([1, 1, 1, 2, 2, 2], keys.Select(DrawKeys.MeshOf));
    }

    [Fact]
    public void See_through_draws_go_by_queue_then_far_to_near()
    {
        const float far = 100f;
        // Queue -4 must sort before 2000, so negative queues keep their order; within 3000 the
        // depths run 150, 50, 5, even past the far distance.
        ulong[] keys = [DrawKeys.Transparent(3000, 5f, far), DrawKeys.Transparent(3000, 50f, far), DrawKeys.Transparent(2000, 1f, far), DrawKeys.Transparent(3000, 150f, far), DrawKeys.Transparent(-4, 2f, far)];
        int[] order = [0, 1, 2, 3, 4];
        Array.Sort(keys, order);
        Assert.Equal([4, 2, 3, 1, 0], order);
    }

    [Fact]
    public void Opaque_draws_go_by_pass_first_with_the_ground_last_and_keep_their_mesh()
    {
        const float far = 500f;
        // Mesh 70000 does not fit in 16 bits and must still come back whole from the key. The key
        // without a pass counts as flat, and so leads despite its depth of 300.
        ulong[] keys = [DrawKeys.Opaque(1, 1f, far, LitPass.Ground), DrawKeys.Opaque(9, 400f, far, LitPass.Smooth), DrawKeys.Opaque(2, 300f, far), DrawKeys.Opaque(0, 2f, far, LitPass.Smooth), DrawKeys.Opaque(70000, 5f, far, LitPass.Ground)];
        int[] order = [0, 1, 2, 3, 4];
        Array.Sort(keys, order);
        Assert.Equal([2, 3, 1, 0, 4], order);
        Assert.Equal([2, 0, 9, 1, 70000], keys.Select(DrawKeys.MeshOf));
        Assert.Equal([LitPass.Flat, LitPass.Smooth, LitPass.Smooth, LitPass.Ground, LitPass.Ground], keys.Select(DrawKeys.PassOf));
    }
}
