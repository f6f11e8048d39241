/*
 * Feeds raw pointer, button, wheel and text events into Input and checks what game code reads
 * frame by frame, then checks the defaults and limits of Screen. Events are only queued when they
 * arrive; stepping a frame applies them, and down, up, scroll and text last for that frame alone.
 * The base class resets the engine around each test.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class InputAndScreenTests : EngineTestBase
{
    [Fact]
    public void Pointer_down_held_and_up_follow_frames()
    {
        Input.SetPointer(new Vector2(10, 20), true);
        Assert.False(Input.pointerDown); // applied at the next frame
        Frames();
        Assert.True(Input.pointerDown && Input.pointerHeld && Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 20), Input.pointerPosition);
        Frames();
        Assert.False(Input.pointerDown);
        Assert.True(Input.pointerHeld);
        Input.SetPointer(new Vector2(30, 40), false);
        Frames();
        Assert.True(Input.pointerUp && !Input.pointerHeld);
        Assert.Equal(new Vector3(30, 40, 0), Input.mousePosition);
        Frames();
        Assert.False(Input.pointerUp);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_tap_between_two_frames_shows_both_down_and_up()
    {
        Input.SetPointer(new Vector2(5, 5), true);
        Input.SetPointer(new Vector2(5, 5), false);
        // Both changes fall into one frame. Reporting only the last state would lose the tap, so
        // down and up are both true while held is already false.
        Frames();
        Assert.True(Input.pointerDown);
        Assert.True(Input.pointerUp);
        Assert.False(Input.pointerHeld);
    }

    [Fact]
    public void Other_buttons_the_wheel_and_typed_characters_last_one_frame()
    {
        Input.SetButton(1, true);
        Input.AddScroll(new Vector2(0, 1));
        Input.AddScroll(new Vector2(0, 2));
        Input.AddTypedCharacter('a');
        Input.AddTypedCharacter('\b');
        Frames();
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetMouseButton(1));
        Assert.False(Input.pointerHeld); // the right button is not the finger
        // Scroll steps within one frame add up: 1 + 2 = 3.
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        Assert.Equal("a\b", Input.inputString);
        Input.SetButton(1, false);
        Frames();
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal("", Input.inputString);
        // Reading an unknown button answers false, while setting one throws: button 3 is already
        // out of range.
        Assert.False(Input.GetMouseButton(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetButton(3, true));
    }

    [Fact]
    public void Screen_dpi_falls_back_and_safe_area_defaults_to_the_screen()
    {
        Assert.Equal(Screen.FallbackDpi, Screen.dpi);
        Screen.SetDpi(326f);
        Assert.Equal(326f, Screen.dpi);
        Screen.SetSize(1080, 1920);
        // Until a safe area is set, it follows the screen size.
        Assert.Equal(new Rect(0, 0, 1080, 1920), Screen.safeArea);
        Screen.SetSafeArea(new Rect(0, 100, 1080, 1720));
        Assert.Equal(100f, Screen.safeArea.y);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(0, 10));
    }
}
