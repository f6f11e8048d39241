/*
 * Taps a soft currency loot on the running board, open or boxed, and steps the engine loop to
 * check that the balance rises once, on arrival at the header and not on the tap.
 */
using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

/// <summary>Loot tapped on the running game's board, with the real header and its fly effects.</summary>
public sealed class LootInGameTests : BoardFixture
{
    [Theory]
    [InlineData(Loot.BoxType.None)]
    [InlineData(Loot.BoxType.Classic)]
    public void A_tapped_currency_flies_to_the_header_and_is_added_once_when_it_arrives(Loot.BoxType box)
    {
        Begin();
        var start = Game.SoftCurrencyBalance;
        if (box == Loot.BoxType.None) Game.DropLootAt(new RewardDefinition(RewardType.SoftCurrency, 7), box, 5, 4, Vector3.Zero);
        else Game.DropLootFromVanToSlot(new RewardDefinition(RewardType.SoftCurrency, 7), box, SlotAt(5, 4), false);
        // A throw from the van takes 0.75 seconds, so after one second the boxed loot has landed.
        EngineLoop.StepSeconds(1f);
        var headerChanges = 0;
        Game.OnSoftCurrencyUpdate += () => headerChanges++;

        Down(5, 4);
        Up(5, 4);
        // The second tap follows with no engine step between, so the loot is still in flight and
        // must not pay twice.
        Down(5, 4);
        Up(5, 4);
        Assert.Equal(start, Game.SoftCurrencyBalance); // still flying
        EngineLoop.StepSeconds(4f);

        Assert.Equal(start + new HugeNumber(7), Game.SoftCurrencyBalance);
        Assert.Equal(1, headerChanges);
        Assert.Empty(Level.Loots);
        Assert.Null(SlotAt(5, 4).Item);
    }
}
