/*
 * Drives a Button with simulated pointer input and records what its onClick listeners do.
 * MakeButton builds a button in the middle of the canvas together with the list its listener
 * appends to, and Tap presses at one point and releases at another. The tests then compare that
 * list, the tint of the button's image or the captured log.
 */
using Korvessa.Engine;
using System.Numerics;

namespace Korvessa.Engine.Tests;

public class ButtonTests : UiScene
{
    /// <summary>
    /// The middle of the 540 × 960 screen, where MakeButton puts the button. The other point lies
    /// 380 pixels lower, far outside its height of 80.
    /// </summary>
    private static readonly Vector2 _onButton = new(270, 480);
    private static readonly Vector2 _offButton = new(270, 100);

    private (Button Button, List<string> Clicks) MakeButton()
    {
        var image = AddImage("button", Canvas.transform, new(200, 80));
        AddImage("icon", image.transform, new(40, 40)); // a hit on a child still reaches the button
        var button = image.sceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        return (button, clicks);
    }

    /// <summary>
    /// Press and release are two separate pointer updates, so a test can move the pointer between
    /// them.
    /// </summary>
    private static void Tap(Vector2 down, Vector2 up)
    {
        Pointer(down, held: true);
        Pointer(up, held: false);
    }

    [Fact]
    public void Pressing_and_releasing_over_the_button_clicks_it_once()
    {
        var (_, clicks) = MakeButton();

        Tap(_onButton, _onButton + new Vector2(5, 0));
        Assert.Equal(["click"], clicks);

        Pointer(_onButton, held: false); // no new press, no click
        Assert.Single(clicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        var (_, clicks) = MakeButton();

        // Sets the input twice before a single Step, so the frame begins and ends with the pointer
        // up. The click is found only if the press in between is remembered.
        Input.SetPointer(_onButton, true);
        Input.SetPointer(_onButton, false);
        EngineLoop.Step(1f / 60f);

        Assert.Single(clicks);
    }

    [Theory]
    [InlineData("released elsewhere")]
    [InlineData("pressed elsewhere")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("covered")]
    public void No_click_when(string situation)
    {
        // The starting point is a tap that would click. Each case spoils one condition, so a click
        // names the condition that was ignored.
        var (button, clicks) = MakeButton();
        var down = _onButton;
        var up = _onButton;
        switch (situation)
        {
            case "released elsewhere": up = _offButton; break;
            case "pressed elsewhere": down = _offButton; break;
            case "not interactable": button.interactable = false; break;
            case "group not interactable": Canvas.sceneObject.AddComponent<CanvasGroup>().interactable = false; break;
            // Added after the button, so this later sibling lies on top and takes the hit over the
            // whole screen.
            case "covered": AddImage("popup", Canvas.transform, new(540, 960)); break;
        }

        Tap(down, up);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var (button, clicks) = MakeButton();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("after"));
        using var log = Log.Capture();

        Tap(_onButton, _onButton);

        // The throwing listener sits between the two recording ones, so "after" proves that the
        // calls went on past the exception.
        Assert.Equal(["click", "after"], clicks);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void The_target_graphic_is_tinted_while_pressed_and_when_disabled()
    {
        var (button, _) = MakeButton();
        var graphic = button.GetComponent<Image>()!;

        Pointer(_onButton, held: true);
        Assert.Equal(button.pressedColor, graphic.tint);
        Pointer(_onButton, held: false);
        Assert.Equal(button.normalColor, graphic.tint);
        button.interactable = false;
        // No pointer event follows the change, so a frame is run for the tint to catch up.
        EngineLoop.Step(1f / 60f);
        Assert.Equal(button.disabledColor, graphic.tint);
    }

    [Fact]
    public void A_button_destroyed_while_held_neither_clicks_nor_fails()
    {
        var (button, clicks) = MakeButton();
        using var log = Log.Capture();

        Pointer(_onButton, held: true);
        EngineObject.Destroy(button.sceneObject);
        // Lets a frame pass so that the release meets a button that is gone, while the press on it
        // is still open.
        EngineLoop.Step(1f / 60f);
        Pointer(_onButton, held: false);

        Assert.Empty(clicks);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
