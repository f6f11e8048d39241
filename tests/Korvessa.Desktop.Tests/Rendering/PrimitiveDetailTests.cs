/*
 * Checks how many segments a round shape gets for its radius in pixels: enough for a smooth
 * outline, but no more than its mesh has.
 */
namespace Korvessa.Desktop.Tests;

public sealed class PrimitiveDetailTests
{
    [Theory]
    [InlineData(0f, 12, 6)]
    [InlineData(2f, 12, 6)]
    [InlineData(float.NaN, 12, 6)]
    [InlineData(6f, 12, 6)]
    [InlineData(10f, 12, 8)]
    [InlineData(20f, 12, 10)]
    [InlineData(40f, 12, 12)]
    [InlineData(40f, 32, 16)]
    [InlineData(float.PositiveInfinity, 32, 32)]
    [InlineData(1000f, 4, 4)]
    public void Far_round_shapes_get_as_few_segments_as_keep_the_outline_within_a_pixel(float radiusPixels, int segments, int expected)
    {
        var chosen = PrimitiveDetail.SegmentsFor(radiusPixels, segments);
        Assert.Equal(expected, chosen);
        // Skipped when the mesh's own count is the limit: at radius 40, 12 segments stray by about
        // 1.4 pixels.
        if (chosen < segments && radiusPixels > 2f)
        {
            // The chosen polygon strays from the circle by at most a pixel.
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / chosen)) <= PrimitiveDetail.OutlinePixels + 1e-4f);
        }
    }
}
