/*
 * Pins down the edge cases of the engine's small value helpers: rounding, interpolation, colours
 * and rectangles. Each test compares plain inputs with known results and shares no state with the
 * others.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class ValueTypeTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void Round_to_int_is_half_to_even(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    [Fact]
    public void Scalar_helpers()
    {
        // A step of 5 would pass the target, so the result stops at 10.
        Assert.Equal(10f, Mathf.MoveTowards(8f, 10f, 5f));
        Assert.Equal(9f, Mathf.MoveTowards(8f, 10f, 1f));
        // A range of zero width gives 0, where the plain formula would divide 0 by 0.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
        // The short way round is taken: 360 is the same as 0, which lies 10 below 10.
        Assert.Equal(-10f, Mathf.DeltaAngle(10f, 360f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.Equal(1f, Mathf.Lerp(0f, 1f, 3f));

        float velocity = 0f, x = 0f;
        // The velocity carries over between calls. 300 steps are 5 s, over sixteen times the 0.3 s
        // smoothing time, so x has settled.
        for (int i = 0; i < 300; i++) x = Mathf.SmoothDamp(x, 10f, ref velocity, 0.3f, 1f / 60f);
        Assert.Equal(10f, x, 2);
    }

    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 0.50196f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("#00f", 0f, 0f, 1f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        // Comparing as hex text hides float rounding: 80 is 128 / 255, about 0.50196.
        Assert.Equal(new Color(r, g, b, a).ToHtmlRGBA(), c.ToHtmlRGBA());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    public void Bad_html_colours_are_rejected(string text) => Assert.False(Color.TryParseHtml(text, out _));

    [Fact]
    public void Colour_alpha_helpers()
    {
        var c = Color.red.WithAlpha(0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), c);
        // Fading multiplies the alpha, 0.25 * 0.5, and does not replace it.
        Assert.Equal(0.125f, c.FadedBy(0.5f).a);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
    }

    [Fact]
    public void Rect_contains_and_overlaps()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.True(r.Contains(new Vector2(10, 20)));
        // The left and top edges belong to the rectangle but the far ones, here x = 10 + 100, do
        // not.
        Assert.False(r.Contains(new Vector2(110, 20)));
        Assert.True(r.Overlaps(new Rect(100, 60, 20, 20)));
        // Rectangles that only share the edge at x = 110 do not overlap.
        Assert.False(r.Overlaps(new Rect(110, 20, 5, 5)));
    }
}
