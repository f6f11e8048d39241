/*
 * Checks a ScrollRect limited to horizontal movement: how its normalized position maps to the
 * content's offset, and that the vertical part of a drag is dropped. The constructor builds the
 * view before each test, since xUnit creates a new instance of the class for each one.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class HorizontalScrollTests : UiScene
{
    private readonly RectTransform _content;
    private readonly ScrollRect _scroll;

    // A 300 × 300 view in the middle of the screen over content 1000 wide, anchored to its left edge.
    public HorizontalScrollTests()
    {
        var view = AddImage("View", Canvas.transform, new(300, 300));
        view.sceneObject.AddComponent<Mask>();
        _scroll = view.sceneObject.AddComponent<ScrollRect>();
        _scroll.vertical = false;
        _content = Rect("Content", view.transform, Vector2.Zero);
        _content.anchorMin = Vector2.Zero;
        // Both anchors have x = 0, so sizeDelta.X is the width itself. In y they span 0 to 1, so a
        // sizeDelta.Y of 0 means the height of the view.
        _content.anchorMax = new Vector2(0, 1);
        _content.pivot = new Vector2(0, 0.5f);
        _content.sizeDelta = new Vector2(1000, 0);
        _content.anchoredPosition = Vector2.Zero;
        _scroll.content = _content;
    }

    [Fact]
    public void A_horizontal_view_runs_from_0_at_the_left_end_to_1_at_the_right_and_ignores_vertical_drags()
    {
        Assert.Equal(0f, _scroll.horizontalNormalizedPosition, 3);

        _scroll.horizontalNormalizedPosition = 1f;
        // Content 1000 wide in a view of 300 can travel 700, so position 1 is -700 and 0.5 is
        // -350.
        Assert.Equal(-700f, _content.anchoredPosition.X, 2);

        _scroll.horizontalNormalizedPosition = 0.5f;
        Pointer(new Vector2(270, 480), true);
        for (var i = 1; i <= 5; i++) Pointer(new Vector2(270 - 20 * i, 480 + 30 * i), true);
        Pointer(new Vector2(170, 630), false);

        // The pointer goes 100 to the left and 150 up. Only more than 60 of the 100 is required,
        // as part of the way may pass before the drag starts.
        Assert.True(_content.anchoredPosition.X < -350f - 60f, $"content at {_content.anchoredPosition.X}");
        Assert.Equal(0f, _content.anchoredPosition.Y);
        Assert.Equal(0f, _scroll.velocity.Y);
    }
}
