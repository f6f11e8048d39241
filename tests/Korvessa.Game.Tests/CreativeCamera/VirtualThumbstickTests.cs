/*
 * Moves a simulated pointer over the on-screen stick and buttons and checks what VirtualThumbstick
 * makes of it: the axis value, the knob's place and colour, and the flags of the held buttons. A
 * test finds a control's screen position, presses there, moves the pointer and steps the engine
 * once so that the move is handled, then reads the stick. The tool is switched on first by the
 * constructor.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class VirtualThumbstickTests : CreativeCameraFixture
{
    public VirtualThumbstickTests() => SwitchOn();

    private SceneObject Knob => Stick._stick!.sceneObject;

    /// <summary>
    /// The stick's radius is in canvas units but the pointer moves in screen pixels; the canvas
    /// scale factor converts one to the other.
    /// </summary>
    private float RadiusInPixels => Stick._radius * Tool.GetComponent<Canvas>()!.scaleFactor;

    // Pushes in radii; the knob's expected place in radii of the canvas.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(0.25f, -0.25f, 0.25f, -0.25f, 0.25f, -0.25f)]
    [InlineData(3f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(-3f, 4f, -1f, 1f, -0.6f, 0.8f)]
    public void A_push_gives_axis_values_in_minus_one_to_one_and_the_knob_stays_inside_its_rim(
        float pushX, float pushY, float valueX, float valueY, float knobX, float knobY)
    {
        // Measured before the press, because the knob itself moves afterwards.
        var centre = ScreenCentre(Knob);
        Press(centre);
        Input.SetPointer(centre + new Vector2(pushX, pushY) * RadiusInPixels, true);
        EngineLoop.Step(Frame);

        // The value is clamped on each axis alone, the knob by its distance: a push of (-3, 4) has
        // length 5, so the value is (-1, 1) but the knob sits at (-3/5, 4/5) = (-0.6, 0.8).
        Assert.Equal(valueX, Stick.Value.X, 3);
        Assert.Equal(valueY, Stick.Value.Y, 3);
        var knob = UIObjects.RectTransformOf(Knob).anchoredPosition / Stick._radius;
        Assert.Equal(knobX, knob.X, 3);
        Assert.Equal(knobY, knob.Y, 3);
    }

    [Fact]
    public void The_knob_turns_red_while_pressed_and_letting_go_puts_it_back_white_with_no_value()
    {
        var centre = ScreenCentre(Knob);
        Press(centre);
        Input.SetPointer(centre + new Vector2(2f, 1f) * RadiusInPixels, true);
        EngineLoop.Step(Frame);
        Assert.Equal(Color.red, Stick._stick!.image!.color);
        Assert.True(Stick.down);

        // Let go about 2.2 radii from the centre, so the stick must notice a release outside its
        // rim.
        Release(centre + new Vector2(2f, 1f) * RadiusInPixels);

        Assert.False(Stick.down);
        Assert.Equal(Vector2.Zero, Stick.Value);
        Assert.Equal(Vector2.Zero, UIObjects.RectTransformOf(Knob).anchoredPosition);
        Assert.Equal(Color.white, Stick._stick.image.color);
    }

    [Fact]
    public void A_press_beside_the_stick_moves_nothing()
    {
        Press(EmptyBandSpot());
        Input.SetPointer(EmptyBandSpot() - new Vector2(300f, 0f), true);
        EngineLoop.Step(Frame);

        Assert.False(Stick.down);
        Assert.Equal(Vector2.Zero, Stick.Value);
    }

    [Theory]
    [InlineData("YawLeft", nameof(VirtualThumbstick.LeftYawButtonIsDown))]
    [InlineData("YawRight", nameof(VirtualThumbstick.RightYawButtonIsDown))]
    [InlineData("PitchUp", nameof(VirtualThumbstick.UpPitchButtonIsDown))]
    [InlineData("PitchDown", nameof(VirtualThumbstick.DownPitchButtonIsDown))]
    [InlineData("MoveFwd", nameof(VirtualThumbstick.ForwardButtonIsDown))]
    [InlineData("MoveBack", nameof(VirtualThumbstick.BackwardButtonIsDown))]
    [InlineData("LiftUp", nameof(VirtualThumbstick.MoveUpButtonIsDown))]
    [InlineData("LiftDown", nameof(VirtualThumbstick.MoveDownButtonIsDown))]
    public void Each_on_screen_button_holds_its_own_flag_from_press_to_release(string button, string flag)
    {
        var field = typeof(VirtualThumbstick).GetField(flag)!;
        var at = ScreenCentre(Ui(button));
        Press(at);
        // Gathers the public bool fields ending in IsDown that are set, so a button that raises a
        // second flag fails too. The ordinal match is case-sensitive and leaves out the stick's
        // own down field.
        var held = typeof(VirtualThumbstick).GetFields().Where(f => f.FieldType == typeof(bool) && f.Name.EndsWith("IsDown", StringComparison.Ordinal))
            .Where(f => (bool)f.GetValue(Stick)!).Select(f => f.Name);
        Assert.Equal([flag], held);

        Release(at);
        Assert.False((bool)field.GetValue(Stick)!);
    }

    [Fact]
    public void Switching_to_the_settings_tab_while_a_button_is_held_lets_it_go()
    {
        var at = ScreenCentre(Ui("YawLeft"));
        Press(at);
        Assert.True(Stick.LeftYawButtonIsDown);

        Tool.TabsManager!.ButtonClicked((int)Tab.Settings);
        // Taken after the switch, so what the held button did to the camera before it does not
        // count.
        var switchedAt = Cam.transform.position;
        // The pointer stays down for this half second; a button still counted as held would go on
        // acting on the camera.
        Steps(0.5f);
        Release(at);

        Assert.False(Stick.LeftYawButtonIsDown);
        AssertNear(switchedAt, Cam.transform.position);
    }
}
