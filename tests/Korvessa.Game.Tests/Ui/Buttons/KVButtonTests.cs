/*
 * Checks how a button's look follows its colour, shine, blink and importance. NewButton supplies
 * the buttons on an interface without a level, and the colour schemes come from the UIController.
 * Time moves only when a test steps the engine, so tweens can be sampled at chosen moments.
 * Initial flags are applied in a button's first frame, which is why the tween tests run one step
 * before they switch anything on.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class KVButtonTests : BareUiFixture
{
    [Theory]
    [InlineData(ButtonColor.Grey, "ButtonGrey")]
    [InlineData(ButtonColor.Green, "ButtonGreen")]
    [InlineData(ButtonColor.Orange, "ButtonOrange")]
    [InlineData(ButtonColor.Blue, "ButtonBlue")]
    public void A_colour_gives_its_scheme_to_the_face_the_pattern_and_the_first_text_only(ButtonColor color, string face)
    {
        // The button starts in a different colour, because setting the colour it already has
        // refreshes nothing: the grey case starts green.
        var button = NewButton(color == ButtonColor.Grey ? ButtonColor.Green : ButtonColor.Grey);
        // Black marks the second text, so a scheme that reached it would show.
        button.Text2!.color = Color.black;
        button.Color = color;

        var scheme = Ui.TryGetButtonSettings(color)!;
        Assert.Equal(face, button.BGImage!.sprite!.Name);
        Assert.All(button.PatternImages, image => Assert.Equal(scheme.PatternColor, image.color));
        Assert.Equal(scheme.TextColor, button.Text1!.color);
        Assert.Equal(Color.black, button.Text2.color);
    }

    [Fact]
    public void Setting_the_current_colour_does_not_refresh_the_button()
    {
        var button = NewButton(ButtonColor.Green);
        var other = SpriteAtlas.Find("Circle");
        // A foreign sprite acts as a marker: any refresh would put ButtonGreen back over it.
        button.BGImage!.sprite = other;
        button.Color = ButtonColor.Green;
        Assert.Same(other, button.BGImage.sprite);
        button.Refresh();
        Assert.Equal("ButtonGreen", button.BGImage.sprite!.Name);
    }

    [Fact]
    public void A_colour_without_a_scheme_is_reported_and_the_look_kept()
    {
        var button = NewButton(ButtonColor.Orange);
        using var log = Log.Capture();
        // No scheme belongs to this value, so the setter must log the problem and leave the orange
        // sprite in place.
        button.Color = (ButtonColor)7;
        Assert.Contains("Wrong color settings on this button", log.Messages);
        Assert.Equal("ButtonOrange", button.BGImage!.sprite!.Name);
        Assert.Null(Ui.TryGetButtonSettings((ButtonColor)7));
    }

    [Fact]
    public void Shine_on_twice_runs_one_sweep_that_starts_after_its_delay_and_stops_with_its_strip()
    {
        var button = NewButton();
        EngineLoop.Step(0.02f);
        var live = Tweens.LiveCount;
        button.Shine = true;
        var sequence = button.ShineSequence;
        button.Shine = true;
        // The same handle after the second switch shows that the running sweep was kept, not
        // replaced by another.
        Assert.Equal(sequence, button.ShineSequence);
        Assert.True(button.ShineRoot!.activeSelf);
        var started = Tweens.LiveCount;
        Assert.True(started > live);

        var strip = button.ShineRT!;
        var rest = strip.anchoredPosition.X;
        EngineLoop.StepSeconds(1.4f);
        Assert.Equal(rest, strip.anchoredPosition.X); // still waiting
        EngineLoop.StepSeconds(0.6f);
        // Two seconds in, the strip is on its way; it may stand up to 100 units beyond either edge
        // of the button.
        Assert.InRange(strip.anchoredPosition.X, -100f, UIObjects.RectTransformOf(button.sceneObject).rect.width + 100f);
        Assert.NotEqual(rest, strip.anchoredPosition.X);

        button.Shine = false;
        Assert.False(button.ShineRoot.activeSelf);
        Assert.False(button.ShineSequence.IsActive);
    }

    [Fact]
    public void Blink_raises_the_overlay_alpha_to_a_fifth_and_back_and_keeps_its_alpha_when_stopped()
    {
        var button = NewButton();
        EngineLoop.Step(0.02f); // started: its initial flags are applied
        button.Blink = true;
        EngineLoop.StepSeconds(0.2f);
        Assert.Equal(0.2f, button.BlinkImage!.color.a, 2);
        EngineLoop.StepSeconds(0.4f);
        var fading = button.BlinkImage.color.a;
        // At 0.6 seconds the alpha is between its two ends. The bounds leave out both 0 and the
        // peak of 0.2, so the check after stopping can tell a frozen value from a finished fade.
        Assert.InRange(fading, 0.01f, 0.19f);
        button.Blink = false;
        EngineLoop.StepSeconds(0.5f);
        Assert.Equal(fading, button.BlinkImage.color.a);
    }

    [Fact]
    public void The_initial_flags_apply_at_start_and_false_ones_leave_the_designer_look()
    {
        var plain = NewButton();
        plain.PatternRoot!.SetActive(true); // as a designer left it
        var flagged = NewButton();
        flagged.InitialImportant = true;
        flagged.InitialShine = true;
        EngineLoop.Step(0.02f);

        Assert.True(plain.PatternRoot.activeSelf);
        Assert.False(plain.Important);
        Assert.True(flagged.Important);
        Assert.True(flagged.PatternRoot!.activeSelf);
        Assert.True(flagged.ShineRoot!.activeSelf);
        Assert.Equal("ButtonGrey", plain.BGImage!.sprite!.Name);
        // Unlike an initial flag left false, setting the property to false does hide the pattern.
        flagged.Important = false;
        Assert.False(flagged.PatternRoot.activeSelf);
    }
}
