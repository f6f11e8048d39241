/*
 * Drives ScrollRect with simulated pointer, wheel and frame steps over the base fixture's 300-high
 * view and 3000-high content. Content.anchoredPosition.Y is the scroll offset: 0 shows the top,
 * 3000 - 300 = 2700 the bottom, and a negative value means the content hangs below the view's top
 * edge. Where motion matters, a test sets the input or offset first and then steps frames, because
 * the asserts read what the component did during those frames.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class ScrollRectTests() : ScrollViewFixture(contentHeight: 3000)
{
    [Fact]
    public void A_released_fling_glides_on_and_slows_by_the_deceleration_rate_each_second_until_it_stops()
    {
        // Moves the pointer up 240 units in 8 frames of 1/60 s, so 30 a frame or about 1800 units
        // a second, well above the 600 asked for below.
        DragAndRelease(ViewCentre + new Vector2(0, -120), ViewCentre + new Vector2(0, 120), steps: 8);
        var released = Content.anchoredPosition.Y;
        var releaseSpeed = Scroll.velocity.Y;
        Assert.True(releaseSpeed > 600f, $"release speed {releaseSpeed}");

        EngineLoop.StepFrames(1);
        Assert.True(Content.anchoredPosition.Y > released);

        EngineLoop.StepFrames(59);
        // Sixty frames, one second, have passed since the speed was read, so it should have been
        // multiplied by decelerationRate once; 5% of the release speed is allowed as error.
        Assert.Equal(releaseSpeed * Scroll.decelerationRate, Scroll.velocity.Y, releaseSpeed * 0.05f);

        EngineLoop.StepSeconds(5);
        var stopped = Content.anchoredPosition.Y;
        EngineLoop.StepFrames(10);
        Assert.Equal(0f, Scroll.velocity.Y);
        Assert.Equal(stopped, Content.anchoredPosition.Y);
        Assert.InRange(stopped, released + 100f, 2700f);
    }

    [Fact]
    public void Content_pulled_past_its_end_springs_back_without_overshooting()
    {
        Content.anchoredPosition = new Vector2(0, -100); // top of the content 100 below the top of the view

        EngineLoop.StepFrames(3);
        var early = Content.anchoredPosition.Y;
        Assert.InRange(early, -99f, -1f);

        EngineLoop.StepSeconds(1);
        Assert.Equal(0f, Content.anchoredPosition.Y, 3);
        Assert.Equal(0f, Scroll.velocity.Y);
        Assert.Equal(1f, Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_past_the_end_gives_way_less_than_the_pointer_moved_and_returns_on_release()
    {
        Pointer(ViewCentre, true);
        // Pulls 200 down in ten steps while the content already rests at its top, so an offset of
        // 20 to 150 shows resistance.
        for (var i = 1; i <= 10; i++) Pointer(ViewCentre - new Vector2(0, 20 * i), true);

        var pulled = -Content.anchoredPosition.Y;
        Assert.InRange(pulled, 20f, 150f);

        Pointer(ViewCentre - new Vector2(0, 200), false);
        EngineLoop.StepSeconds(1.5f);
        Assert.Equal(0f, Content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_clamped_view_never_leaves_its_ends()
    {
        Scroll.movementType = ScrollRect.MovementType.Clamped;

        DragAndRelease(ViewCentre, ViewCentre - new Vector2(0, 150), steps: 5);

        Assert.Equal(0f, Content.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2700f)]
    [InlineData(0.5f, 1350f)]
    public void The_normalised_position_runs_from_0_at_the_bottom_to_1_at_the_top(float normalised, float contentY)
    {
        // The expected offset is (1 - normalised) * 2700, so 0.5 gives 1350.
        Scroll.verticalNormalizedPosition = normalised;

        Assert.Equal(contentY, Content.anchoredPosition.Y, 2);
        Assert.Equal(normalised, Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_towards_what_lies_below_when_turned_towards_the_user()
    {
        Input.SetPointer(ViewCentre, false);
        Input.AddScroll(new Vector2(0, -2));
        EngineLoop.StepFrames(1);

        Assert.Equal(2 * Scroll.scrollSensitivity, Content.anchoredPosition.Y, 2);

        Input.SetPointer(new Vector2(30, 30), false); // outside the view: the wheel goes nowhere
        Input.AddScroll(new Vector2(0, -2));
        EngineLoop.StepFrames(1);
        Assert.Equal(2 * Scroll.scrollSensitivity, Content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Scrolling_to_the_bottom_right_after_filling_a_fitted_list_measures_the_list_as_laid_out()
    {
        Content.sizeDelta = new Vector2(0, 100);
        Content.sceneObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        Content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        EngineLoop.StepFrames(1);
        // No frame runs after the rows are added, so the setter below must bring the layout up to
        // date itself: 10 rows of 100 make 1000, and 1000 - 300 leaves an offset of 700.
        for (var i = 0; i < 10; i++) Rect($"Row {i}", Content, new(100, 100));

        Scroll.verticalNormalizedPosition = 0f;

        Assert.Equal(1000f, Content.rect.height);
        Assert.Equal(700f, Content.anchoredPosition.Y, 2);
    }
}
