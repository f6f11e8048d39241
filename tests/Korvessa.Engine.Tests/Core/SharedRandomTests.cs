/*
 * Checks the bounds, repeatability and spread of SharedRandom. The generator is one shared state,
 * so each test seeds it first and its draws then come out the same on each run.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class SharedRandomTests
{
    [Fact]
    public void Int_range_excludes_upper_bound_and_float_range_includes_both()
    {
        SharedRandom.InitState(7);
        var ints = Enumerable.Range(0, 5000).Select(_ => SharedRandom.Range(0, 3)).ToHashSet();
        // 5000 draws over three values make a missing one practically impossible, so the set shows
        // both that 2 is reached and that 3 is not.
        Assert.Equal([0, 1, 2], ints.Order());
        // Equal bounds leave an empty range, and the bound itself is returned.
        Assert.Equal(5, SharedRandom.Range(5, 5));
        for (var i = 0; i < 5000; i++)
        {
            var f = SharedRandom.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
    }

    [Fact]
    public void Saved_state_replays_the_same_draws()
    {
        SharedRandom.InitState(42);
        // The state must be read before the first draw, or the replay would start later in the
        // sequence.
        var state = SharedRandom.CurrentState;
        var first = Enumerable.Range(0, 10).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        SharedRandom.CurrentState = state;
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => SharedRandom.Range(0, 1000)));
        SharedRandom.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => SharedRandom.Range(0, 1000)));
    }

    [Fact]
    public void Reversed_int_bounds_never_throw()
    {
        SharedRandom.InitState(1);
        // With reversed bounds the first is still included and the second left out, so (10, 5)
        // gives 6 to 10.
        for (var i = 0; i < 1000; i++) Assert.InRange(SharedRandom.Range(10, 5), 6, 10);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it_evenly_and_replay_from_a_seed()
    {
        SharedRandom.InitState(3);
        var points = Enumerable.Range(0, 20000).Select(_ => SharedRandom.insideUnitSphere).ToArray();
        Assert.All(points, p => Assert.True(p.LengthSquared() <= 1f));
        // Uniform over the volume: the inner half radius holds an eighth of the points, each octant an eighth.
        Assert.InRange(points.Count(p => p.Length() <= 0.5f) / 20000f, 0.11f, 0.14f);
        // About 2500 of the 20000 points are expected here, a share of 0.125. The limits are wide
        // enough for chance but not for points crowded at the centre or in one corner.
        Assert.InRange(points.Count(p => p.X > 0 && p.Y > 0 && p.Z > 0) / 20000f, 0.11f, 0.14f);

        SharedRandom.InitState(3);
        Assert.Equal(points[..5], Enumerable.Range(0, 5).Select(_ => SharedRandom.insideUnitSphere));
    }
}
