/*
 * Checks that the tutorial's guiding callbacks put the hand on the right target at the right
 * moment. A test starts the game with Begin, often swaps in a written level with PlayTutoLevel,
 * calls one callback on the tutorial manager, then steps frames and reads the hand's intent,
 * position and visibility. Save.HandSetByTuto tells whether a step or the automatic hints own the
 * hand. Several callbacks wait for a button or popup, so those tests first step without meeting
 * the condition, then meet it and step again. The frames matter because the waits advance in
 * EngineLoop.Step.
 */
using System.Numerics;
using System.Reflection;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The callbacks that guide the hand: what each points at, and each of their waits.</summary>
public sealed class TutorialHandGuidanceTests : TutorialHandFixture
{
    /// <summary>
    /// Reads the level through the board on each call, so it follows the level that PlayTutoLevel
    /// has put in place.
    /// </summary>
    private DropZone ZoneAt(int i) => Board.CurrentLevel!.DropZones[i];

    private static AdvanceFrontButton Advance => EngineObject.FindObjectOfType<AdvanceFrontButton>()!;

    /// <summary>
    /// Writes the manager's private field by reflection, standing in for the step that would
    /// remember a cell. The name is a plain string, so renaming the field still compiles and fails
    /// here at run time with a null reference.
    /// </summary>
    private void CacheSlot(int x, int z) =>
        typeof(TutorialManager).GetField("_cachedSlot", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Tuto, SlotAt(x, z));

    private void AssertTapOnCell(int x, int z)
    {
        Assert.Equal(TutoHand2D.Intent.Tap, Hand.HandIntent);
        AssertNear(ScreenOfCell(x, z), Hand.ScreenPosition);
    }

    /// <summary>
    /// Compares the hand with the start cell, so it holds only while the hand has not yet set off;
    /// call it before DragDelay has run out.
    /// </summary>
    private void AssertDragFrom(int x, int z)
    {
        Assert.Equal(TutoHand2D.Intent.Hold, Hand.HandIntent);
        AssertNear(ScreenOfCell(x, z), Hand.ScreenPosition);
    }

    // A step's drag: the hints stay off, so only the callback under test moves or hides the hand.
    private void OwnWithDrag() => Hand.ActivateHand(SlotAt(1, 3).transform.position, SlotAt(4, 3).transform.position);

    /// <summary>
    /// The number of cells decides the gesture: two give a drag from the first, while one or three
    /// give a tap on the first, spaces ignored. An empty list falls back to the remembered cell.
    /// With "3;5" the separator is wrong and with "3,5|9,5" the second cell is off the board, so
    /// null is expected: the step takes no hand at all.
    /// </summary>
    [Theory]
    [InlineData("3,5|4,5", false, "drag 3,5")]
    [InlineData("3,5|4,5|2,5", false, "tap 3,5")]
    [InlineData(" 3 , 5 ", false, "tap 3,5")]
    [InlineData("", true, "tap 2,3")]
    [InlineData("", false, null)]
    [InlineData("3;5", false, null)]
    [InlineData("3,5|9,5", false, null)]
    public void Hand_targets_tap_the_remembered_cell_drag_between_two_cells_or_tap_the_first(string list, bool cached, string? expected)
    {
        Begin();
        if (cached) CacheSlot(2, 3);

        Tuto.SetTutoHandTargets(list);

        Assert.Equal(expected is not null, Save.HandSetByTuto);
        if (expected is null)
        {
            // A list that gives no target must leave the hand with the automatic hints, which on a
            // fresh first level point at the buy button.
            Assert.Equal(TutorialManager.BuyHint, Tuto.HintTarget);
            return;
        }

        // Splitting on both space and comma turns "drag 3,5" into "drag", "3" and "5".
        var parts = expected.Split(' ', ',');
        var (x, z) = (int.Parse(parts[1]), int.Parse(parts[2]));
        if (parts[0] == "drag") AssertDragFrom(x, z);
        else AssertTapOnCell(x, z);
    }

    [Fact]
    public void Drags_start_from_the_remembered_cell_or_from_the_first_soldier_of_the_back_line()
    {
        Begin();
        CacheSlot(2, 3);
        // The remembered cell (2,3) is the start even though the list begins with 5,6.
        Tuto.SetTutoHandDragFromCachedSlot("5,6|1,1");
        AssertDragFrom(2, 3);

        SoldierOn(1, 1);
        SoldierOn(4, 2);
        // With soldiers at (1,1) and (4,2), the drag starts at (4,2): the row decides before the
        // column, or column 1 would have won.
        Tuto.DragFirstUnitToSlot("3,6");
        AssertDragFrom(4, 2);
        // The hand rests for DragDelay and then travels for Duration; the extra frame makes sure
        // it has arrived at the target cell.
        StepFor(TutoHand2D.DragDelay + Hand.Duration + 0.05f);
        AssertNear(ScreenOfCell(3, 6), Hand.ScreenPosition);
    }

    [Fact]
    public void Focus_on_buy_owns_the_hand_at_once_and_taps_the_button_s_screen_point_a_tenth_of_a_second_later()
    {
        Begin();
        Hand.DeactivateHand();
        // A stopped game clock proves that the delay runs on real time; on game time the hand
        // would never appear.
        Time.timeScale = 0f;

        Tuto.FocusOnBuyButton();
        Assert.True(Save.HandSetByTuto);
        // Stops one 0.05 second frame short of the delay, and the next 0.1 seconds end one frame
        // past it, so both sides of the limit are checked.
        StepFor(TutorialManager.FocusOnBuyDelay - 0.05f);
        Assert.False(Hand.IsActive);
        StepFor(0.1f);
        Time.timeScale = 1f;

        var buy = Ui.TroopShop!.BuyButtonTransform!;
        var at = TutoHand2D.ScreenPointOf(buy);
        AssertNear(at, Hand.ScreenPosition);
        // A screen point: the hand does not follow the button.
        UiBuild.Rect(buy.sceneObject).anchoredPosition += new Vector2(0f, 150f);
        EngineLoop.Step(Frame);
        AssertNear(at, Hand.ScreenPosition);
    }

    [Fact]
    public void Focus_on_the_card_list_taps_its_footer_button()
    {
        Begin();
        Tuto.FocusOnCardsListButton();

        Assert.True(Save.HandSetByTuto);
        EngineLoop.Step(Frame);
        AssertAt(Ui.CardListTransform!);
    }

    [Fact]
    public void Focus_on_the_advance_waits_for_the_button_then_taps_it()
    {
        Begin();
        // The barricade is needed here: while it stands the advance button is not offered, so the
        // callback has something to wait for.
        PlayTutoLevel(2, true, []);
        Tuto.FocusOnAdvanceFrontButton();
        StepFor(0.5f);
        Assert.False(Save.HandSetByTuto);

        // The barricade is seven cells wide, so its cell in column 0 is enough to reach it.
        Kill(EnemyAt(0, BarricadeRow(0)));
        StepFor(0.5f);

        Assert.True(Save.HandSetByTuto);
        AssertAt(Advance.ButtonBG!.transform);
    }

    [Fact]
    public void Focus_on_a_drop_zone_counts_round_the_level_s_zones_and_acts_at_the_end_of_the_frame()
    {
        Begin();
        PlayTutoLevel(1, false, [(1.5f, 11.5f), (5.5f, 11.5f)]);
        // The drag gives the hand the Hold intent, so a later change to Tap can only come from the
        // callback.
        OwnWithDrag();

        // Zone numbers wrap round the level's count: 3 with two zones leaves 1, the second zone.
        Tuto.FocusOnDropZone(3);
        Assert.Equal(TutoHand2D.Intent.Hold, Hand.HandIntent);
        EngineLoop.Step(Frame);

        Assert.Equal(TutoHand2D.Intent.Tap, Hand.HandIntent);
        Assert.True(Hand.IsWorldOnly);
        AssertAt(ZoneAt(1).DropZoneButton!.LiberateRootVisual!);
    }

    [Fact]
    public void Focus_on_the_chest_presentation_taps_its_collect_button_until_it_closes()
    {
        Begin();
        PlayTutoLevel(1, false, [(1.5f, 11.5f)]);
        OwnWithDrag();
        // No presentation is open yet, so the callback has to wait and the drag stays as it was
        // for half a second.
        Tuto.FocusOnPopUpChestPresentationButton();
        StepFor(0.5f);
        Assert.Equal(TutoHand2D.Intent.Hold, Hand.HandIntent);

        ZoneAt(0).Liberate();
        EngineLoop.Step(Frame);
        var popup = Ui.PopUpChestPresentation!;
        Assert.True(popup.IsOpened);
        AssertAt(popup.CollectButtonBG!.transform);
        Assert.True(Hand.IsVisible);

        popup.OnClick();
        EngineLoop.Step(Frame);
        Assert.False(Hand.IsActive);
    }

    [Fact]
    public void The_hand_hides_when_the_chest_popup_opens()
    {
        Begin();
        // The fixture's constructor makes the game skip chest openings; this test needs the chest
        // popup to open for real.
        UIController.SkipChestsOpening = false;
        OwnWithDrag();
        Tuto.ResetTutoHandOnPopUpChestOpening();
        StepFor(0.5f);
        Assert.True(Hand.IsActive);

        Ui.OpenChestPopup(Game.CurrentDeck!.GetChestByID("wooden_chest"), null);
        EngineLoop.Step(Frame);

        Assert.True(Ui.PopUpChest!.IsOpened);
        Assert.False(Hand.IsActive);
    }

    [Fact]
    public void The_automation_guide_taps_the_zone_s_automate_button_then_the_popup_s_button_until_it_closes()
    {
        Begin();
        PlayTutoLevel(1, false, [(1.5f, 11.5f)]);
        // The automate button belongs to a freed zone, so the zone is freed and its chest
        // presentation closed before the guide starts.
        ZoneAt(0).Liberate();
        Ui.PopUpChestPresentation!.OnClick();
        EngineLoop.Step(Frame);

        // With a single zone, number 2 wraps round to index 0.
        Tuto.GuideToAutomationOfDropZone(2);
        EngineLoop.Step(Frame);
        Assert.True(Save.HandSetByTuto);
        AssertAt(ZoneAt(0).DropZoneButton!.AutomateButton!.transform);

        var popup = Ui.PopUpDropZoneAutomation!;
        popup.Open(ZoneAt(0), null);
        EngineLoop.Step(Frame);
        AssertAt(popup.Button!);

        Ui.CloseAllPopUps();
        EngineLoop.Step(Frame);
        Assert.False(popup.IsOpened);
        Assert.False(Hand.IsActive);
    }

    [Fact]
    public void The_upgrade_guide_locks_the_card_list_to_its_card_until_the_upgrade_page_has_come_and_gone()
    {
        Begin();
        Tuto.GuideToUpgradeJeepProfits();
        // The card is forced at once, but the hand is not taken until the card list opens.
        Assert.Equal(TutorialManager.GuidedUpgradeCardID, Level.ForcedCard);
        StepFor(0.5f);
        Assert.False(Save.HandSetByTuto);

        Ui.OpenCardList();
        EngineLoop.Step(Frame);
        Assert.True(Save.HandSetByTuto);
        // The tile is checked only when the list shows one for the guided card; the other checks
        // run either way.
        if (Ui.PopUpCardList!.GetCardUI(TutorialManager.GuidedUpgradeCardID) is { } tile) AssertAt(tile.transform);

        var upgrade = Ui.PopUpCardUpgrade!;
        // If the deck lacks the guided card, its first card opens the popup instead, as the
        // guide's next stage depends on the popup being open.
        var card = Game.CurrentDeck!.GetCardByID(TutorialManager.GuidedUpgradeCardID) ?? Game.CurrentDeck.Deck[0];
        upgrade.Open(card);
        EngineLoop.Step(Frame);
        AssertAt(upgrade.Button!.transform);

        upgrade.UpgradePageRoot!.SetActive(true);
        EngineLoop.Step(Frame);
        Assert.False(Hand.IsActive);
        // Showing the upgrade page hides the hand but keeps the card forced; the lock ends when
        // the page goes away again.
        Assert.Equal(TutorialManager.GuidedUpgradeCardID, Level.ForcedCard);

        upgrade.UpgradePageRoot.SetActive(false);
        EngineLoop.Step(Frame);
        Assert.Null(Level.ForcedCard);
        // The list's close button is back, so the player can leave the card list once the guide
        // has finished.
        Assert.True(Ui.PopUpCardList._closeButton!.activeSelf);
    }
}
