/*
 * Checks how a RectTransform turns anchors, pivot, size and anchored position into a place on the
 * screen, and how it keeps those values consistent when something else changes. The tests work
 * under a canvas of 540 × 960 pixels with the origin at the lower left and y growing upwards. Some
 * compare world corners with pixel values; others resize, move or reparent a rectangle and read
 * its anchored position back, or convert points between screen and local space.
 */
using Korvessa.Engine;
using System.Numerics;

namespace Korvessa.Engine.Tests;

public class RectTransformTests : UiScene
{
    /// <summary>
    /// Compares by distance, because positions that pass through several float transforms need not
    /// match to the last bit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With anchors at one point, sizeDelta is the size itself: in the third row the upper-right
    /// corner is at 540 − 10 and 960 − 20, and the box reaches 100 × 50 back from there. With
    /// anchors apart, sizeDelta is added to the distance between them: in the fifth row 540 − 40 =
    /// 500 and 960 − 100 = 860, centred.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, float, float, float, float> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect in screen pixels (xMin, yMin, xMax, yMax)
        { new(0.5f), new(0.5f), new(0.5f), new(100, 50), Vector2.Zero, 220, 455, 320, 505 },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), 10, 20, 110, 70 },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), 430, 890, 530, 940 },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, 0, 0, 540, 960 },
        { Vector2.Zero, Vector2.One, new(0.5f), new(-40, -100), Vector2.Zero, 20, 50, 520, 910 },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), Vector2.Zero, 0, 880, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_place_the_rectangle_in_its_parent(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored,
        float xMin, float yMin, float xMax, float yMax)
    {
        var rt = UIObjects.RectTransformOf(new SceneObject("box", Canvas.transform));
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchored;

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, which together fix an unrotated
        // rectangle.
        AssertNear(new(xMin, yMin), new(corners[0].X, corners[0].Y));
        AssertNear(new(xMax, yMax), new(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void Stretching_over_a_parent_with_its_pivot_in_a_corner_covers_the_parent()
    {
        var parent = UIObjects.RectTransformOf(new SceneObject("panel", Canvas.transform));
        // The panel hangs from the canvas's upper-left corner, so it covers x 100 to 440 and y 960
        // − 200 = 760 down to 670.
        parent.anchorMin = parent.anchorMax = parent.pivot = new Vector2(0, 1);
        parent.sizeDelta = new Vector2(340, 90);
        parent.anchoredPosition = new Vector2(100, -200);
        var child = UIObjects.RectTransformOf(new SceneObject("label", parent));

        // The parent's local origin is its corner here and not its middle, so a stretch that
        // assumed a centred pivot would land beside the panel.
        child.StretchToParent();

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        AssertNear(new(100, 670), new(corners[0].X, corners[0].Y));
        AssertNear(new(440, 760), new(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void Offsets_move_the_corners_relative_to_the_anchors()
    {
        var rt = UIObjects.RectTransformOf(new SceneObject("panel", Canvas.transform));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new(10, 20);
        rt.offsetMax = new(-30, -40);

        // The offsets count from the lower-left and upper-right anchors: 540 − 10 − 30 = 500 and
        // 960 − 20 − 40 = 900.
        Assert.Equal(new Vector2(500, 900), rt.rect.size);
        AssertNear(new(10, 20), rt.offsetMin);
        AssertNear(new(-30, -40), rt.offsetMax);
        // This screen point is the panel's lower-left corner, which in local space is the minimum
        // of its rectangle, measured from the pivot.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new(10, 20), out var corner));
        AssertNear(rt.rect.min, corner);
    }

    [Fact]
    public void A_resized_parent_keeps_the_anchored_position_of_its_children()
    {
        var parent = Rect("parent", Canvas.transform, new(200, 200));
        var child = Rect("child", parent, new(20, 20));
        child.anchorMin = child.anchorMax = new(1, 1);
        child.anchoredPosition = new(-10, -10);

        parent.sizeDelta = new(400, 300);

        Assert.Equal(new Vector2(-10, -10), child.anchoredPosition);
        // The anchor is the parent's upper-right corner, now (200, 150) from its centre, so the
        // child sits at (190, 140). Only localPosition follows the resize.
        Assert.Equal(new Vector3(190, 140, 0), child.localPosition);
    }

    [Fact]
    public void Moving_the_transform_directly_updates_the_anchored_position()
    {
        var rt = Rect("follower", Canvas.transform, new(50, 50));
        // With the anchor at the canvas's lower-left corner, anchored position and screen pixels
        // are the same numbers.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;

        rt.position = new Vector3(100, 300, 0); // screen pixels, as widgets that follow the 3D scene do

        Assert.Equal(new Vector2(100, 300), rt.anchoredPosition);
        // A layout pass recomputes positions from the anchored values, so it would undo the move
        // if these had not been updated with it.
        Canvas.UpdateLayout();
        Assert.Equal(new Vector3(100, 300, 0), rt.position);
    }

    public static TheoryData<float, float, float> Placements => new()
    {
        // canvas scale, child z rotation, child uniform scale
        { 1f, 0f, 1f },
        { 2f, 0f, 1f },
        { 0.5f, 30f, 1.5f },
        { 1.25f, -90f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Screen_and_local_points_convert_both_ways(float canvasScale, float rotation, float scale)
    {
        Scaler.scaleFactor = canvasScale;
        // Applies the new canvas scale before the rectangles are built, so the conversions run
        // under it.
        Canvas.UpdateLayout();
        var parent = Rect("parent", Canvas.transform, new(300, 200), new(40, -60));
        var child = Rect("child", parent, new(100, 80), new(25, 10));
        // An uneven pivot shifts the local origin away from the centre, which would expose a
        // conversion that mixes up the two once rotation and scale are added.
        child.pivot = new(0.2f, 0.7f);
        child.zRotation = rotation;
        child.localScale = new Vector3(scale, scale, 1);

        foreach (var local in new Vector2[] { Vector2.Zero, new(10, -5), new(-30, 22) })
        {
            var screen = RectTransformUtility.LocalPointToScreenPoint(child, local);
            // The result tells that the conversion worked, not that the point is inside: local x
            // runs from −20 to 80, so (−30, 22) lies outside and still converts.
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, screen, out var back));
            AssertNear(local, back);
        }
    }

    [Fact]
    public void A_rotated_rectangle_maps_its_local_axes_onto_turned_screen_axes()
    {
        var rt = Rect("turned", Canvas.transform, new(100, 20));
        rt.zRotation = 90f;

        // The centre of the screen is the canvas centre; +x locally points up on the screen.
        AssertNear(new(270, 480 + 40), RectTransformUtility.LocalPointToScreenPoint(rt, new(40, 0)));
        // Turned by 90 degrees, the 100 × 20 box covers x 260 to 280 and y 430 to 530, so 525 is
        // inside and x 320 is not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new(270, 525)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new(320, 480)));
    }

    [Fact]
    public void Children_built_before_their_parent_became_a_rectangle_keep_their_anchoring()
    {
        var plain = new SceneObject("later canvas");
        var child = UIObjects.RectTransformOf(new SceneObject("header", plain.transform));
        child.anchorMin = child.anchorMax = child.pivot = new Vector2(0.5f, 1f);
        child.sizeDelta = new(100, 40);
        child.anchoredPosition = new(0, -10);

        // The plain object becomes a rectangle only now, after the child's anchors are set, so the
        // child's position must be worked out again against it.
        var parent = UIObjects.RectTransformOf(plain);
        parent.sizeDelta = new(300, 200);

        Assert.Equal(new Vector2(0, -10), child.anchoredPosition);
        // The top edge is 200 / 2 = 100 above the parent's centre, less the 10 of the anchored
        // position.
        Assert.Equal(new Vector3(0, 90, 0), child.localPosition);
    }

    [Fact]
    public void Reparenting_keeping_the_world_placement_measures_from_the_new_anchor_point()
    {
        var left = Rect("left", Canvas.transform, new(100, 100), new(-150, 0));
        var right = Rect("right", Canvas.transform, new(100, 100), new(150, 0));
        var item = Rect("item", left, new(10, 10), new(5, 5));
        var before = item.position;

        item.SetParent(right, worldPositionStays: true);

        Assert.Equal(before, item.position);
        // The item is at −150 + 5 = −145 from the canvas centre and its new anchor is at 150, so
        // the distance is −145 − 150 = −295. The height does not change, as both parents are
        // level.
        Assert.Equal(new Vector2(-295, 5), item.anchoredPosition);
    }
}
