/*
 * Covers the screen shown at the end of a level: how it is built, when a tap may close it and how
 * its texts fade in. Build makes the UI and steps one frame, and Tap then sends real pointer
 * input, so the path through the event system is tested too. Answers are gathered in a list, which
 * shows both their value and their number.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpFinishLevelTests : IDisposable
{
    private readonly List<bool> _answers = [];

    /// <summary>
    /// The engine loop is shared static state and xUnit makes a new instance for each test, so it
    /// is reset before and after each one.
    /// </summary>
    public PopUpFinishLevelTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    private static (UIController, PopUpFinishLevel) Build()
    {
        var ui = GameUi.Build();
        EngineLoop.Step(0.02f);
        return (ui, ui.PopUpFinishLevel!);
    }

    // A finger on the middle of the screen, through the event system.
    private static void Tap()
    {
        // Press and release get a frame each, so the event system sees the pointer go down and
        // then up.
        var middle = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        Input.SetPointer(middle, true);
        EngineLoop.Step(0.02f);
        Input.SetPointer(middle, false);
        EngineLoop.Step(0.02f);
    }

    [Fact]
    public void The_screen_is_built_inactive_under_the_popup_root_over_a_shade_that_takes_presses()
    {
        var (ui, popup) = Build();
        foreach (PopUp p in new PopUp[] { popup, ui.PopUpUnlocks!, ui.PopUpWelcomeBack! })
        {
            Assert.False(p.sceneObject.activeSelf);
            Assert.Same(ui.PopUpRoot!.transform, p.transform.parent);
            Assert.True(p.sceneObject.GetComponent<Image>()!.raycastTarget);
        }

        Assert.False(ui.FFWMask!.sceneObject.activeSelf);
        Assert.False(ui.FFWTimerText!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_tap_before_the_delay_does_nothing_and_after_it_closes_and_answers_true_once()
    {
        var (ui, popup) = Build();
        // Hidden first, so that finding it active at the end proves the popup's run brought it
        // back.
        ui.BackScreenRoot!.sceneObject.SetActive(false);
        ui.ShowFinishLevel("Mission Complete!", _answers.Add);
        Assert.True(popup.IsOpened);
        Assert.Equal("Mission Complete!", popup.MainText!.text);

        // The first tap falls about half a second after opening and is ignored. The second comes
        // after a full second and is accepted.
        EngineLoop.Step(0.5f);
        Tap();
        Assert.True(popup.IsOpened);
        Assert.Empty(_answers);

        EngineLoop.Step(0.5f);
        Tap();
        Assert.False(popup.IsOpened);
        Assert.True(ui.BackScreenRoot.sceneObject.activeSelf);
        // The popup is closed by now, so the back button must not add a false to the list.
        popup.CloseWithBackButton();
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void The_texts_fade_in_the_main_one_at_once_and_the_tap_hint_after_the_delay_even_with_the_game_slowed()
    {
        var (_, popup) = Build();
        // At this scale 0.3 seconds are only 0.03 of game time. The main text must be opaque by
        // then all the same, so its fade cannot depend on scaled time.
        Time.timeScale = 0.1f;
        popup.Open("Mission Complete!", _answers.Add);
        Assert.Equal(0f, popup.MainText!.color.a);
        Assert.Equal(0f, popup.TapToContinueText!.color.a);

        EngineLoop.Step(0.3f);
        Assert.Equal(1f, popup.MainText.color.a);
        Assert.Equal(0f, popup.TapToContinueText.color.a);

        EngineLoop.Step(1f);
        Assert.Equal(1f, popup.TapToContinueText.color.a);
        Assert.True(popup.TapButton!.interactable);
    }
}
