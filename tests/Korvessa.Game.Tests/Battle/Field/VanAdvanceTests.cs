/*
 * Runs the van inside the whole game loop, where clearing a section and advancing makes it drive,
 * carry loot and move its reserved cells. A test begins the game, plays a number of sections,
 * clears the current one and then steps the engine until the arrival event or a time limit. The
 * HUD matters throughout, because the reservation reaches two rows further while it is shown.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The van in the running game: its drive after an advance, its reservation with the HUD, its fill bar.</summary>
public sealed class VanAdvanceTests : AdvanceFixture
{
    private Van Van => Board.CurrentLevel!.Van!;

    /// <summary>
    /// Tuples sort by column and then by row, the same order in which Block yields its cells, so
    /// the two sequences can be compared directly.
    /// </summary>
    private IEnumerable<(int, int)> Reserved() => Board.Slots.Cast<Slot>().Where(s => s.UsedByVan).Select(s => (s.X, s.Z)).Order();

    /// <summary>
    /// Both ends are inclusive: Block(2, 3, 0, 2) yields six cells.
    /// </summary>
    private static IEnumerable<(int, int)> Block(int x0, int x1, int z0, int z1) =>
        from x in Enumerable.Range(x0, x1 - x0 + 1) from z in Enumerable.Range(z0, z1 - z0 + 1) select (x, z);

    [Fact]
    public void After_an_advance_the_van_drives_row_by_row_to_its_new_slot_and_the_advance_hears_of_it_once_the_box_is_back()
    {
        Begin();
        PlaySections(2);
        var box = BoxOn(5, 1, 4);
        var rows = new List<int>();
        // The value -1 means no arrival yet. The handler replaces it with the number of classic
        // boxes on the level at the moment of the event, so a result of 1 shows that the box came
        // back before VanArrived was raised.
        var backOnBoard = -1;
        Board.VanArrived += () => backOnBoard = Level.Loots.Count(l => l.BoxType == Loot.BoxType.Classic);
        ClearSection();

        Button.OnClick();
        for (var t = 0f; t < 8f && backOnBoard < 0; t += 1f / 60f)
        {
            EngineLoop.Step(1f / 60f);
            var z = Mathf.RoundToInt(Van.transform.position.Z);
            // A row is noted only when the rounded position changes, so a skipped row or a step
            // back would show up in the list.
            if (rows.Count == 0 || rows[^1] != z) rows.Add(z);
        }

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], rows);
        Assert.Equal(1, backOnBoard);
        Assert.False(box);
        Assert.Equal(new Vector3(2, 0, 8), Van.transform.position);
    }

    [Fact]
    public void A_van_already_on_its_new_slot_lets_the_advance_go_on_at_once_and_keeps_its_stash_for_the_next_arrival()
    {
        Begin();
        PlaySections(2);
        var box = BoxOn(5, 1, 4);
        var arrived = 0;
        Board.VanArrived += () => arrived++;
        // Where the next section parks it: the drive finds no path.
        Board.TroopRowMoved += _ => Van.transform.position = new Vector3(2, 0, 8);
        SoldierOn(0, 8);
        ClearSection();

        AdvanceAndWait(8f);

        Assert.Equal(1, arrived);
        Assert.Contains(box, Game.LootInVan);
        Assert.Equal(1, Level.CurrentSection);
    }

    [Fact]
    public void Over_several_advances_only_the_current_area_stays_reserved_two_rows_longer_while_the_hud_is_shown()
    {
        Begin();
        PlaySections(4);
        Assert.True(Van.HudShown);
        for (var section = 1; section <= 3; section++)
        {
            ClearSection();
            AdvanceAndWait(8f);
            // Sections 1, 2 and 3 park the van at rows 8, 18 and 28. The area runs from three rows
            // behind that to four ahead, for example rows 5 to 12 in section 1.
            var z = section * 10 - 2;
            Assert.Equal((2, z), (Board.GetCurrentVanSlot().X, Board.GetCurrentVanSlot().Z));
            Assert.Equal(Block(2, 3, z - 3, z + 4), Reserved());
        }

        UIController.Instance!.HUDRoot!.sceneObject.SetActive(false);
        // The area is worked out when the van attaches, so it has to attach again after the HUD is
        // hidden; rows 31 and 32 then drop out.
        Van.AttachToSlots(Board.GetCurrentVanSlot());
        Assert.Equal(Block(2, 3, 25, 30), Reserved());
    }

    [Fact]
    public void Soldiers_in_the_two_rows_the_hud_keeps_clear_are_moved_at_once_to_free_ally_cells_nearby()
    {
        Begin();
        PlaySections(2);
        Van.GridSizeX = 3;
        Van.GridSizeZ = 2;
        Van.AttachToSlots(2, 0);
        Assert.Equal(Block(2, 4, 0, 3), Reserved());
        // Both soldiers stand outside rows 0 to 3, reserved so far, but inside rows 0 to 5, which
        // the move to row 2 reserves.
        var soldiers = new[] { SoldierOn(3, 5), SoldierOn(4, 4) };

        Van.AttachToSlots(2, 2);

        Assert.Equal(Block(2, 4, 0, 5), Reserved());
        foreach (var soldier in soldiers)
        {
            var slot = Board.GetSlotAtPosition(soldier.Save!.X, soldier.Save.Z)!;
            Assert.Same(soldier, slot.Item);
            Assert.False(slot.UsedByVan);
            Assert.True(Board.IsSlotOnAllySide(slot));
            Assert.Equal(new Vector3(slot.X, 0, slot.Z), soldier.transform.position);
        }

        Assert.Equal(2, Level.PlayerUnits.Select(u => (u.X, u.Z)).Distinct().Count());
    }

    [Fact]
    public void The_headquarters_income_timer_fills_the_bar_over_the_van()
    {
        Begin();
        var income = UIController.Instance!.IncomeUI!;
        income.sceneObject.SetActive(true);
        Level.PassiveIncomeSave.ElapsedTime = 0f;
        var interval = Game.PassiveIncomeSource!.GainInterval;

        EngineLoop.StepSeconds(interval / 4f);

        Assert.Equal(0.25f, Van.FillBar!.fillAmount, 1);
        Assert.True(Van.InGameCanvas!.activeInHierarchy, "the bar is shown");
        Assert.Same(UIController.Instance.BackScreenRoot, Van.InGameCanvas.transform.parent);
    }

    [Fact]
    public void A_new_level_leaves_one_van_bar_on_the_screen_not_one_per_level_played()
    {
        Begin();
        PlaySections(2);
        PlaySections(3);
        EngineLoop.Step(Frame);

        // The bar hangs under the shared screen root and not under the van, so removing a level's
        // own objects is not enough to remove its bar.
        var back = UIController.Instance!.BackScreenRoot!;
        var bars = back.Cast<Transform>().Where(c => c.sceneObject.name == "VanInGameCanvas").ToList();
        Assert.Single(bars);
        Assert.Same(Van.InGameCanvas!.transform, bars[0]);
    }
}
