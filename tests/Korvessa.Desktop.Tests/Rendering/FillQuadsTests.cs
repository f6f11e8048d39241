/*
 * Checks that the quads FillQuads makes from an image fill's fan of points face the same way as a
 * plain image quad. ImageFill supplies the fan, FillQuads turns it into groups of four corners,
 * and Winding measures the direction and area of each group.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Desktop.Tests;

public sealed class FillQuadsTests
{
    // The plain image quad's corners as the UI pass sends them, in the rectangle's y-up fractions.
    private static readonly Vector2[] _plainQuad = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)];

    /// <summary>
    /// Crosses 16 method and origin pairs with both directions and three amounts, which makes 96
    /// cases.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float> Fills()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        (FillMethod Method, int Origins)[] methods =
            [(FillMethod.Horizontal, 2), (FillMethod.Vertical, 2), (FillMethod.Radial90, 4), (FillMethod.Radial180, 4), (FillMethod.Radial360, 4)];
        foreach (var (method, origins) in methods)
        for (var origin = 0; origin < origins; origin++)
        foreach (var clockwise in new[] { true, false })
        foreach (var amount in new[] { 0.3f, 0.8f, 1f })
            data.Add(method, origin, clockwise, amount);
        return data;
    }

    // Twice the signed area: positive when the corners run counter-clockwise with y up.
    private static float Winding(ReadOnlySpan<Vector2> corners)
    {
        var sum = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            // Summing these cross products round the outline gives twice the area; the plain quad
            // gives 0 + 0 + 1 + 1 = 2, so it runs counter-clockwise with area 1.
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum;
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void Every_triangle_of_a_fill_turns_the_way_a_plain_quad_does_so_culling_treats_them_alike(FillMethod method, int origin, bool clockwise, float amount)
    {
        // The buffer has room for the largest fan; only the first points entries are filled, hence
        // the slice below.
        Span<Vector2> fan = stackalloc Vector2[ImageFill.MaxPoints];
        var points = ImageFill.Build(method, origin, clockwise, amount, fan);
        var corners = new Vector2[FillQuads.CornerCount(points)];
        Assert.Equal(corners.Length, FillQuads.Build(fan[..points], corners));

        var plain = MathF.Sign(Winding(_plainQuad));
        var covered = 0f;
        for (var q = 0; q < corners.Length; q += 4)
        {
            var winding = Winding(corners.AsSpan(q, 4));
            // A quad without area has sign 0 and fails here too, so empty quads are not let
            // through.
            Assert.Equal(plain, MathF.Sign(winding));
            covered += MathF.Abs(winding) / 2f;
        }

        // The triangles still cover the shown part: a full fill covers the whole rectangle.
        if (amount >= 1f) Assert.Equal(1f, covered, 1e-4f);
    }

    [Fact]
    public void A_fan_too_short_for_a_triangle_gives_no_corners()
    {
        Assert.Equal(0, FillQuads.CornerCount(2));
        // The output has room for a whole quad, so the 0 comes from the two-point fan and not from
        // lack of space.
        Assert.Equal(0, FillQuads.Build([Vector2.Zero, Vector2.One], new Vector2[4]));
    }
}
