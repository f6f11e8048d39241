/*
 * Plays finger gestures on the running board and checks where the held item ends up. Down, Move,
 * Hold and Up set the pointer and step the engine a frame at a time, so drag state such as
 * SelectedUnit, ParkingSlot or ClickedLoot can be checked between steps. After a release, the
 * cell's Item and the unit's saved X and Z must agree. The tests cover dead zone, speed, merging,
 * swapping, forced cells, locked moves and loot.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class DragTests : BoardFixture
{
    [Fact]
    public void A_soldier_held_within_the_dead_zone_never_moves_and_goes_back_on_its_cell()
    {
        Begin();
        var soldier = SoldierOn(1, 5);

        Down(1, 5);
        Assert.Same(soldier, Game.SelectedUnit);
        Assert.Null(SlotAt(1, 5).Item); // unbound while held
        // 0.38 off the centre on both axes, about 0.54 in a straight line, still counts as inside
        // the dead zone.
        Hold(1.38f, 5.38f);
        Assert.Equal(new Vector3(1, 0, 5), Flat(soldier.transform.position));
        Up(1.38f, 5.38f);

        Assert.Null(Game.SelectedUnit);
        Assert.Same(soldier, SlotAt(1, 5).Item);
        Assert.Equal((1, 5), (soldier.Save!.X, soldier.Save.Z));
    }

    [Fact]
    public void Out_of_the_dead_zone_the_item_follows_at_45_units_a_second_and_stays_on_the_ally_side()
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        Down(1, 5);

        // A 0.02 s frame allows 45 x 0.02 = 0.9 units, so the soldier reaches 1.9. The default 0.1
        // s frame would allow 4.5 and reach 5.5 at once, hiding the speed limit.
        Move(ScreenOf(5.5f, 5f), 0.02f);
        Assert.Equal(1f + 45f * 0.02f, soldier.transform.position.X, 3);
        Assert.Equal(5f, soldier.transform.position.Z, 3);
        // Ten more frames allow 9 units for the 3.6 that remain, so this also shows that the
        // soldier stops at the finger without overshooting.
        for (var i = 0; i < 10; i++) Move(ScreenOf(5.5f, 5f), 0.02f);
        Assert.Equal(5.5f, soldier.transform.position.X, 3);

        // Over the enemy side the soldier stops on the last ally row (the front's far edge minus one).
        Hold(5f, 13f, 6);
        Assert.Equal(Board.AllyFrontMaxZ - 1f, soldier.transform.position.Z, 3);
        Up(5f, 13f);
    }

    [Fact]
    public void A_release_outside_the_window_ends_the_drag_where_the_pointer_was_last_seen()
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        Down(1, 5);
        Hold(4f, 6f);
        // Negative coordinates lie outside the window, so the last position seen inside it is the
        // one over cell (4, 6), and that decides the drop.
        Move(new Vector2(-40f, 300f));
        Move(new Vector2(-80f, -20f));
        Up(new Vector2(-80f, -20f));

        Assert.Same(soldier, SlotAt(4, 6).Item);
        Assert.Equal((4, 6), (soldier.Save!.X, soldier.Save.Z));
    }

    [Fact]
    public void A_press_that_starts_over_the_ui_never_reaches_the_board()
    {
        Begin();
        SoldierOn(1, 5);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // With constant pixel size, a panel of Screen.width by Screen.height covers the whole
        // window, cell (1, 5) included.
        canvas.sceneObject.AddComponent<CanvasScaler>().uiScaleMode = ScaleMode.ConstantPixelSize;
        var panel = UIObjects.RectTransformOf(new SceneObject("Panel", canvas.transform));
        panel.sizeDelta = new Vector2(Screen.width, Screen.height);
        panel.sceneObject.AddComponent<Image>();
        // Lays the panel out before the press, so that it is already in place to take the pointer.
        canvas.UpdateLayout();

        Down(1, 5);
        Hold(3f, 7f);
        Assert.Null(Game.SelectedUnit);
        Assert.False(Game.IsScrolling);
        Up(3f, 7f);
        Assert.IsType<PlayerUnit>(SlotAt(1, 5).Item);
    }

    [Fact]
    public void A_press_does_nothing_while_a_popup_is_open()
    {
        Begin();
        SoldierOn(1, 5);
        // The popup blocks the board as soon as its component is added; no call to open it is
        // needed.
        var popup = new SceneObject("Popup").AddComponent<PopUp>();
        Down(1, 5);
        Assert.Null(Game.SelectedUnit);
        // Ends the blocked press, so that the Down after Close starts a new one.
        Up(1, 5);

        popup.Close();
        Down(1, 5);
        Assert.NotNull(Game.SelectedUnit);
        Up(1, 5);
    }

    [Fact]
    public void Dragging_over_an_equal_soldier_pops_the_marker_once_and_releasing_there_merges()
    {
        Begin();
        // Both soldiers have merge level 2, which makes them partners; the merged one below has
        // level 3.
        SoldierOn(1, 5, 2);
        var partner = SoldierOn(4, 6, 2);
        var marker = Game.MergeMarker!;
        Assert.False(marker.activeSelf); // made hidden at start-up
        Down(1, 5);
        Assert.Contains(partner, Game.HighlightedAllies);

        Move(4f, 6f);
        Assert.True(marker.activeSelf);
        Assert.Equal(SlotAt(4, 6).transform.position, marker.transform.position);
        Assert.True(marker.transform.localScale.X > 1f); // popping down from 1.5
        Hold(4f, 6f, 3);
        Assert.Equal(1f, marker.transform.localScale.X, 3); // not popped again while the partner stays
        Assert.Same(partner, Game.HoveringUnit);

        Up(4f, 6f);
        // The merge leaves a single record, on the partner's cell and not on the one the drag
        // began from.
        var merged = Assert.Single(Level.PlayerUnits);
        Assert.Equal((4, 6, 3), (merged.X, merged.Z, merged.MergeLevel));
        Assert.True(marker.activeSelf); // shrinking away
        EngineLoop.StepSeconds(0.6f);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void A_soldier_in_the_way_steps_aside_comes_back_when_the_finger_moves_on_and_swaps_on_release()
    {
        Begin();
        var moved = SoldierOn(1, 5);
        // Level 2 against the held soldier's level 1 rules out a merge, so the occupant has to
        // make room instead.
        var other = SoldierOn(3, 5, 2);

        Down(1, 5);
        Hold(3f, 5f);
        // ParkingSlot is the cell being cleared, not the one its occupant moves to.
        Assert.Same(SlotAt(3, 5), Game.ParkingSlot);
        Assert.Equal(new Vector3(3, 0, 6), Flat(other.transform.position)); // the first free front neighbour
        Assert.False(Game.MergeMarker!.activeSelf);

        Hold(5f, 7f);
        Assert.Null(Game.ParkingSlot);
        Assert.Equal(new Vector3(3, 0, 5), Flat(other.transform.position));

        Hold(3f, 5f);
        Up(3f, 5f);
        EngineLoop.StepSeconds(0.3f);
        Assert.Same(moved, SlotAt(3, 5).Item);
        // The release makes the side step final: the other soldier stays on (3, 6) and does not
        // take the cell the drag began from, (1, 5).
        Assert.Same(other, SlotAt(3, 6).Item);
        Assert.Equal((3, 6), (other.Save!.X, other.Save.Z));
        Assert.Null(SlotAt(1, 5).Item);
        Assert.Null(Game.ParkingSlot);
    }

    [Fact]
    public void A_swap_whose_target_finds_no_cell_is_called_off_and_no_cell_holds_two()
    {
        Begin();
        PlayLevel((0, 15, "Breakable", 0));
        var grenade = GrenadeOn(5, 12);
        var target = SoldierOn(3, 6);
        // Every other ally cell taken: the soldier has nowhere to step aside to.
        while (Board.FindClosestAvailableTile(0, 0) is { } free) Game.SpawnPlayerUnit(Board.SoldierType, free, 7, false);

        Down(5, 12);
        Assert.Same(grenade, Game.SelectedUnit);
        Hold(3f, 6f, 8);
        Up(3f, 6f);

        Assert.Same(target, SlotAt(3, 6).Item);
        Assert.Equal((3, 6), (target.Save!.X, target.Save.Z));
        // With no room for the target, the grenade goes back to the cell it was lifted from.
        Assert.Same(grenade, SlotAt(5, 12).Item);
        Assert.Equal((5, 12), (grenade.Save!.X, grenade.Save.Z));
        // Soldiers and power-ups are listed together, so two items saved on one cell would make
        // the distinct count smaller.
        var cells = Level.PlayerUnits.Select(r => (r.X, r.Z)).Concat(Level.PowerUps.Select(r => (r.X, r.Z))).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }

    [Theory]
    [InlineData(2.9f, 2, 6)] // 0.9 from the forced cell: snaps onto it
    [InlineData(3.1f, 4, 5)] // 1.1 (squared 1.21): back on its own cell
    public void With_forced_cells_a_release_elsewhere_snaps_to_the_forced_cell_within_reach(float releaseX, int cellX, int cellZ)
    {
        Begin();
        // Both releases are nearest to the free cell (3, 6), yet the soldier lands on the forced
        // cell or goes home, so a free cell that is not forced is refused.
        Level.ForcedSlots = [(2, 6)];
        var soldier = SoldierOn(4, 5);

        DragAndDrop(4, 5, releaseX, 6f);

        Assert.Same(soldier, SlotAt(cellX, cellZ).Item);
        Assert.Equal((cellX, cellZ), (soldier.Save!.X, soldier.Save.Z));
    }

    [Fact]
    public void With_moves_locked_every_release_snaps_back_unless_a_forced_merge_is_allowed()
    {
        Begin();
        Level.PlayerMovesLocked = true;
        var soldier = SoldierOn(1, 5);
        var partner = SoldierOn(4, 5);

        // Cell (3, 6) is free, so only the lock can send the soldier back.
        DragAndDrop(1, 5, 3, 6);
        Assert.Same(soldier, SlotAt(1, 5).Item);
        // The partner is of equal level, but while ForceMerge is off the lock blocks the merge
        // too, and neither soldier changes place.
        DragAndDrop(1, 5, 4, 5);
        Assert.Same(soldier, SlotAt(1, 5).Item);
        Assert.Same(partner, SlotAt(4, 5).Item);
        Assert.Equal(2, Level.PlayerUnits.Count);

        Level.ForceMerge = true;
        DragAndDrop(1, 5, 4, 5);
        var merged = Assert.Single(Level.PlayerUnits);
        Assert.Equal((4, 5, 2), (merged.X, merged.Z, merged.MergeLevel));
    }

    [Fact]
    public void A_release_off_the_grid_puts_the_item_on_the_nearest_free_ally_cell()
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        Down(1, 5);
        // x = -0.8 is off the grid, so there is no hovering slot and the drop must look for the
        // nearest free cell, (0, 6).
        Hold(-0.8f, 6f);
        Assert.Null(Game.CurrentHoveringSlot);
        Up(-0.8f, 6f);

        Assert.Same(soldier, SlotAt(0, 6).Item);
    }

    [Fact]
    public void Loot_pressed_and_scrolled_over_is_no_longer_pending_after_the_release()
    {
        Begin();
        Game.DropLootAt(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 5), Loot.BoxType.None, 5, 7, Vector3.Zero);
        var loot = (Loot)SlotAt(5, 7).Item!;

        Down(5, 7);
        Assert.Same(loot, Game.ClickedLoot);
        Up(5, 7);
        Assert.Null(Game.ClickedLoot);

        Down(5, 7);
        // Moving 60 pixels with the finger down turns the press on the loot into a scroll.
        Move(ScreenOf(5, 7) - new Vector2(0, 60));
        Assert.True(Game.IsScrolling);
        Up(ScreenOf(5, 7) - new Vector2(0, 60));
        Assert.Null(Game.ClickedLoot);
    }

    /// <summary>
    /// The test compares these names as text to choose its setup, so they must be changed in both
    /// places together.
    /// </summary>
    public static TheoryData<string> LootThatStaysOrSpawns() => ["a soldier loot that is no box", "a release over the interface"];

    [Theory]
    [MemberData(nameof(LootThatStaysOrSpawns))]
    public void A_soldier_released_on_open_loot_never_shares_its_cell_with_what_the_loot_leaves(string why)
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        // The first case leaves a soldier behind, the second soft currency; either could end up on
        // the cell where the dragged soldier is released.
        var reward = why == "a soldier loot that is no box"
            ? new RewardDefinition(RewardDefinition.RewardType.Unit, 2, GameController.CrateSoldierID)
            : new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 5);
        Game.DropLootAt(reward, Loot.BoxType.None, 3, 5, Vector3.Zero);
        Down(1, 5);
        Hold(3f, 5f, 8);
        if (why == "a release over the interface")
        {
            // The panel is added only once the drag is under way, so the press reaches the board
            // and just the release falls on the interface.
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            canvas.sceneObject.AddComponent<CanvasScaler>().uiScaleMode = ScaleMode.ConstantPixelSize;
            var panel = UIObjects.RectTransformOf(new SceneObject("Panel", canvas.transform));
            panel.sizeDelta = new Vector2(Screen.width, Screen.height);
            panel.sceneObject.AddComponent<Image>();
            canvas.UpdateLayout();
        }

        Up(3f, 5f);
        // Gives the loot time to open and leave its contents before the cells are compared.
        EngineLoop.StepSeconds(2f);

        var cells = Level.PlayerUnits.Select(u => (u.X, u.Z)).Concat(Level.Loots.Select(l => (l.X, l.Z))).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
        // The soldier may end on any cell, as long as its saved position names the cell that holds
        // it.
        Assert.Same(soldier, SlotAt(soldier.Save!.X, soldier.Save.Z).Item);
    }
}
