/*
 * Checks when a held pointer turns into a drag, what the drag handlers then receive, and how a
 * drag competes with a button inside a scroll view. It builds on a scroll view fixture with
 * content 1000 high and also checks that the pointer-over-UI query reflects changes made within a
 * frame.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class DragTests() : ScrollViewFixture(contentHeight: 1000)
{
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public void OnBeginDrag(PointerEventData eventData) => Events.Add($"begin {eventData.position.Y}");
        public void OnDrag(PointerEventData eventData) => Events.Add($"drag {eventData.delta.Y}");
        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }

    /// <summary>
    /// A distance near 0.06 inch fits the first three rows: 9.6, 19.2 and 5.76 round to 10, 19 and
    /// 6. At 5 dpi it would round to 0, so the expected 1 shows a lower limit of one pixel.
    /// </summary>
    [Theory]
    [InlineData(160f, 10)]
    [InlineData(320f, 19)]
    [InlineData(96f, 6)]
    [InlineData(5f, 1)]
    public void The_drag_threshold_is_a_fixed_distance_on_the_screen_in_pixels_of_its_dpi(float dpi, int pixels)
    {
        Screen.SetDpi(dpi);
        try
        {
            Assert.Equal(pixels, EventSystem.pixelDragThreshold);
        }
        finally
        {
            // The dpi is static, so it is set back even when the assertion fails, or later tests
            // would inherit it.
            Screen.SetDpi(0f);
        }
    }

    [Fact]
    public void A_drag_begins_only_past_the_threshold_then_follows_every_move_and_ends_on_release()
    {
        Screen.SetDpi(160f); // 10 pixels
        var target = AddImage("Handle", Canvas.transform, new(100, 100), new(0, -300));
        var recorder = target.sceneObject.AddComponent<DragRecorder>();
        var start = new Vector2(270, 180);
        try
        {
            Pointer(start, true);
            Pointer(start + new Vector2(0, 9), true);
            Assert.Empty(recorder.Events);

            Pointer(start + new Vector2(0, 10), true);
            Pointer(start + new Vector2(0, 16), true);
            Pointer(start + new Vector2(0, 16), false);
        }
        finally
        {
            Screen.SetDpi(0f);
        }

        // Nine pixels do nothing and the tenth starts the drag. Begin reports the current
        // position, 190, not the press at 180. Deltas count from the previous update: 10 - 9 = 1,
        // then 16 - 10 = 6.
        Assert.Equal(["begin 190", "drag 1", "drag 6", "end"], recorder.Events);
    }

    [Fact]
    public void A_button_in_a_scroll_view_clicks_on_a_tap_but_not_when_the_press_became_a_scroll()
    {
        var (button, clicks) = AddButton(fromTop: 120);
        var centre = new Vector2(270, 480);

        // Three pixels stay a tap, while the 80 below become a scroll, which must cancel the press
        // and move the content.
        DragAndRelease(centre, centre + new Vector2(0, 3), steps: 1);
        Assert.Equal(1, clicks());

        DragAndRelease(centre, centre + new Vector2(0, 80), steps: 4);
        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
        Assert.True(Content.anchoredPosition.Y > 0f);
    }

    [Fact]
    public void Pointer_over_UI_is_right_when_a_popup_opens_or_closes_earlier_in_the_same_frame()
    {
        Input.SetPointer(new Vector2(60, 60), false);
        EngineLoop.StepFrames(1);
        Assert.False(EventSystem.IsPointerOverUI());

        var popup = AddImage("Popup", Canvas.transform, new(540, 960));
        // No frame runs between the change and the query, so an answer remembered from the last
        // frame would be wrong here and after the popup is hidden.
        Assert.True(EventSystem.IsPointerOverUI());

        popup.sceneObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverUI());
    }
}
