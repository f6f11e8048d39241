/*
 * Checks that the noise stays in range, has no jumps, repeats itself and really varies.
 * PerlinNoise.Sample and Mathf.PerlinNoise are both read and must agree. The tests measure
 * properties of the values rather than compare them with a stored table, so another gradient table
 * may pass while a seam between cells does not.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class PerlinNoiseTests
{
    /// <summary>
    /// Covers 401 by 81 points, x within 27.4 and y within 11.64 of zero. The uneven steps put the
    /// samples at many places inside the cells, as gradient noise has the same value at every
    /// corner.
    /// </summary>
    private static IEnumerable<(float X, float Y)> Grid()
    {
        for (var i = -200; i <= 200; i++)
        for (var j = -40; j <= 40; j++)
            yield return (i * 0.137f, j * 0.291f);
    }

    [Fact]
    public void Samples_stay_in_0_to_1_and_use_most_of_that_range()
    {
        var values = Grid().Select(p => Mathf.PerlinNoise(p.X, p.Y)).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.True(values.Min() < 0.2f, "lowest " + values.Min());
        Assert.True(values.Max() > 0.8f, "highest " + values.Max());
        Assert.InRange(values.Average(), 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2.999f, 1f)] // across a cell edge on x
    [InlineData(10.3f, 0.9995f)] // across a cell edge on y
    [InlineData(-3.0005f, -7.25f)] // negative side, across an edge
    [InlineData(255.9995f, 4.5f)] // where the table wraps
    public void A_tiny_step_gives_a_tiny_change(float x, float y)
    {
        const float step = 1e-3f;
        var here = PerlinNoise.Sample(x, y);
        // A step of 0.001 may change the value by 0.005 at most, a slope of 5. A seam at a cell
        // edge would show as a larger jump.
        Assert.InRange(MathF.Abs(PerlinNoise.Sample(x + step, y) - here), 0f, 5e-3f);
        Assert.InRange(MathF.Abs(PerlinNoise.Sample(x, y + step) - here), 0f, 5e-3f);
    }

    [Fact]
    public void A_glow_sampled_along_time_moves_smoothly_and_actually_moves()
    {
        // As a flickering glow reads it: time * 0.5 + offset on x, 1 on y, at 60 frames a second.
        var previous = PerlinNoise.Sample(3f, 1f);
        var spread = 0f;
        for (var frame = 1; frame < 600; frame++)
        {
            // Each frame moves x by 1/120, so the loop crosses about five cells.
            var value = PerlinNoise.Sample(frame / 60f * 0.5f + 3f, 1f);
            Assert.InRange(MathF.Abs(value - previous), 0f, 0.05f);
            // Measures the farthest distance from the starting value, since small steps alone
            // would also pass for a constant.
            spread = MathF.Max(spread, MathF.Abs(value - PerlinNoise.Sample(3f, 1f)));
            previous = value;
        }

        Assert.True(spread > 0.1f, "the glow never flickers: spread " + spread);
    }

    [Fact]
    public void The_same_point_gives_the_same_value_and_different_points_differ()
    {
        var first = Grid().Select(p => PerlinNoise.Sample(p.X, p.Y)).ToArray();
        var second = Grid().Select(p => Mathf.PerlinNoise(p.X, p.Y)).ToArray();
        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > first.Length / 2);
        // The pattern repeats every 256 units on both axes, in either direction: (257.25, -252.5)
        // must equal (1.25, 3.5).
        Assert.Equal(PerlinNoise.Sample(1.25f, 3.5f), PerlinNoise.Sample(1.25f + 256f, 3.5f - 256f), 5);
    }
}
