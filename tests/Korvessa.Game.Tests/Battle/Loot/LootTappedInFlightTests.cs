/*
 * Throws a loot from the van, taps it one frame later while it is still in the air, and checks who
 * owns the cell once the flight is over. ThrowAndTap does the throw and proves the tap came in
 * flight; BackLineCell picks a cell where a spawned soldier must be the first one found. The
 * landing must not push out what the box released, nor take back a cell that a paid currency left
 * free.
 */
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

/// <summary>A crate thrown from the van and tapped before it lands, on the running game's board.</summary>
public sealed class LootTappedInFlightTests : BoardFixture
{
    /// <summary>
    /// These rewards leave an item on the cell; currency, which leaves it empty, has its own test
    /// below.
    /// </summary>
    public static TheoryData<RewardType, Loot.BoxType> OpenedInFlight() => new()
    {
        { RewardType.Unit, Loot.BoxType.Classic },
        { RewardType.PowerUp, Loot.BoxType.Classic },
        // The ad is taken before the crate lands.
        { RewardType.Unit, Loot.BoxType.RV },
    };

    [Theory]
    [MemberData(nameof(OpenedInFlight))]
    public void A_box_opened_in_flight_leaves_what_it_held_bound_on_the_cell_after_the_landing(RewardType type, Loot.BoxType box)
    {
        Begin();
        // Answers yes at once, so the rewarded box opens in the air just as the classic one does.
        Loot.RewardedOffer = (_, answer) => answer(true);
        var (x, z) = BackLineCell();
        var loot = ThrowAndTap(type, box, x, z);
        EngineLoop.StepSeconds(3f);

        var held = SlotAt(x, z).Item;
        Assert.NotNull(held);
        Assert.IsType(type == RewardType.Unit ? typeof(PlayerUnit) : typeof(PowerUpGrenade), held);
        Assert.True(held.IsBind);
        // The back line held no unit before, so the search can only return this one, and it does
        // so only if the soldier is properly bound to the cell.
        if (type == RewardType.Unit) Assert.Same(held, Board.GetFirstUnitInBackLine());
        Assert.Empty(Level.Loots);
        Assert.False(loot);
    }

    [Fact]
    public void A_rewarded_box_tapped_in_flight_keeps_its_cell_while_its_ad_runs_and_gives_its_soldier_there()
    {
        Begin();
        PopUpResultDelegate? answer = null;
        // Keeps the answer and reports an ad as started, which leaves the box waiting through its
        // landing.
        Loot.RewardedOffer = (_, a) =>
        {
            answer = a;
            AdManager.OnAdStart();
        };
        var (x, z) = BackLineCell();
        var loot = ThrowAndTap(RewardType.Unit, Loot.BoxType.RV, x, z);
        EngineLoop.StepSeconds(3f);

        // Three seconds is well past the landing: the unopened box holds the cell, and its record
        // still asks for an ad.
        Assert.Same(loot, SlotAt(x, z).Item);
        Assert.True(loot.IsBind);
        Assert.Equal(Loot.BoxType.RV, Assert.Single(Level.Loots).BoxType);

        // The reward is answered before the ad reports its return, so the box is already settled
        // when the return arrives.
        answer!(true);
        AdManager.OnAdReturn();
        EngineLoop.StepSeconds(3f);

        var soldier = Assert.IsType<PlayerUnit>(SlotAt(x, z).Item);
        Assert.True(soldier.IsBind);
        Assert.Same(soldier, Board.GetFirstUnitInBackLine());
        Assert.Empty(Level.Loots);
    }

    [Theory]
    [InlineData(Loot.BoxType.Classic)]
    [InlineData(Loot.BoxType.None)]
    public void A_currency_tapped_in_flight_is_paid_once_and_leaves_its_cell_free_after_the_landing(Loot.BoxType box)
    {
        Begin();
        var (x, z) = BackLineCell();
        var start = Game.SoftCurrencyBalance;
        var loot = ThrowAndTap(RewardType.SoftCurrency, box, x, z);
        EngineLoop.StepSeconds(4f);

        Assert.Equal(start + new HugeNumber(7), Game.SoftCurrencyBalance);
        Assert.True(SlotAt(x, z).IsFree);
        Assert.Empty(Level.Loots);
        Assert.False(loot);
    }

    // Thrown from the van onto (x, z) and tapped through the board's input a frame later, still in the air.
    private Loot ThrowAndTap(RewardType type, Loot.BoxType box, int x, int z)
    {
        var reward = type switch
        {
            RewardType.Unit => new RewardDefinition(type, 1, GameController.CrateSoldierID),
            RewardType.PowerUp => new RewardDefinition(type, 1, GameController.CrateGrenadeID),
            _ => new RewardDefinition(type, 7),
        };
        Game.DropLootFromVanToSlot(reward, box, SlotAt(x, z), false);
        // The slot holds the loot as soon as it is thrown, which is what lets a tap on the cell
        // reach it in flight.
        var loot = Assert.IsType<Loot>(SlotAt(x, z).Item);
        EngineLoop.Step(Frame);
        Down(x, z);
        Up(x, z);
        Assert.True(loot.Clicked);
        // Guards the set-up: a loot already resting on its cell would make these tests pass
        // without testing the flight.
        Assert.NotEqual(new System.Numerics.Vector3(x, 0f, z), loot.transform.position);
        return loot;
    }

    // The first back-line cell the search for a soldier meets: a soldier there is the one it must find.
    private (int X, int Z) BackLineCell()
    {
        // Column 0, two rows below the front limit. The checks that follow make sure no other unit
        // or loot can be mistaken for the one under test.
        var z = (int)Board.AllyFrontMinZ - 2;
        Assert.True(SlotAt(0, z).IsFree);
        Assert.Null(Board.GetFirstUnitInBackLine());
        Assert.Empty(Level.Loots);
        return (0, z);
    }
}
