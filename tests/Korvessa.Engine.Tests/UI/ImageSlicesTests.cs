/*
 * Checks how ImageSlices.Build cuts a bordered sprite into nine quads, or fewer when a clip or a
 * narrow target leaves some of them empty. Each test goes through the Build helper, which fixes
 * the border and the sprite size, so only the target and clip rectangles vary.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class ImageSlicesTests
{
    private static readonly Vector4 _border = new(20, 10, 20, 10);
    private static readonly Vector2 _sprite = new(64, 64);

    private static SliceQuad[] Build(Rect r, Rect clip)
    {
        Span<SliceQuad> quads = stackalloc SliceQuad[ImageSlices.MaxQuads];
        // Build returns how many quads it wrote, so the unused tail is cut off, and the copy is
        // needed because stack memory cannot leave this method.
        return quads[..ImageSlices.Build(r, _border, _sprite, clip, quads)].ToArray();
    }

    [Fact]
    public void Corners_keep_the_border_size_and_edges_stretch()
    {
        var r = new Rect(0, 0, 200, 40);

        var quads = Build(r, r);

        Assert.Equal(9, quads.Length);
        Assert.Equal(new SliceQuad(0, 0, 20, 10, 0, 0, 20 / 64f, 10 / 64f), quads[0]);
        // The centre starts after the near borders and ends at 64 − 20 = 44 and 64 − 10 = 54 in
        // the sprite.
        Assert.Equal(new SliceQuad(20, 10, 180, 30, 20 / 64f, 10 / 64f, 44 / 64f, 54 / 64f), quads[4]);
        Assert.Equal(new SliceQuad(180, 30, 200, 40, 44 / 64f, 54 / 64f, 1, 1), quads[8]);
    }

    [Theory]
    [InlineData(100f, 6, 100f, 0.5f)] // half filled: left column and the centre column cut halfway through its stretch
    [InlineData(10f, 3, 10f, 10 / 64f)] // inside the left border: only the left column, cut, sprite cut alike
    [InlineData(200f, 9, 200f, 1f)]
    public void A_fill_cuts_the_parts_at_its_edge_without_squashing_them(float fillRight, int parts, float right, float rightS)
    {
        var r = new Rect(0, 0, 200, 40);

        var quads = Build(r, Rect.MinMaxRect(0, 0, fillRight, 40));

        Assert.Equal(parts, quads.Length);
        Assert.Equal(right, quads.Max(q => q.XMax));
        var rightmost = quads.First(q => q.XMax == right);
        // Cut at 100, the centre column (20 to 180) is half shown, so its sprite range 20 to 44
        // ends at 32 / 64 = 0.5.
        Assert.Equal(rightS, rightmost.S1, 4);
        Assert.All(quads, q => Assert.True(q.XMax - q.XMin <= 160f)); // no part wider than it is unfilled
    }

    [Fact]
    public void A_rectangle_narrower_than_both_borders_shrinks_them_evenly_and_drops_the_centre()
    {
        var quads = Build(new Rect(0, 0, 30, 40), new Rect(0, 0, 30, 40));

        // The side borders need 40 but have 30, so each shrinks to 15, leaving two columns of
        // three rows.
        Assert.Equal(6, quads.Length);
        Assert.Equal(15, quads[0].XMax);
    }
}
