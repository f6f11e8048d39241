/*
 * Follows boxes and power-ups into the van and back onto the board. The stash calls take an item
 * off its cell and, after a short flight, hide it in LootInVan or PowerUpInVan;
 * PopUnlootBoxFromVan then puts everything it can on free back line cells. Tests step 0.8 seconds
 * between the two so that the items are aboard. A box that cannot be placed has to keep both its
 * object and its save record.
 */
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

public sealed class VanStashTests : BoardFixture
{
    private Loot CrateOn(int x, int z, int amount)
    {
        Game.DropLootFromVanToSlot(new RewardDefinition(RewardType.SoftCurrency, amount), Loot.BoxType.Classic, SlotAt(x, z), false);
        return (Loot)SlotAt(x, z).Item!;
    }

    /// <summary>
    /// Ends only because each spawn takes the cell just found; if a spawn were refused, the same
    /// cell would come back forever.
    /// </summary>
    private void FillBackLine()
    {
        while (Board.GetFirstAvailableSlotInBackLine() is { } free) Game.SpawnPlayerUnit(Board.SoldierType, free, 9, false);
    }

    [Fact]
    public void Stashed_boxes_and_power_ups_come_back_all_at_once_boxes_first_on_the_first_free_back_line_cells()
    {
        Begin();
        var crate = CrateOn(5, 7, 11);
        var grenade = GrenadeOn(6, 7);
        Game.ClearLootInVan();
        Game.StashPowerUpsInVan(grenade);
        // Stashed after the grenade, yet the box gets the first free cell below, so the order of
        // stashing does not decide.
        Game.StashUnlootBoxInVan(crate);
        Assert.Null(SlotAt(5, 7).Item);
        EngineLoop.StepSeconds(0.8f);
        Assert.Equal([crate], Game.LootInVan);
        Assert.Equal([grenade], Game.PowerUpInVan);
        Assert.False(crate.sceneObject.activeSelf);

        var first = Board.GetFirstAvailableSlotInBackLine()!;
        Game.PopUnlootBoxFromVan();

        var box = Assert.Single(Level.Loots);
        Assert.Equal((first.X, first.Z, 11.0), (box.X, box.Z, box.Reward!.Amount));
        Assert.True(grenade.sceneObject.activeSelf);
        Assert.Same(grenade, Board.GetSlotAtPosition(grenade.Save!.X, grenade.Save.Z)!.Item);
        Assert.NotEqual((first.X, first.Z), (grenade.Save.X, grenade.Save.Z));
        EngineLoop.Step(Frame);
        // The box comes back as a new object with the old reward, and the stashed one is
        // destroyed. The grenade returns as the same object.
        Assert.False(crate);
    }

    [Fact]
    public void A_stashed_box_with_no_free_back_line_cell_waits_in_the_van_until_one_frees()
    {
        Begin();
        var crate = CrateOn(5, 7, 11);
        Game.StashUnlootBoxInVan(crate);
        EngineLoop.StepSeconds(0.8f);
        FillBackLine();

        Game.PopUnlootBoxFromVan();
        EngineLoop.Step(Frame);
        Assert.True(crate);
        Assert.Equal([crate], Game.LootInVan);
        // The record stays in the level while the box waits, so its reward of 11 is not lost.
        Assert.Equal(new HugeNumber(11), Assert.Single(Level.Loots).Reward!.Amount);

        // The next collection keeps it aboard; a freed cell takes it at the next stop.
        Game.ClearLootInVan();
        var soldier = (PlayerUnit)SlotAt(0, 3).Item!;
        // The record and the object are removed separately; together they free (0, 3), the one
        // open back line cell.
        Level.RemovePlayerUnit(soldier.Save!);
        soldier.Destroy();
        Game.PopUnlootBoxFromVan();
        Assert.Empty(Game.LootInVan);
        var box = Assert.Single(Level.Loots);
        Assert.Equal((0, 3), (box.X, box.Z));
    }

    [Theory]
    [InlineData("drops switched off")]
    [InlineData("unit drops only")]
    public void A_stashed_box_the_tutorial_turns_away_rides_on_in_the_van_with_its_record(string switchOff)
    {
        Begin();
        var crate = CrateOn(5, 7, 11);
        Game.StashUnlootBoxInVan(crate);
        EngineLoop.StepSeconds(0.8f);
        // The box holds soft currency, so either switch turns it away.
        if (switchOff == "drops switched off") Level.LootDropEnabled = false;
        else Level.LootDropUnitOnly = true;

        Game.PopUnlootBoxFromVan();
        EngineLoop.Step(Frame);

        Assert.True(crate);
        Assert.Equal([crate], Game.LootInVan);
        Assert.Equal(new HugeNumber(11), Assert.Single(Level.Loots).Reward!.Amount);
    }

    [Fact]
    public void A_power_up_riding_in_the_van_leaves_no_level_overlay_on_the_board_and_takes_one_again_when_it_comes_back()
    {
        Begin();
        var grenade = GrenadeOn(6, 7, 2);
        var overlay = grenade.HUD!;
        Assert.True(overlay.sceneObject.activeInHierarchy);

        Game.StashPowerUpsInVan(grenade);
        EngineLoop.StepSeconds(0.8f);
        Assert.False(grenade.sceneObject.activeSelf);
        Assert.Null(grenade.HUD);
        // The overlay may by now serve another item, so it may be active as long as its target is
        // not this grenade.
        Assert.False(overlay.sceneObject.activeInHierarchy && ReferenceEquals(overlay.Target, grenade));

        Game.PopUnlootBoxFromVan();
        Assert.NotNull(grenade.HUD);
        Assert.Same(grenade, grenade.HUD!.Target);
        Assert.True(grenade.HUD.sceneObject.activeInHierarchy);
    }
}
