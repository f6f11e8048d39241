/*
 * Checks the geometry LineStrip builds for a line of given width: two vertices per point, one to
 * each side, turned towards the eye. The Build helper sizes the output, runs the builder with
 * fixed colours and widths, and returns the vertices for measuring.
 */
using System.Numerics;
using Korvessa.Engine;
using Color = Korvessa.Engine.Color;

namespace Korvessa.Desktop.Tests;

public sealed class LineStripTests
{
    private static readonly Vector3 _eye = new(0f, 10f, -5f);

    private static StripVertex[] Build(Vector3[] points, bool loop = false, float startWidth = 0.2f, float endWidth = 0.1f, Vector3? viewDirection = null)
    {
        // The array is exactly as long as VertexCount says, so the check below also proves that
        // the count and the builder agree.
        var output = new StripVertex[LineStrip.VertexCount(points.Length, loop)];
        var written = LineStrip.Build(points, loop, _eye, viewDirection, startWidth, endWidth, Color.red, Color.blue.WithAlpha(0f), output);
        Assert.Equal(output.Length, written);
        return output;
    }

    [Fact]
    public void A_segment_becomes_a_strip_square_to_it_and_to_the_eye_with_its_width_and_colour_at_each_end()
    {
        Vector3 a = new(0f, 0f, 0f), b = new(0f, 0f, 4f);
        var strip = Build([a, b]);
        Assert.Equal(4, strip.Length);
        Assert.Equal(0.2f, Vector3.Distance(strip[0].Position, strip[1].Position), 1e-5f);
        Assert.Equal(0.1f, Vector3.Distance(strip[2].Position, strip[3].Position), 1e-5f);
        // The two vertices of a pair lie evenly about their point, so their midpoint gives it
        // back.
        Assert.Equal(a, (strip[0].Position + strip[1].Position) / 2f);
        var across = Vector3.Normalize(strip[0].Position - strip[1].Position);
        Assert.Equal(0f, Vector3.Dot(across, b - a), 1e-5f);
        // The strip faces the eye only if its width is also at right angles to the line of sight.
        Assert.Equal(0f, Vector3.Dot(across, a - _eye), 1e-5f);
        Assert.Equal(Color.red, strip[0].Colour);
        Assert.Equal(Color.blue.WithAlpha(0f), strip[3].Colour);
    }

    [Fact]
    public void Width_and_colour_run_by_length_along_the_line()
    {
        // The points are 1 and 3 apart, so the middle one is at 1 / 4 of the length, not at half:
        // 0.2 - 0.25 * 0.1 = 0.175 wide, with red down to 0.75 and blue up to 0.25.
        var strip = Build([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(4f, 0f, 0f)]);
        // The middle point is a quarter of the way along.
        Assert.Equal(0.175f, Vector3.Distance(strip[2].Position, strip[3].Position), 1e-5f);
        Assert.Equal(0.75f, strip[2].Colour.r, 1e-5f);
        Assert.Equal(0.25f, strip[2].Colour.b, 1e-5f);
    }

    [Fact]
    public void A_loop_closes_on_its_first_point_with_the_end_settings()
    {
        Vector3[] square = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)];
        var strip = Build(square, loop: true);
        // Four points and the repeated first one make five pairs.
        Assert.Equal(10, strip.Length);
        Assert.Equal(square[0], (strip[8].Position + strip[9].Position) / 2f);
        Assert.Equal(0.1f, Vector3.Distance(strip[8].Position, strip[9].Position), 1e-5f);
        // The closing pair points the same way as the first but has half its width, 0.1 against
        // 0.2, hence the doubling.
        Assert.Equal(strip[0].Position - strip[1].Position, (strip[8].Position - strip[9].Position) * 2f, new Near());
    }

    [Fact]
    public void Lines_too_short_to_draw_give_no_strip_and_no_nan()
    {
        // One point has no length even as a loop, so the count is 0 and the builder must not touch
        // its empty output.
        Assert.Equal(0, LineStrip.VertexCount(1, loop: true));
        Assert.Equal(0, LineStrip.Build([Vector3.One], false, _eye, null, 1f, 1f, Color.white, Color.white, Span<StripVertex>.Empty));

        // Every point in one place, and a line seen end on: finite corners.
        foreach (var strip in new[] { Build([Vector3.One, Vector3.One, Vector3.One]), Build([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 3f)], viewDirection: Vector3.UnitZ) })
        {
            // In both strips no sideways direction can be worked out: one has no length, and the
            // other runs along the view direction, so their cross product is zero.
            foreach (var vertex in strip)
                Assert.True(float.IsFinite(vertex.Position.X) && float.IsFinite(vertex.Position.Y) && float.IsFinite(vertex.Position.Z) && float.IsFinite(vertex.Colour.r));
        }
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors that count as equal must share a hash code; a constant ensures this for near
        /// matches.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
