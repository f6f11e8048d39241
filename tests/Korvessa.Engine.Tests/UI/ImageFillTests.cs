/*
 * Checks ImageFill.Build, which writes the visible part of a partly filled image as a triangle fan
 * in a unit square with (0, 0) at the bottom left, and returns the number of points. One test
 * compares exact points and another compares the covered area for each origin and direction. A
 * last one checks the limits of Image.fillAmount.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class ImageFillTests
{
    // Method, origin, clockwise, amount, then the fan as x,y pairs: centre first, then the rim in sweep order.
    public static TheoryData<FillMethod, int, bool, float, float[]> Fans() => new()
    {
        { FillMethod.Horizontal, (int)OriginHorizontal.Left, true, 0.25f, [0, 0, 0, 1, 0.25f, 1, 0.25f, 0] },
        { FillMethod.Horizontal, (int)OriginHorizontal.Right, true, 0.25f, [0.75f, 0, 0.75f, 1, 1, 1, 1, 0] },
        { FillMethod.Vertical, (int)OriginVertical.Bottom, false, 0.5f, [0, 0, 0, 0.5f, 1, 0.5f, 1, 0] },
        { FillMethod.Vertical, (int)OriginVertical.Top, false, 0.5f, [0, 0.5f, 0, 1, 1, 1, 1, 0.5f] },
        { FillMethod.Radial90, (int)Origin90.BottomLeft, true, 0.5f, [0, 0, 0, 1, 1, 1] },
        { FillMethod.Radial90, (int)Origin90.BottomLeft, false, 0.5f, [0, 0, 1, 0, 1, 1] },
        { FillMethod.Radial90, (int)Origin90.TopLeft, true, 1f, [0, 1, 1, 1, 1, 0, 0, 0] },
        { FillMethod.Radial90, (int)Origin90.TopRight, true, 1f, [1, 1, 1, 0, 0, 0, 0, 1] },
        { FillMethod.Radial90, (int)Origin90.BottomRight, false, 0.5f, [1, 0, 1, 1, 0, 1] },
        { FillMethod.Radial180, (int)Origin180.Bottom, true, 0.5f, [0.5f, 0, 0, 0, 0, 1, 0.5f, 1] },
        { FillMethod.Radial180, (int)Origin180.Bottom, false, 0.5f, [0.5f, 0, 1, 0, 1, 1, 0.5f, 1] },
        { FillMethod.Radial180, (int)Origin180.Left, true, 1f, [0, 0.5f, 0, 1, 1, 1, 1, 0, 0, 0] },
        { FillMethod.Radial180, (int)Origin180.Top, true, 0.5f, [0.5f, 1, 1, 1, 1, 0, 0.5f, 0] },
        { FillMethod.Radial180, (int)Origin180.Right, false, 0.5f, [1, 0.5f, 1, 1, 0, 1, 0, 0.5f] },
        { FillMethod.Radial360, (int)Origin360.Bottom, true, 0.25f, [0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 0.5f] },
        { FillMethod.Radial360, (int)Origin360.Top, false, 0.5f, [0.5f, 0.5f, 0.5f, 1, 0, 1, 0, 0, 0.5f, 0] },
        { FillMethod.Radial360, (int)Origin360.Left, true, 0.125f, [0.5f, 0.5f, 0, 0.5f, 0, 1] },
        { FillMethod.Radial360, (int)Origin360.Right, true, 1f, [0.5f, 0.5f, 1, 0.5f, 1, 0, 0, 0, 0, 1, 1, 1, 1, 0.5f] },
    };

    /// <summary>
    /// The rim starts on the edge where the sweep begins, takes in the corners it passes, and stops
    /// where the amount ends. Radial360 from the left with 0.125 turns 45 degrees, so it goes from
    /// (0, 0.5) to the corner (0, 1). A full turn needs the most points in the table: the centre,
    /// the start, four corners and the start again, seven in all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fans))]
    public void Each_method_and_origin_reveals_the_expected_fan(FillMethod method, int origin, bool clockwise, float amount, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxPoints];

        var count = ImageFill.Build(method, origin, clockwise, amount, points);

        // Flattens only the points Build reported into x, y pairs. The buffer may be longer, and a
        // wrong count fails as a difference in length.
        var actual = new float[count * 2];
        for (var i = 0; i < count; i++) (actual[2 * i], actual[2 * i + 1]) = (points[i].X, points[i].Y);
        Assert.Equal(expected, actual, new FloatClose());
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 2)]
    [InlineData(FillMethod.Vertical, 2)]
    [InlineData(FillMethod.Radial90, 4)]
    [InlineData(FillMethod.Radial180, 4)]
    [InlineData(FillMethod.Radial360, 4)]
    public void A_full_fill_covers_the_rectangle_a_half_fill_half_and_an_empty_one_nothing(FillMethod method, int origins)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxPoints];
        // The origin enums are passed as plain numbers from 0, and the row says how many its
        // method has: two for the straight fills, four for the radial ones.
        for (var origin = 0; origin < origins; origin++)
        foreach (var clockwise in new[] { true, false })
        {
            // Build fills the buffer while the range end is being worked out, so the slice then
            // shows the points just written.
            Assert.Equal(1f, FanArea(points[..ImageFill.Build(method, origin, clockwise, 1f, points)]), 4);
            Assert.Equal(0.5f, FanArea(points[..ImageFill.Build(method, origin, clockwise, 0.5f, points)]), 4);
            Assert.Equal(0, ImageFill.Build(method, origin, clockwise, 0f, points));
            // NaN must count as empty. It fails ordinary comparisons, so a simple range check
            // could let it through.
            Assert.Equal(0, ImageFill.Build(method, origin, clockwise, float.NaN, points));
        }
    }

    [Fact]
    public void An_image_keeps_its_fill_amount_between_0_and_1()
    {
        // This class has no scene base class, so the engine is reset here before an object is
        // created.
        EngineLoop.Reset();
        var image = UIObjects.Create("Gauge").AddComponent<Image>();

        image.fillAmount = 1.7f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = -0.2f;
        Assert.Equal(0f, image.fillAmount);
    }

    /// <summary>
    /// Adds up the triangles formed by the centre and two neighbouring rim points, each half the
    /// absolute cross product, so the direction of the sweep does not matter. The horizontal fan
    /// for 0.25 gives 0.125 + 0.125 = 0.25. Fewer than three points give 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i < fan.Length - 1; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }

        return area;
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;
        /// <summary>
        /// Constant because values within the tolerance must not get different hash codes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
