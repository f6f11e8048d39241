/*
 * Tests the offer that sells missing cards and upgrade currency for hard currency. OpenWithBalance
 * starts the UI, sets the balance and opens the offer with a callback that records answers in a
 * list. From there the tests buy, close, hide, destroy or reopen the popup. The rule behind most
 * of them is that each opening gets exactly one answer, true for a purchase and false for any
 * other end. A tap without enough hard currency is no end: it opens another popup and leaves the
 * offer waiting.
 */
using Korvessa.Engine;
using static Korvessa.Game.PopUpNotEnoughResources;

namespace Korvessa.Game.Tests;

public sealed class PopUpNotEnoughResourcesTests : UiSceneFixture
{
    /// <summary>
    /// Balances in the tests are chosen around this price: 36 is one short, 37 is just enough, and
    /// 100 leaves 63.
    /// </summary>
    private const long Price = 37;
    private readonly List<bool> _answers = [];

    private PopUpNotEnoughResources Popup => Ui.PopUpNotEnoughResources!;

    private CardDefinition RareCard => Controller.CurrentDeck!.GetCardByID("cobra_strike")!;

    /// <summary>
    /// Currency is put before the cards on purpose, since the popup keeps this order on screen but
    /// grants the cards first.
    /// </summary>
    private MissingResource[] UpgradeCurrencyThenCards() =>
        [new MissingResource(PopUpNotEnoughResources.Resources.UpgradeCurrency, 120, null), new MissingResource(PopUpNotEnoughResources.Resources.Card, 3, RareCard)];

    /// <summary>
    /// The balance is set after StartUi, which provides the controller, and before opening, so the
    /// button is first coloured for the right amount.
    /// </summary>
    private void OpenWithBalance(long balance, MissingResource[]? resources = null)
    {
        StartUi();
        Controller.SetHardCurrency(balance);
        Popup.OpenWithResources(Price, _answers.Add, resources ?? UpgradeCurrencyThenCards());
    }

    private string[] Lines() => [.. Popup._spawnedObjects.Select(t => t.text)];

    [Fact]
    public void It_is_built_inactive_under_the_popup_root_over_a_shade_that_takes_presses()
    {
        StartUi();
        Assert.False(Popup.IsOpened);
        Assert.Same(Ui.PopUpRoot!.transform, Popup.transform.parent);
        Assert.True(Popup.sceneObject.GetComponent<Image>() is { raycastTarget: true });
    }

    /// <summary>
    /// The boundary case: 37 against a price of 37 must count as enough and leave 0.
    /// </summary>
    [Fact]
    public void A_balance_exactly_the_price_lights_the_button_and_a_tap_buys_leaving_nothing()
    {
        OpenWithBalance(Price);
        var button = Popup.KVButton!;
        Assert.Equal((ButtonColor.Orange, true), (button.Color, button.Shine));
        var events = new List<string>();
        // Subscribed once the offer is open, so the list is about the purchase and not the setup.
        Controller.OnHardCurrencyUpdate += () => events.Add("hard");
        Controller.OnUpgradeCurrencyUpdate += () => events.Add("upgrade");

        Click(button.Button);
        EngineLoop.Step(Frame); // a spend is announced at the end of the frame

        Assert.Equal(0, Save.HardCurrencyBalance);
        Assert.Equal([true], _answers);
        Assert.False(Popup.IsOpened);
        // Every balance the purchase changed was announced.
        Assert.Contains("hard", events);
        Assert.Contains("upgrade", events);
    }

    /// <summary>
    /// Two orders are checked: the lines follow the order given, while MissingResources and the
    /// grants put the cards first.
    /// </summary>
    [Fact]
    public void Upgrade_currency_shows_first_as_given_and_the_cards_are_granted_first()
    {
        OpenWithBalance(100);
        Assert.Equal(["<sprite name=UpgradeCurrencyIcon>120", "<sprite index=10> 3"], Lines());
        Assert.Equal("<sprite name=HardCurrencyIcon> 37", Popup._hardCurrencyCost!.text);
        Assert.Equal([PopUpNotEnoughResources.Resources.Card, PopUpNotEnoughResources.Resources.UpgradeCurrency], Popup.MissingResources.Select(r => r.Kind));

        var grants = new List<string>();
        void Card(string id) => grants.Add("card " + id);
        Controller.OnUpgradeCurrencyUpdate += () => grants.Add("upgrade currency");
        CardUtility.OnCardUpdated += Card;
        // The card event is static and would keep calling this handler in later tests, so it is
        // removed even if the purchase throws.
        try
        {
            Popup.OnButtonClicked();
        }
        finally
        {
            CardUtility.OnCardUpdated -= Card;
        }

        // Comparing the whole list also proves that each grant was announced just once, and during
        // the click itself, as no frame is stepped.
        Assert.Equal(["card cobra_strike", "upgrade currency"], grants);
        Assert.Equal(120, Controller.CurrentProgressionSave!.UpgradeCurrencyBalance);
        Assert.Equal(3, Controller.CurrentProgressionSave.GetCardUpgrade("cobra_strike")!.Duplicates);
        Assert.Equal(63, Save.HardCurrencyBalance);
    }

    /// <summary>
    /// No frame is stepped between a change and its check. 10 + 27 reaches the price of 37 and
    /// turns the button orange, and 36 turns it grey again.
    /// </summary>
    [Fact]
    public void Earning_hard_currency_while_open_recolours_the_button_at_once()
    {
        OpenWithBalance(10);
        var button = Popup.KVButton!;
        Assert.Equal((ButtonColor.Grey, false), (button.Color, button.Shine));

        Controller.AddHardCurrency(27);
        Assert.Equal((ButtonColor.Orange, true), (button.Color, button.Shine));

        Controller.SetHardCurrency(36);
        Assert.Equal((ButtonColor.Grey, false), (button.Color, button.Shine));
    }

    [Fact]
    public void Short_of_the_price_a_tap_opens_the_hard_currency_popup_on_top_and_this_one_stays_unanswered()
    {
        OpenWithBalance(36);
        Click(Popup.KVButton!.Button);

        var hardCurrency = Ui.PopUpNotEnoughHardCurrency!;
        Assert.True(hardCurrency.IsOpened);
        Assert.Equal([Popup, hardCurrency], Ui.OpenedPopUps);
        // The last sibling is drawn over the others, so this index puts the new popup in front.
        Assert.Equal(Ui.PopUpRoot!.transform.childCount - 1, hardCurrency.transform.GetSiblingIndex());
        Assert.True(Popup.IsOpened);
        Assert.Empty(_answers);
        // The failed tap must take nothing and grant nothing, down to the card having no entry in
        // the save.
        Assert.Equal(36, Save.HardCurrencyBalance);
        Assert.Equal(0, Controller.CurrentProgressionSave!.UpgradeCurrencyBalance);
        Assert.Null(Controller.CurrentProgressionSave.GetCardUpgrade("cobra_strike"));
    }

    /// <summary>
    /// Ways for an offer to end, with the answer each must give. Only buying gives true, and even
    /// hiding or destroying the popup from outside has to tell the caller no.
    /// </summary>
    public static TheoryData<string, bool> Ends => new()
    {
        { "buy", true },
        { "close button", false },
        { "back button", false },
        { "close all", false },
        { "hidden from outside", false },
        { "destroyed", false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Whichever_way_it_closes_it_answers_exactly_once(string end, bool answer)
    {
        OpenWithBalance(100);
        switch (end)
        {
            case "buy": Popup.OnButtonClicked(); break;
            case "close button": Popup.OnCloseButtonClicked(); break;
            case "back button": Popup.CloseWithBackButton(); break;
            case "close all": Ui.CloseAllPopUps(); break;
            // Only the parent is switched off here, so the popup has to notice that it was hidden
            // without any call of its own.
            case "hidden from outside": Ui.PopUpRoot!.SetActive(false); break;
            case "destroyed": EngineObject.DestroyImmediate(Popup.sceneObject); break;
        }

        Assert.Equal([answer], _answers);

        // Whatever follows answers nothing more.
        if (EngineObject.Exists(Popup))
        {
            // The hidden case left the root inactive. It is switched on again so that the closing
            // calls meet a popup that could react.
            Ui.PopUpRoot!.SetActive(true);
            Popup.OnCloseButtonClicked();
            Popup.CloseWithBackButton();
            Ui.CloseAllPopUps();
            EngineObject.DestroyImmediate(Popup.sceneObject);
        }

        Assert.Equal([answer], _answers);
    }

    [Fact]
    public void Hidden_with_the_screen_its_answered_offer_does_not_come_back_to_be_bought_unheard()
    {
        OpenWithBalance(100);
        // Copied to an array because the popup empties its own list when it closes, and the old
        // lines are still needed below.
        var lines = Popup._spawnedObjects.ToArray();
        Ui.PopUpRoot!.SetActive(false);
        Assert.Equal([false], _answers);

        Ui.PopUpRoot.SetActive(true);
        // Gives the destroyed lines the end of a frame to disappear, and the popup a chance to
        // come back if it wrongly would.
        EngineLoop.Step(Frame);

        // The caller heard no: the offer is over, not standing again with nobody to tell of a purchase.
        Assert.False(Popup.IsOpened);
        Assert.DoesNotContain(Popup, Ui.OpenedPopUps);
        Assert.All(lines, line => Assert.False(EngineObject.Exists(line)));
        Assert.False(Popup.KVButton!.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// One popup serves all callers, so a second opening ends the first offer with a no. The
    /// purchase that follows must answer the second caller alone.
    /// </summary>
    [Fact]
    public void Opened_again_while_open_it_answers_the_first_caller_no_and_shows_only_the_new_lines()
    {
        OpenWithBalance(100);
        var second = new List<bool>();
        var firstLines = Popup._spawnedObjects.ToArray();

        Popup.OpenWithResources(5, second.Add, [new MissingResource(PopUpNotEnoughResources.Resources.UpgradeCurrency, 50, null)]);
        Assert.Equal([false], _answers);
        Assert.Equal(["<sprite name=UpgradeCurrencyIcon>50"], Lines());
        EngineLoop.Step(Frame);
        Assert.All(firstLines, line => Assert.False(EngineObject.Exists(line)));

        Popup.OnButtonClicked();
        Assert.Equal([false], _answers);
        Assert.Equal([true], second);
        Assert.Equal(50, Controller.CurrentProgressionSave!.UpgradeCurrencyBalance);
        // Only the 50 currency of the second offer was bought. A card entry here would mean that
        // items of the first offer had been carried over.
        Assert.Null(Controller.CurrentProgressionSave.GetCardUpgrade("cobra_strike"));
    }

    /// <summary>
    /// Each of the two resources gets a line under the spawn root. Closing empties the list at
    /// once, and the objects are gone after the next frame.
    /// </summary>
    [Fact]
    public void Its_lines_live_until_it_closes()
    {
        OpenWithBalance(100);
        var lines = Popup._spawnedObjects.ToArray();
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.Same(Popup._spawnRoot, line.transform.parent));

        Popup.OnCloseButtonClicked();
        EngineLoop.Step(Frame);
        Assert.Empty(Popup._spawnedObjects);
        Assert.All(lines, line => Assert.False(EngineObject.Exists(line)));
    }

    /// <summary>
    /// The first caller's callback opens the popup again while it is still closing. The old offer
    /// must be cleared before the answer goes out, or the clean-up would wipe the new one.
    /// </summary>
    [Fact]
    public void A_caller_reopening_it_from_its_answer_gets_a_fresh_offer()
    {
        StartUi();
        Controller.SetHardCurrency(0);
        var answers = new List<string>();
        Popup.OpenWithResources(Price, bought =>
        {
            answers.Add("first " + bought);
            Popup.OpenWithResources(1, b => answers.Add("second " + b), UpgradeCurrencyThenCards());
        }, UpgradeCurrencyThenCards());

        Popup.OnCloseButtonClicked();
        // The second callback must not have run, since its offer is still open.
        Assert.Equal(["first False"], answers);
        Assert.True(Popup.IsOpened);
        Assert.Equal(1, Popup.Price);
        // Two lines are those of the new offer alone; leftovers from the first would make it four.
        Assert.Equal(2, Popup._spawnedObjects.Count);
    }
}
