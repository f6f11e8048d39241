/*
 * Checks how the game controller changes balances, prices purchases, keeps the inventory and pays
 * timed income. Each test starts a game through the fixture, acts on the controller or the debug
 * console, then reads the result from the controller or from the fixture's Save. Timing of events
 * is the main contract: direct adds and sets raise their currency event inside the call, while
 * successful spends raise theirs at the end of the frame, so those tests must step the engine loop
 * before looking at the events. Income tests work on a source and a saved timer, where whole
 * intervals are paid and the rest stays on the timer.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CurrencyTests : GameSceneFixture
{
    /// <summary>
    /// Holds event names in the order they were raised, so a test can check order as well as count.
    /// xUnit builds a new test object for each case, so the list starts empty without a reset.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Subscribes to a controller that StartGame has already returned, so events raised while the
    /// game was starting are not recorded.
    /// </summary>
    private GameController Listen(GameController controller)
    {
        controller.OnSoftCurrencyUpdate += () => _events.Add("soft");
        controller.OnHardCurrencyUpdate += () => _events.Add("hard");
        controller.OnUpgradeCurrencyUpdate += () => _events.Add("upgrade");
        return controller;
    }

    /// <summary>
    /// Each row gives the change, the one event it must raise and the balance afterwards as text. A
    /// fresh game holds 30 soft currency and none of the other two, hence 30 + 5 = 35 against 0 + 5
    /// = 5. In the soft currency command the second argument scales the first: 7 with 1 gives 7000.
    /// </summary>
    public static TheoryData<string, string, string> DirectChanges => new()
    {
        { "AddSoftCurrency", "soft", "35" },
        { "AddHardCurrency", "hard", "5" },
        { "AddUpgradeCurrency", "upgrade", "5" },
        { "SetSoftCurrency 7 1", "soft", "7000" },
        { "SetHardCurrency 12", "hard", "12" },
        { "SetUpgradeCurrency 9", "upgrade", "9" },
    };

    [Theory]
    [MemberData(nameof(DirectChanges))]
    public void Every_direct_balance_change_raises_its_currency_event_at_once(string change, string expectedEvent, string expectedBalance)
    {
        var controller = Listen(StartGame());
        switch (change)
        {
            case "AddSoftCurrency": controller.AddSoftCurrency(5); break;
            case "AddHardCurrency": controller.AddHardCurrency(5); break;
            case "AddUpgradeCurrency": controller.AddUpgradeCurrency(5); break;
            // The remaining rows are console commands run as written; the text is also the failure
            // message, so a rejected command names itself.
            default: Assert.True(DebugConsole.Run(change).Success, change); break;
        }

        Assert.Equal([expectedEvent], _events);
        // The balances have different numeric types, so they are compared as text. The invariant
        // culture keeps the result the same on a machine with other number formats.
        var balance = expectedEvent switch
        {
            "soft" => controller.SoftCurrencyBalance.ToLossyDouble().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "hard" => Save.HardCurrencyBalance.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Save.CampaignProgression.UpgradeCurrencyBalance.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expectedBalance, balance);
    }

    [Fact]
    public void A_spend_of_the_whole_balance_succeeds_and_tells_the_listeners_at_the_end_of_the_frame()
    {
        var controller = Listen(StartGame());
        controller.SetHardCurrency(50);
        controller.SetUpgradeCurrency(8);
        // The two setters have just raised their own events at once; without this clear they would
        // be counted with those of the spends.
        _events.Clear();

        Assert.True(controller.TryToSpendHardCurrency(50));
        // 30 is the soft currency a fresh level starts with, so this spend also takes the whole
        // balance.
        Assert.True(controller.TryToSpendSoftCurrency(30));
        Assert.True(controller.TryToSpendUpgradeCurrency(8));
        Assert.Equal(0, Save.HardCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.CampaignLevel.SoftCurrencyBalance);
        Assert.Equal(0, Save.CampaignProgression.UpgradeCurrencyBalance);
        Assert.Empty(_events); // the spender finishes its own bookkeeping first

        // One frame is enough to deliver the three waiting events, and they come in the order of
        // the spends: hard, soft, upgrade.
        EngineLoop.Step(Frame);
        Assert.Equal(["hard", "soft", "upgrade"], _events);
    }

    [Fact]
    public void A_spend_above_the_balance_changes_nothing_and_raises_no_event()
    {
        var controller = Listen(StartGame());
        controller.SetHardCurrency(49);
        _events.Clear();

        // Each spend asks for exactly one more than is held: 50 of 49, 31 of 30 and 1 of 0.
        Assert.False(controller.TryToSpendHardCurrency(50));
        Assert.False(controller.TryToSpendSoftCurrency(31));
        Assert.False(controller.TryToSpendUpgradeCurrency(1));
        // Spend events wait for the end of the frame, so the check for no events proves something
        // only after a frame has run.
        EngineLoop.Step(Frame);

        Assert.Equal(49, Save.HardCurrencyBalance);
        Assert.Equal(new HugeNumber(30), Save.CampaignLevel.SoftCurrencyBalance);
        Assert.Empty(_events);
    }

    /// <summary>
    /// A tenth of the amount is rounded up to a whole price: 25 gives 2.5 and costs 3, 11 gives 1.1
    /// and costs 2, while exact tenths such as 30 and 70 must stay at 3 and 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)] // 10 × 0.1f taken as a double is 1.0000000149: it must still cost 1
    [InlineData(20, 2)]
    [InlineData(25, 3)]
    [InlineData(30, 3)]
    [InlineData(70, 7)]
    [InlineData(11, 2)]
    [InlineData(1000, 100)]
    public void Upgrade_currency_is_priced_in_hard_currency_at_a_tenth_rounded_up(double amount, int price) =>
        Assert.Equal(price, StartGame().GetHCPriceForUpgradeCurrency(amount));

    /// <summary>
    /// The price is the number of copies times a price per copy that depends on rarity: 5, 10, 20
    /// and 50 for rarities 0 to 3. Three copies at rarity 2 cost 3 × 20 = 60, and zero copies cost
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 60)]
    [InlineData(0, 3, 0)]
    [InlineData(1, 0, 5)]
    [InlineData(2, 1, 20)]
    [InlineData(1, 3, 50)]
    public void Missing_card_copies_are_priced_by_rarity(int cards, int rarity, int price) =>
        Assert.Equal(price, StartGame().GetHCPriceForCard(cards, rarity));

    [Fact]
    public void The_inventory_counts_each_entry_and_removes_the_first_occurrence()
    {
        var controller = StartGame();
        controller.AddToInventory("Booster");
        controller.AddToInventory("Shield");
        controller.AddToInventory("Booster");
        Assert.Equal(2, controller.GetItemCountInInventory("Booster"));

        controller.RemoveFromInventory("Booster");
        // Removing an item that is not held must neither throw nor touch the other entries.
        controller.RemoveFromInventory("Missing");
        // The order shows which Booster went: taking the first of Booster, Shield, Booster leaves
        // Shield in front, while taking the last would leave Booster there.
        Assert.Equal(["Shield", "Booster"], Save.Inventory);
        Assert.Equal(0, controller.GetItemCountInInventory("Missing"));
    }

    [Fact]
    public void Console_commands_gain_and_clear_cards_and_add_free_chests_and_wheel_spins()
    {
        var controller = StartGame();
        var card = controller.CurrentDeck!.Deck[0].ID;
        var progression = Save.CampaignProgression;
        // The free chests and spins are read first because only the increase by one matters, not
        // what a fresh game starts with.
        var chests = progression.ChestSupply.FreeRemaining;
        var spins = progression.WheelSupply.FreeRemaining;

        Assert.True(DebugConsole.Run("GainCard " + card + " 3").Success);
        // The command's 3 copies and the 2 given directly must land on the same card record,
        // making 5 duplicates.
        controller.GainCard(controller.CurrentDeck.Deck[0], 2);
        Assert.Equal(5, progression.GetCardUpgrade(card)!.Duplicates);

        Assert.True(DebugConsole.Run("AddFreeChest").Success);
        Assert.True(DebugConsole.Run("AddFreeWheel").Success);
        Assert.Equal(chests + 1, progression.ChestSupply.FreeRemaining);
        Assert.Equal(spins + 1, progression.WheelSupply.FreeRemaining);

        Assert.True(DebugConsole.Run("ClearCards").Success);
        Assert.Empty(progression.CardsUpgrades);
    }

    [Fact]
    public void A_source_advanced_past_several_intervals_pays_whole_payouts_and_keeps_the_remainder()
    {
        var controller = StartGame();
        var source = new UpgradableCurrencySource { Type = UpgradableCurrencySource.CurrencySourceType.Jeep, BaseGainsPerSecond = [2], GainInterval = 10 };
        // The timer already holds 7 of the 10 seconds, so 25 more make 32: three intervals are
        // paid and 2 seconds remain for the next call.
        var save = new UpgradableCurrencySourceSave { Level = 3, ElapsedTime = 7 };

        var gain = controller.AdvanceCurrencySource(25, source, save, 0, "");

        Assert.Equal(source.ComputeGain(3, 0) * 3, gain); // 32 s: three payouts
        Assert.Equal(2f, save.ElapsedTime, 4);
    }

    [Fact]
    public void The_headquarters_income_follows_its_level_and_advances_its_timer_without_paying()
    {
        var controller = StartGame();
        var source = controller.PassiveIncomeSource!;
        var record = Save.CampaignLevel.PassiveIncomeSave;
        record.Level = 4;
        record.ElapsedTime = 0;
        var balance = controller.SoftCurrencyBalance;

        Assert.Equal(source.ComputeGainPerSecond(4, 0), controller.GetCurrentGPS());
        // From a timer at zero, two and a half intervals pay twice and leave half an interval on
        // the record.
        var gains = controller.AdvanceSCGains(source.GainInterval * 2.5f);

        Assert.Equal(source.ComputeGain(4, 0) * 2, gains);
        Assert.Equal(source.GainInterval * 0.5f, record.ElapsedTime, 3);
        // The call returns the gain but does not add it to the balance; crediting it is left to
        // the caller.
        Assert.Equal(balance, controller.SoftCurrencyBalance);
    }
}
