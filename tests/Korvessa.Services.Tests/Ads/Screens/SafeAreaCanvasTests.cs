/*
 * Checks that a rotation is reported once for the whole screen while each canvas refits its own
 * SafeArea child. Anchors are the safe area's edges divided by the screen size.
 */
using System.Numerics;
using Korvessa.Engine;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

public class SafeAreaCanvasTests
{
    private static RectTransform CanvasWithSafeArea(string name)
    {
        var root = UIObjects.Create(name);
        // The root stays inactive until the child and the script are both in place, so
        // SafeAreaCanvas finds its SafeArea when it wakes.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var child = UIObjects.Create("SafeArea", root.transform);
        root.AddComponent<SafeAreaCanvas>();
        root.SetActive(true);
        return UIObjects.RectTransformOf(child);
    }

    [Fact]
    public void A_rotation_raises_the_orientation_event_once_and_refits_every_canvas()
    {
        EngineLoop.Reset();
        Screen.SetSize(1080, 1920);
        Screen.SetSafeArea(new Rect(0, 60, 1080, 1800));
        var first = CanvasWithSafeArea("A");
        var second = CanvasWithSafeArea("B");
        EngineLoop.StepFrames(2);
        Assert.Equal(new Vector2(0f, 60f / 1920f), first.anchorMin);

        var orientation = 0;
        var resolution = 0;
        SafeAreaCanvas.onOrientationChange += () => orientation++;
        SafeAreaCanvas.onResolutionChange += () => resolution++;
        // Capturing starts after the first layout, so only messages caused by the rotation are
        // counted.
        using var log = Log.Capture();
        Screen.SetSize(1920, 1080);
        Screen.SetSafeArea(new Rect(80, 0, 1760, 1080));
        EngineLoop.StepFrames(2);

        Assert.Equal(1, orientation);
        Assert.Equal(0, resolution);
        Assert.True(SafeAreaCanvas.isLandscape);
        Assert.Single(log.Messages, m => m.StartsWith("Orientation changed from 1 to 3"));
        Assert.Single(log.Messages, m => m.StartsWith("Safe Area changed"));
        // The change is logged once, but both canvases apply it.
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("Applied SafeArea:")));
        Assert.Equal(80f / 1920f, second.anchorMin.X, 4);
        // The right edge is 80 + 1760 = 1840 out of 1920.
        Assert.Equal(1840f / 1920f, second.anchorMax.X, 4);
        EngineLoop.Reset();
    }
}
