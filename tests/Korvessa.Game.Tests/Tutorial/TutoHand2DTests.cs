/*
 * Drives the tutorial hand through the real scene and the engine loop, then reads back its intent,
 * clip, screen position and visibility. Most of the tests follow one path: begin a scene, activate
 * the hand on a world point, screen point or widget, step time, and compare its position with the
 * projected target. Being active and being visible are separate states here, since a hidden hand
 * keeps its target. The save's HandSetByTuto flag decides whether automatic hints may take the
 * hand, so tests that place it must own that flag.
 */
using System.Numerics;
using System.Reflection;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The hand widget: where it is built, its drag loop, its taps, when it shows and how it is let go.</summary>
public sealed class TutoHand2DTests : TutorialHandFixture
{
    // The automatic hints would take a hand the test places; a step owning it keeps them off.
    private void BeginOwned()
    {
        Begin();
        Save.HandSetByTuto = true;
    }

    /// <summary>
    /// The field is private and found by its name as a string, so renaming it breaks these tests
    /// when they run, not when they compile. The value sits on the shared DialogueManager instance.
    /// </summary>
    internal static void SetDialogueShowing(bool showing) =>
        typeof(DialogueManager).GetField("_showingDialogue", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(DialogueManager.Instance, showing);

    [Fact]
    public void The_hand_is_built_inactive_over_every_popup_and_takes_no_press()
    {
        var ui = GameUi.Build();
        var hand = ui.TutoHand2D!.sceneObject;
        var root = ui.transform;

        Assert.Same(root, hand.transform.parent);
        Assert.False(hand.activeSelf);
        // The popups live under the safe area; the hand comes after it, so it is drawn over them.
        Assert.True(hand.transform.GetSiblingIndex() > ui.SafeArea!.transform.GetSiblingIndex());
        // The true includes inactive objects, which is needed because the hand has not been
        // switched on yet.
        Assert.All(hand.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.raycastTarget));
        Assert.NotNull(ui.TutoHand2D.VisualRoot!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_drag_presses_on_the_start_slides_to_the_end_after_a_pause_lifts_there_and_starts_again()
    {
        Begin();
        // The board is moved before the slots are read, because start and end are world positions
        // taken once.
        Board.transform.position = Vector3.Zero;
        var start = SlotAt(1, 3).transform.position;
        var end = SlotAt(5, 3).transform.position;

        Hand.ActivateHand(start, end);
        // Activating a drag sets the ownership flag itself, so a plain Begin is enough in this
        // test.
        Assert.True(Save.HandSetByTuto);
        Assert.Equal((TutoHand2D.Intent.Hold, TutoHand2D.HandDownClip), (Hand.HandIntent, Hand.CurrentClip));
        AssertNear(TutoHand2D.Project(start), Hand.ScreenPosition);

        // Stops 0.05 seconds short of the pause, when the hand must not have moved yet. The next
        // step adds those 0.05 seconds before counting half of the slide.
        StepFor(TutoHand2D.DragDelay - 0.05f);
        AssertNear(TutoHand2D.Project(start), Hand.ScreenPosition);

        // Half the movement's time, eased out: three quarters of the way.
        StepFor(0.05f + Hand.Duration / 2f);
        // A quadratic ease-out at half time gives 1 - 0.5 * 0.5 = 0.75. The tolerance of 2 is
        // looser than at the ends, where the hand stands still.
        AssertNear(TutoHand2D.Project(Vector3.Lerp(start, end, 0.75f)), Hand.ScreenPosition, 2f);

        StepFor(Hand.Duration / 2f + 0.05f);
        Assert.Equal(TutoHand2D.HandUpClip, Hand.CurrentClip);
        AssertNear(TutoHand2D.Project(end), Hand.ScreenPosition);

        // The lift at the end waits in real time: a paused game still loops the hand.
        Time.timeScale = 0f;
        StepFor(TutoHand2D.DragEndHold - 0.1f);
        Assert.Equal(TutoHand2D.HandUpClip, Hand.CurrentClip);
        AssertNear(TutoHand2D.Project(end), Hand.ScreenPosition);
        // 0.1 seconds of the hold were left, so 0.15 passes its end by 0.05 and the loop is back
        // at its start.
        StepFor(0.15f);
        Assert.Equal(TutoHand2D.HandDownClip, Hand.CurrentClip);
        AssertNear(TutoHand2D.Project(start), Hand.ScreenPosition);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_tap_on_a_world_point_follows_the_camera_while_a_tap_on_a_screen_point_stays()
    {
        BeginOwned();
        var cell = SlotAt(3, 6).transform.position;
        // With true the position is a world point, projected again as the camera moves. With
        // false, as further down, its X and Y are taken as screen coordinates.
        Hand.ActivateHand(cell, true);
        Assert.Equal((TutoHand2D.Intent.Tap, TutoHand2D.TapClip), (Hand.HandIntent, Hand.CurrentClip));
        var before = Hand.ScreenPosition;

        Game.SetCamFrontLineTargetZ(Game.CameraFrontLineTarget!.position.Z + 4f);
        StepFor(2f);
        // Guards the next check: had the camera stayed still, a hand that never followed it would
        // pass that one too.
        Assert.True(Vector2.Distance(before, Hand.ScreenPosition) > 20f, "the camera moved and the hand with it");
        AssertNear(TutoHand2D.Project(cell), Hand.ScreenPosition);

        Hand.ActivateHand(new Vector3(120f, 340f, 0f), false);
        Game.SetCamFrontLineTargetZ(Game.CameraFrontLineTarget!.position.Z - 4f);
        StepFor(2f);
        AssertNear(new Vector2(120f, 340f), Hand.ScreenPosition);
    }

    [Fact]
    public void A_tap_on_a_widget_lands_on_its_middle_and_follows_it()
    {
        BeginOwned();
        var button = UiBuild.Rect(Ui.CardListTransform!.sceneObject);

        Hand.ActivateHand(button);
        EngineLoop.Step(Frame);
        AssertNear(RectTransformUtility.ScreenRect(button).center, Hand.ScreenPosition);

        // The widget moves without a new ActivateHand, so the hand has to look up its rectangle
        // again on the next step.
        button.anchoredPosition += new Vector2(0f, 200f);
        EngineLoop.Step(Frame);
        AssertNear(RectTransformUtility.ScreenRect(button).center, Hand.ScreenPosition);
    }

    /// <summary>
    /// A popup hides the hand only if it is world-only, as the second and fourth cases show. A
    /// dialogue hides it without that mark and without a popup.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, false)]
    public void The_hand_hides_during_a_dialogue_and_when_world_only_while_a_popup_is_open(bool worldOnly, bool popup, bool dialogue, bool shown)
    {
        BeginOwned();
        Hand.ActivateHand(SlotAt(3, 6).transform.position, true);
        if (worldOnly) Hand.SetWorldOnly();
        if (popup) Ui.OpenSettings();
        SetDialogueShowing(dialogue);
        EngineLoop.Step(Frame);

        // Hidden is not released: the hand stays active throughout, and that is why it shows again
        // below without being placed a second time.
        Assert.True(Hand.IsActive);
        Assert.Equal(shown, Hand.IsVisible);

        SetDialogueShowing(false);
        Ui.CloseAllPopUps();
        EngineLoop.Step(Frame);
        Assert.True(Hand.IsVisible);
    }

    [Fact]
    public void Letting_the_hand_go_kills_its_tweens_and_forgets_world_only()
    {
        Begin();
        Hand.ActivateHand(SlotAt(1, 3).transform.position, SlotAt(5, 3).transform.position);
        Hand.SetWorldOnly();
        Assert.True(Tweens.IsTweening(TutoHand2D.TweenId));

        Hand.DeactivateHand();
        Assert.False(Hand.IsActive);
        Assert.Equal(TutoHand2D.Intent.None, Hand.HandIntent);
        Assert.False(Tweens.IsTweening(TutoHand2D.TweenId));
        // The world-only mark must not outlive the release, or the next hand placed on a widget
        // inside a popup would be hidden.
        Assert.False(Hand.IsWorldOnly);

        // An offset into a rectangle is no way to point: the hand stays down.
        Hand.ActivateHand(UiBuild.Rect(Ui.CardListTransform!.sceneObject), new Vector2(10f, 10f));
        Assert.False(Hand.IsActive);

        // Switched off from outside, its loop dies with it.
        Hand.ActivateHand(SlotAt(3, 6).transform.position, true);
        Hand.sceneObject.SetActive(false);
        Assert.False(Tweens.IsTweening(TutoHand2D.TweenId));
    }
}
