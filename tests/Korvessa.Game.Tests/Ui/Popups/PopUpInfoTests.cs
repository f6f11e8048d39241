/*
 * Tests the message popups that the UI creates on demand: their labels, buttons, image, layout and
 * single answer. ShowMessage builds one from the standard template, and ShowMessageBis takes a
 * template and a parent. Accepting answers true, declining or going back answers false, and the
 * popup is destroyed at the end of that frame. Tests therefore step the loop before they check
 * that it is gone. The last two reach the same popup through the ad manager's hook and the debug
 * console.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpInfoTests : UiSceneFixture
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_message_with_a_decline_label_shows_both_buttons_and_answers_which_was_pressed(bool pressAccept, bool expected)
    {
        StartUi();
        var answers = new List<bool>();
        var popup = Ui.ShowMessage("Leave?", "Your squad stays behind.", "Yes", "No", null, answers.Add)!;

        Assert.Same(Ui.PopUpRoot!.transform, popup.transform.parent);
        Assert.Equal("Leave?", popup.TitleText!.text);
        Assert.Equal("Your squad stays behind.", popup.DescriptionText!.text);
        Assert.Equal("Yes", popup.AcceptButtonText!.text);
        Assert.Equal("No", popup.DeclineButtonText!.text);
        Assert.True(popup.DeclineButton!.sceneObject.activeSelf);
        Assert.True(Ui.IsPopupOpened);

        Click(pressAccept ? popup.AcceptButton : popup.DeclineButton);
        // The pressed popup still exists until the frame ends, so without this step the check that
        // it is gone would fail.
        EngineLoop.Step(Frame);

        Assert.Equal([expected], answers);
        Assert.False(EngineObject.Exists(popup));
        Assert.False(Ui.IsPopupOpened);
    }

    /// <summary>
    /// Null and an empty label count alike as no decline choice.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_message_without_a_decline_label_shows_the_accept_button_only(string? decline)
    {
        StartUi();
        var popup = Ui.ShowMessage("Test message", "Bonjour bonjour", "Yes", decline)!;
        Assert.False(popup.DeclineButton!.sceneObject.activeSelf);
        Assert.True(popup.AcceptButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_image_shows_only_when_one_is_given()
    {
        StartUi();
        var star = SpriteAtlas.Find("StarIcon");
        // Two messages are held side by side, which works because each call creates its own popup.
        var with = Ui.ShowMessage("A", "B", "Ok", null, star)!;
        var without = Ui.ShowMessage("A", "B", "Ok")!;
        Assert.True(with.Image!.sceneObject.activeSelf);
        Assert.Same(star, with.Image.sprite);
        Assert.False(without.Image!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Measures real screen rectangles, once with the image taking up room and once without.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_text_stays_inside_the_panel_above_the_buttons_with_or_without_an_image(bool withImage)
    {
        StartUi();
        var popup = Ui.ShowMessage("Title", string.Join(" ", Enumerable.Repeat("A long line of text to wrap.", 4)), "Yes", "No",
            withImage ? SpriteAtlas.Find("ChestIcon") : null)!;
        // The frame and the forced canvas update settle the layout. Rectangles read earlier could
        // still be those from before the text was wrapped.
        EngineLoop.Step(Frame);
        Canvas.ForceUpdateCanvases();

        var panel = RectTransformUtility.ScreenRect(UIObjects.RectTransformOf(popup.transform.Find("Panel")!.sceneObject));
        var text = RectTransformUtility.ScreenRect(popup.DescriptionText!.rectTransform);
        var buttons = RectTransformUtility.ScreenRect(popup.AcceptButton!.GetComponent<RectTransform>()!);
        // Screen y grows upwards, so the bottom of the text must not be below the top of the
        // buttons. Half a pixel is allowed for rounding.
        Assert.True(text.yMin >= buttons.yMax - 0.5f, $"text {text} overlaps the buttons {buttons}");
        // The minimum height keeps a text squeezed to almost nothing from passing as being inside
        // the panel.
        Assert.True(text.yMax <= panel.yMax && text.height > 40f, $"text {text} is not inside the panel {panel}");
        if (withImage)
        {
            var image = RectTransformUtility.ScreenRect(popup.Image!.rectTransform);
            Assert.True(image.yMin >= text.yMax - 0.5f, $"image {image} overlaps the text {text}");
        }
    }

    /// <summary>
    /// Given the rating template and a parent, the popup must be a copy of that template under that
    /// parent. With neither given, the object's name shows that the second template was used.
    /// </summary>
    [Fact]
    public void The_second_form_uses_the_template_given_or_the_second_one_under_the_parent_given()
    {
        StartUi();
        var parent = UIObjects.Create("Elsewhere", Ui.GameScreen!).transform;
        var rating = Ui.ShowMessageBis("Rate us", "Do you like it?", "Yes", "No", Ui.PopUpRating, null, parent)!;
        var plain = Ui.ShowMessageBis("Note", "Text", "Ok")!;

        Assert.Same(parent, rating.transform.parent);
        Assert.Equal("PopUpRating", rating.sceneObject.name);
        Assert.Equal("PopUpInfoBis", plain.sceneObject.name);
        // This template has no image at all, whereas the standard one has an image that is
        // switched off.
        Assert.Null(plain.Image);
    }

    [Fact]
    public void A_message_answers_once_even_when_pressed_again_before_it_is_gone()
    {
        StartUi();
        var answers = new List<bool>();
        var popup = Ui.ShowMessage("Buy?", "For 10 gems.", "Yes", "No", null, answers.Add)!;
        Click(popup.AcceptButton);
        Click(popup.AcceptButton); // same frame: the popup is destroyed only at its end
        // Going back would answer false, so a single true in the list shows that the first press
        // settled it.
        popup.CloseWithBackButton();
        EngineLoop.Step(Frame);
        Assert.Equal([true], answers);
    }

    /// <summary>
    /// A message closed by the back button must still answer, or its caller would wait for good.
    /// </summary>
    [Fact]
    public void The_back_button_declines()
    {
        StartUi();
        var answers = new List<bool>();
        Ui.ShowMessage("A", "B", "Ok", "No", null, answers.Add)!.CloseWithBackButton();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_failed_ad_reaches_the_player_as_a_message()
    {
        StartUi();
        // The ad manager reaches the UI only through this static hook, so it must be set once the
        // UI has started.
        Assert.NotNull(AdManager.ShowMessage);
        AdManager.ShowMessage!("Error", "Video Failed", "Ok");
        var message = Assert.Single(Messages());
        Assert.Equal("Video Failed", message.DescriptionText!.text);
    }

    [Fact]
    public void The_test_message_of_the_console_has_no_decline_button()
    {
        StartUi();
        // The command runs by name as if typed in the console, and its success is checked before
        // the popup is looked for.
        Assert.True(DebugConsole.Run("ShowTestMessage").Success);
        var message = Assert.Single(Messages());
        Assert.Equal("Test message", message.TitleText!.text);
        Assert.Equal("Bonjour bonjour", message.DescriptionText!.text);
        Assert.Equal("Yes", message.AcceptButtonText!.text);
        Assert.False(message.DeclineButton!.sceneObject.activeSelf);
    }
}
