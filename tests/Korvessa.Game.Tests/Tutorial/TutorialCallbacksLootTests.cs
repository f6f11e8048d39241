/*
 * Runs the tutorial callbacks that hand out loot, by name through Call or the debug console, and
 * compares the level's state before and after. Crates land in Level.Loots at once, so tests note
 * the count first and look only at what was added. Card and currency drops instead queue in
 * Level.NextChestReward, which is null while nothing is queued. The fixture supplies the scene,
 * and StartUi must run before any callback.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TutorialCallbacksLootTests : TutorialCallbacksFixture
{
    public static TheoryData<string, RewardDefinition.RewardType, int, string> Drops => new()
    {
        { "DropUnitLoot", RewardDefinition.RewardType.Unit, 1, "" },
        { "DropGrenadeLoot", RewardDefinition.RewardType.PowerUp, 5, "GrenadePU" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_scripted_crate_flies_from_the_van_to_the_first_free_back_line_cell_even_with_drops_turned_away(string call, RewardDefinition.RewardType type, int amount, string id)
    {
        StartUi();
        Level.LootDropEnabled = false;
        // The expected cell is read before the call, so it does not depend on anything the crate
        // changes on the board.
        var expected = Board.GetFirstAvailableSlotInBackLine()!;
        var before = Level.Loots.Count;

        Call(call);

        var loot = Assert.Single(Level.Loots.Skip(before));
        Assert.Equal((type, new HugeNumber(amount), id), (loot.Reward!.Type, loot.Reward.Amount, loot.Reward.ID ?? ""));
        Assert.Equal(Loot.BoxType.Classic, loot.BoxType);
        Assert.Equal((expected.X, expected.Z), (loot.X, loot.Z));
        Assert.Same(expected, Tuto.CachedSlot);
    }

    [Fact]
    public void A_full_back_line_gets_no_crate_and_no_remembered_cell()
    {
        StartUi();
        // The first drop comes before the board fills up, so the null CachedSlot at the end means
        // a failed drop clears the remembered cell rather than leaving the last one.
        Call("DropUnitLoot");
        foreach (var slot in Board.Slots) slot.UsedByVan = true;
        var before = Level.Loots.Count;

        Call("DropGrenadeLoot");

        Assert.Equal(before, Level.Loots.Count);
        Assert.Null(Tuto.CachedSlot);
    }

    [Fact]
    public void The_console_drops_the_same_crates()
    {
        StartUi();
        var before = Level.Loots.Count;

        Assert.True(DebugConsole.Run("DropUnitLoot").Success);
        Assert.True(DebugConsole.Run("DropGrenadeLoot").Success);

        Assert.Equal([RewardDefinition.RewardType.Unit, RewardDefinition.RewardType.PowerUp], Level.Loots.Skip(before).Select(l => l.Reward!.Type));
    }

    [Fact]
    public void Unit_only_drops_turn_the_grenade_crate_away_but_not_the_soldier()
    {
        StartUi();
        // Both drops are then asked for with the grenade first, so the one crate left must be the
        // soldier by type and not by arriving first.
        Call("SetDropLootUnitOnly", true);
        var before = Level.Loots.Count;

        Call("DropGrenadeLoot");
        Call("DropUnitLoot");

        Assert.Equal(RewardDefinition.RewardType.Unit, Assert.Single(Level.Loots.Skip(before)).Reward!.Type);
    }

    [Fact]
    public void Card_and_upgrade_currency_drops_are_appended_in_order_and_reset_all_together()
    {
        StartUi();

        // The spaces around sniper are trimmed before the id is stored. The later calls add to the
        // queue, so the second hq_logistics entry stays separate from the first instead of raising
        // its 3 to 4.
        Call("SetNextCardDrops", "hq_logistics,3| sniper ,2");
        Call("SetNextUpgradeCurrencyDrop", 40);
        Call("SetNextCardDrops", "hq_logistics,1");

        Assert.Equal(
            [(SaveDrop.Drop.DropType.Cards, 3, "hq_logistics"), (SaveDrop.Drop.DropType.Cards, 2, "sniper"), (SaveDrop.Drop.DropType.UpgradeCurrency, 40, null), (SaveDrop.Drop.DropType.Cards, 1, "hq_logistics")],
            Level.NextChestReward!.Select(d => (d.Type, d.Amount, d.ID)));
        Call("ResetNextCardDrops");
        Assert.Null(Level.NextChestReward);
    }

    [Fact]
    public void Unread_card_drops_add_nothing()
    {
        StartUi();
        using var log = Log.Capture();

        // The first entry is well formed and the second lacks its amount. One bad entry voids the
        // whole text, so the 3 hq_logistics cards are not queued either.
        Call("SetNextCardDrops", "hq_logistics,3|sniper");

        Assert.Null(Level.NextChestReward);
        Assert.Single(log.Messages);
    }

    /// <summary>
    /// An odd cost shows the rounding: 25 / 2 = 12.5 gives 12, while 40 gives exactly 20.
    /// </summary>
    [Theory]
    [InlineData(25, 12)]
    [InlineData(40, 20)]
    public void The_half_upgrade_currency_drop_is_half_the_guided_cards_first_upgrade_dropping_the_fraction(int cost, int half)
    {
        StartUi();
        UseDeckWithGuidedCard(cost);
        // A drop of 5 queued first shows that the half drop is appended and does not replace what
        // is there.
        Call("SetNextUpgradeCurrencyDrop", 5);

        Call("SetNextUCHalfUpgradeCurrencyInOrderToBuyCard");

        Assert.Equal([5, half], Level.NextChestReward!.Select(d => d.Amount));
        Assert.All(Level.NextChestReward!, d => Assert.Equal(SaveDrop.Drop.DropType.UpgradeCurrency, d.Type));
    }

    [Fact]
    public void Without_the_guided_card_in_the_deck_no_half_drop_is_added()
    {
        StartUi();
        // An empty deck makes the card lookup fail, which must log one message and leave the queue
        // null.
        Controller.CurrentDeck = new CardsDeck();
        using var log = Log.Capture();

        Call("SetNextUCHalfUpgradeCurrencyInOrderToBuyCard");

        Assert.Null(Level.NextChestReward);
        Assert.Single(log.Messages);
    }

    // The campaign's deck is shared designer data: a test deck stands in for it.
    private void UseDeckWithGuidedCard(int firstUpgradeCost)
    {
        // Only the UnCommon scheme carries a cost, although the card is Rare, so the expected half
        // can come only from that scheme. The cost under test is the first value of the
        // progression; the 100 after it must not be used.
        var scheme = new CardUpgradeScheme { DuplicatesRequired = new DesignedProgression(2, 4), UCCost = new DesignedProgression(firstUpgradeCost, 100) };
        Controller.CurrentDeck = new CardsDeck
        {
            Deck = [new MultiplierCardDefinition { ID = TutorialManager.GuidedUpgradeCardID, Rarity = CardDefinition.RarityLevel.Rare }],
            CommonCardUpgradeScheme = default,
            UnCommonCardUpgradeScheme = scheme,
        };
    }
}
