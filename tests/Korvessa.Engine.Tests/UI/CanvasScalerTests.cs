/*
 * Checks how CanvasScaler turns screen size into a scale factor, and how the canvas and its
 * children follow that factor when the screen is resized.
 */
using Korvessa.Engine;
using System.Numerics;

namespace Korvessa.Engine.Tests;

public class CanvasScalerTests : UiScene
{
    /// <summary>
    /// The blend works on logarithms: width ratio 1080/1080 = 1 and height ratio 960/1920 = 0.5
    /// have base-2 logarithms 0 and -1, half way is -0.5, and 2^-0.5 = 0.7071. A plain average
    /// would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(540, 960, 1080, 1920, 1f, 0.5f)]
    [InlineData(1080, 960, 1080, 1920, 0f, 1f)] // match width
    [InlineData(1080, 960, 1080, 1920, 1f, 0.5f)] // match height
    [InlineData(1080, 960, 1080, 1920, 0.5f, 0.70710677f)] // logarithmic blend
    public void The_scale_fits_the_reference_resolution_by_width_height_or_a_blend(
        int screenWidth, int screenHeight, float refWidth, float refHeight, float match, float expected)
    {
        Scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        Scaler.referenceResolution = new(refWidth, refHeight);
        Scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, Scaler.ComputeScaleFactor(screenWidth, screenHeight), 4);
    }

    [Fact]
    public void The_canvas_covers_the_screen_in_reference_units_and_follows_a_resize()
    {
        Scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        Scaler.referenceResolution = new(1080, 1920);
        var corner = Rect("corner", Canvas.transform, new(100, 100));
        // Anchors and pivot at (1, 1) put the child's local origin on the canvas's top right
        // corner, so its world position shows where the canvas ends in screen pixels.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;

        // No frame is run here, so the layout is updated by hand, and again after the resize.
        Canvas.UpdateLayout();
        Assert.Equal(new Vector2(1080, 1920), Canvas.rectTransform.rect.size);
        Assert.Equal(new Vector3(540, 960, 0), corner.TransformPoint(Vector3.Zero));

        Screen.SetSize(1080, 1920);
        Canvas.UpdateLayout();
        Assert.Equal(1f, Canvas.scaleFactor);
        Assert.Equal(new Vector3(1080, 1920, 0), corner.TransformPoint(Vector3.Zero));
    }
}
