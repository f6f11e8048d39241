/*
 * Checks the hints that place the hand by themselves whenever no tutorial step owns it. Tests set
 * up a situation, step frames so the manager can choose again, then compare HintTarget with the
 * hand's real state. The order of choice is the advance button, a zone to free, a crate to
 * collect, then the buy button. Popups, a hand owned by a step, an event campaign, a level past
 * the hints and a skipped tutorial all keep the hint away, while a dialogue merely hides it.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The automatic hints: what the hand points at between steps, in which order, and when it keeps away.</summary>
public sealed class TutorialHintsTests : TutorialHandFixture
{
    private static Transform BuyButton => Ui.TroopShop!.BuyButtonTransform!;

    /// <summary>
    /// The first zone of the level now on the board; a test must write a level with at least one
    /// zone before using it.
    /// </summary>
    private DropZone Zone => Board.CurrentLevel!.DropZones[0];

    private static AdvanceFrontButton Advance => EngineObject.FindObjectOfType<AdvanceFrontButton>()!;

    [Fact]
    public void On_a_fresh_first_level_the_hand_taps_the_buy_button_once_the_game_is_up()
    {
        Begin();

        Assert.Equal(TutorialManager.BuyHint, Tuto.HintTarget);
        Assert.True(Hand.IsVisible);
        Assert.Equal(TutoHand2D.Intent.Tap, Hand.HandIntent);
        AssertAt(BuyButton);
    }

    [Fact]
    public void A_popup_hides_the_hint_and_closing_it_brings_the_hand_back_on_the_same_target()
    {
        Begin();
        Ui.OpenSettings();
        EngineLoop.Step(Frame);
        Assert.False(Hand.IsActive);
        // A popup drops the target altogether, unlike a dialogue, which keeps the target and only
        // hides the hand.
        Assert.Equal(TutorialManager.NoHint, Tuto.HintTarget);

        Ui.CloseAllPopUps();
        EngineLoop.Step(Frame);
        Assert.Equal(TutorialManager.BuyHint, Tuto.HintTarget);
        Assert.True(Hand.IsVisible);
        AssertAt(BuyButton);
    }

    [Fact]
    public void During_a_dialogue_the_hint_stays_in_place_unseen_and_shows_again_after_it()
    {
        Begin();
        TutoHand2DTests.SetDialogueShowing(true);
        EngineLoop.Step(Frame);
        // Active but not visible: the hand keeps its place, so it can show again without a new
        // choice.
        Assert.True(Hand.IsActive);
        Assert.False(Hand.IsVisible);
        Assert.Equal(TutorialManager.BuyHint, Tuto.HintTarget);

        TutoHand2DTests.SetDialogueShowing(false);
        EngineLoop.Step(Frame);
        Assert.True(Hand.IsVisible);
        AssertAt(BuyButton);
    }

    [Fact]
    public void The_hand_goes_to_the_advance_before_a_zone_to_free_before_a_crate_before_the_buy_button()
    {
        Begin();
        PlayTutoLevel(2, true, [(1.5f, 11.5f)]);

        // A cleared zone waits to be freed (the buy button could be pressed too).
        Assert.True(Ui.TroopShop!.IsAvailable);
        // The buy button is available as well, so this shows that the zone wins over it.
        Assert.Equal(TutorialManager.LiberateHint, Tuto.HintTarget);
        AssertAt(Zone.DropZoneButton!.LiberateRootVisual!);

        Zone.Liberate();
        EngineLoop.Step(Frame);
        // Freeing the zone opens the chest presentation, which hides the hand like other popups;
        // it has to be closed before the next hint can show.
        Assert.False(Hand.IsActive);
        Ui.PopUpChestPresentation!.OnClick();
        EngineLoop.Step(Frame);
        Assert.True(Zone.Liberated);
        Assert.Equal(TutorialManager.BuyHint, Tuto.HintTarget);

        // Lets the freed zone run through a full interval, so that its crate is ready and takes
        // over from the buy button.
        StepFor(DropZoneFixture.WolfInterval + 0.5f);
        Assert.True(Zone.ReadyToCollect);
        Assert.Equal(TutorialManager.CrateHint, Tuto.HintTarget);
        AssertNear(TutoHand2D.Project(Zone.CrateHolder!.position), Hand.ScreenPosition);

        // The crate is left uncollected, so the advance button has to win against a hint that is
        // still valid.
        Kill(EnemyAt(0, BarricadeRow(0)));
        StepFor(0.5f);
        Assert.True(Advance.ButtonBG!.activeSelf);
        Assert.Equal(TutorialManager.AdvanceHint, Tuto.HintTarget);
        AssertAt(Advance.ButtonBG!.transform);
        Assert.True(Hand.IsWorldOnly);

        // Once the front moves the button is gone, and the crate still waits.
        Advance.OnClick();
        // Chest popups are clicked away as they appear, since an open one would hold the hint
        // back. The loop stops quietly after 80 frames; the checks below catch a hint that never
        // came.
        for (var i = 0; i < 80 && Tuto.HintTarget != TutorialManager.CrateHint; i++)
        {
            EngineLoop.Step(Frame);
            if (Ui.PopUpChest is { IsOpened: true } chest) chest.OnPopUpChestClicked();
        }

        Assert.Equal(TutorialManager.CrateHint, Tuto.HintTarget);
        Assert.True(Hand.IsVisible);
    }

    [Fact]
    public void In_an_event_campaign_no_hint_is_placed()
    {
        Begin();
        // A zone to free would be pointed at in the main campaign.
        PlayTutoLevel(1, false, [(1.5f, 11.5f)]);
        // Removes the hand that the game start had placed, so one seen later could only be a new
        // hint.
        Hand.DeactivateHand();
        Game.CurrentCampaignDefinition = new CampaignDefinition();
        StepFor(0.5f);

        Assert.False(Hand.IsActive);
    }

    [Fact]
    public void Above_the_hint_level_no_hint_is_placed()
    {
        // Past the hints' last level (4 unless the tutorial file says otherwise).
        WriteRegularLevelSave(5, 4);
        Begin();
        StepFor(1f);

        Assert.False(Hand.IsActive);
        Assert.Equal(TutorialManager.NoHint, Tuto.HintTarget);
    }

    [Fact]
    public void A_hand_a_step_owns_is_left_alone_and_the_hint_comes_back_once_the_step_lets_go()
    {
        Begin();
        // Two positions make a drag, which the tap of a hint cannot be mistaken for.
        Hand.ActivateHand(SlotAt(1, 3).transform.position, SlotAt(4, 3).transform.position);
        StepFor(1f);
        Assert.Equal(TutoHand2D.Intent.Hold, Hand.HandIntent);
        Assert.Equal(TutorialManager.NoHint, Tuto.HintTarget);

        // Clearing this flag is how a step lets go of the hand; the next frame the hints take it
        // back.
        Save.HandSetByTuto = false;
        EngineLoop.Step(Frame);
        Assert.Equal(TutoHand2D.Intent.Tap, Hand.HandIntent);
        AssertAt(BuyButton);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_the_tutorial_takes_away_the_hand_on_screen_whoever_placed_it(bool stepOwned)
    {
        Begin();
        if (stepOwned) Hand.ActivateHand(SlotAt(1, 3).transform.position, SlotAt(4, 3).transform.position);
        EngineLoop.Step(Frame);
        // The hand must be on screen before the skip, or its absence afterwards would say nothing.
        Assert.True(Hand.IsVisible);

        Tuto.SkipTuto();
        StepFor(1f);
        Assert.False(Hand.IsActive);
    }

    [Fact]
    public void Skipping_the_tutorial_switches_the_hints_off_for_good()
    {
        Begin();
        // The hand is already gone before the skip, so this checks that no new hint appears, not
        // that an old one is removed.
        Hand.DeactivateHand();
        Tuto.SkipTuto();
        StepFor(1f);

        Assert.False(Hand.IsActive);
    }
}
