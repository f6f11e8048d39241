/*
 * Drives the card upgrade popup through its public calls and fields and checks what it shows, what
 * an upgrade costs and what closing leaves behind. A typical test starts the popup, gives the
 * player a card with a level, copies and balance through Own, opens the popup on that card and
 * clicks. A click with both costs covered upgrades at once; a click short of either opens the
 * shortage popup, whose answer comes back through OnShortageAnswered. Results are read from the
 * live upgrade record, the controller's balances and the sent events, often after one engine frame
 * so that deferred work has run.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// The numbers recur across the tests: Kevlar at level 1 needs 2 copies and 20 upgrade currency,
/// and SupplyRuns at level 3 needs 8 copies and 200. Changing those costs in the deck breaks the
/// expected texts, prices and leftovers below together.
/// </summary>
public sealed class PopUpCardUpgradeTests : PopUpCardUpgradeFixture
{
    /// <summary>
    /// Valid colours a cost that is covered, Invalid one that is short. Equality counts as covered:
    /// 20/20 is expected in Valid, 19/20 in Invalid.
    /// </summary>
    private const string Valid = "#B5FF07", Invalid = "#DB2F31", Uc = "<sprite name=UpgradeCurrencyIcon>";

    /// <summary>A card's state (level 0: not owned) and what the popup must show for it (null instruction or costs: hidden).</summary>
    public sealed record Shown(string Id, int Level, int Copies, long Balance, string Subtitle, string? Instruction, string Power, bool ButtonShown,
        ButtonColor Colour, string? CopiesText = null, string? BalanceText = null);

    /// <summary>
    /// The rows separate the two costs. "Copies short" has its currency covered at 200/200 but 5 of
    /// 8 copies, and the button is still grey, so one shortfall is enough. A maxed card hides its
    /// button yet keeps it green, which is why colour and visibility are separate columns.
    /// </summary>
    public static TheoryData<string, Shown> States => new()
    {
        { "not owned", new(Kevlar, 0, 0, 500, "To Find", "Get it in Chests", "+8%", false, ButtonColor.Grey) },
        { "exactly covered", new(Kevlar, 1, 2, 20, "Level 1", "Upgrade Now", "+8% <sprite name=NextArrow> <color=green>+12%</color>", true, ButtonColor.Green,
            $"<color={Valid}>2/2</color> <sprite index=9>", $"<color={Valid}>20/20</color>{Uc}") },
        { "one short of each", new(Kevlar, 1, 1, 19, "Level 1", "Upgrade Now", "+8% <sprite name=NextArrow> <color=green>+12%</color>", true, ButtonColor.Grey,
            $"<color={Invalid}>1/2</color> <sprite index=9>", $"<color={Invalid}>19/20</color>{Uc}") },
        { "copies short", new(SupplyRuns, 3, 5, 200, "Level 3", "Upgrade Now", "+40% <sprite name=NextArrow> <color=green>+50%</color>", true, ButtonColor.Grey,
            $"<color={Invalid}>5/8</color> <sprite index=10>", $"<color={Valid}>200/200</color>{Uc}") },
        { "maxed", new(FragGrenades, 6, 40, 5000, "Level 6", null, "Maxed", false, ButtonColor.Green) },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_popup_shows_the_cards_state_its_costs_and_whether_it_can_be_upgraded(string when, Shown s)
    {
        var popup = StartPopup();
        // The balance is set separately because Own is skipped for level 0, and a card that is not
        // owned must have no upgrade record at all.
        Controller.SetUpgradeCurrency(s.Balance);
        if (s.Level > 0) Own(s.Id, s.Level, s.Copies, s.Balance);
        popup.Open(Card(s.Id));

        // The row's name is passed as the failure message, so a failing case can be told from the
        // others.
        Assert.True(popup.IsOpened, when);
        Assert.Equal(s.Subtitle, popup._subTitleText!.text);
        // A null instruction means the label's object is inactive; its text is then left
        // unchecked, since a hidden label may hold anything.
        Assert.Equal(s.Instruction is not null, popup._instructionText!.sceneObject.activeSelf);
        if (s.Instruction is not null) Assert.Equal(s.Instruction, popup._instructionText.text);
        Assert.Equal(s.Power, popup._powerText!.text);
        Assert.Equal(s.ButtonShown, popup.Button!.sceneObject.activeSelf);
        Assert.Equal(s.Colour, popup.Button.Color);
        Assert.True(popup._upgradableRoot!.activeSelf);
        // Despite its name, _nonUpgradableRoot is expected active in just the rows that have cost
        // texts, while _upgradableRoot is active in all of them, maxed and not owned included.
        Assert.Equal(s.CopiesText is not null, popup._nonUpgradableRoot!.activeSelf);
        if (s.CopiesText is not null) Assert.Equal(s.CopiesText, popup._duplicatesText!.text);
        if (s.BalanceText is not null) Assert.Equal(s.BalanceText, popup._ucText!.text);
    }

    [Fact]
    public void Long_costs_and_powers_shrink_to_fit_their_pills_and_short_ones_keep_their_size()
    {
        const string convoy = "golden_convoy"; // doubles with every level
        var popup = StartPopup();
        // The first opening uses small numbers to record the labels' normal font sizes.
        Own(convoy, 1, 2, 20);
        popup.Open(Card(convoy));
        // ToArray reads the sizes now. A lazy query would read them at the final assertion
        // instead, compare the labels with themselves and pass whatever had happened.
        var sizes = Labels(popup).Select(l => l.fontSize).ToArray();

        Own(convoy, 40, 12345678, 12345678);
        popup.Open(Card(convoy));
        // Layout has to be brought up to date first, otherwise the rectangles and preferred sizes
        // measured below could be stale.
        Canvas.ForceUpdateCanvases();
        foreach (var label in Labels(popup))
        {
            var room = label.rectTransform.rect;
            // Half a unit of tolerance absorbs rounding in the text measurement. The label's text
            // is the message, so a failure shows which string overflowed.
            Assert.True(label.preferredWidth <= room.width + 0.5f && label.preferredHeight <= room.height + 0.5f, label.text);
        }

        // Going back to the first values proves that shrinking is undone on the next opening; a
        // size reduced from the previous one would stay small.
        Own(convoy, 1, 2, 20);
        popup.Open(Card(convoy));
        Assert.Equal(sizes, Labels(popup).Select(l => l.fontSize));
    }

    /// <summary>
    /// The order is fixed because the sizes are compared by position. The popup must already be
    /// built, as its label fields are assumed to be set.
    /// </summary>
    private static Text[] Labels(PopUpCardUpgrade popup) => [popup._duplicatesText!, popup._ucText!, popup._powerText!];

    [Fact]
    public void Opening_shows_the_name_the_description_and_the_rarity_in_its_colour_scheme()
    {
        var popup = StartPopup();
        var card = Card(SupplyRuns);
        popup.Open(card);

        // Colours and sprites are compared with the scheme the UI itself returns for Rare, so
        // restyling a scheme does not break the test while picking the wrong scheme does.
        var scheme = Ui.GetColorScheme(CardDefinition.RarityLevel.Rare);
        Assert.Equal("Supply Runs", popup._titleText!.text);
        Assert.Equal("Free soldiers arrive more often.", popup._descText!.text);
        Assert.Equal("Rare", popup._rarityText!.text);
        Assert.Equal(scheme.NameTextColor, popup._rarityText.color);
        Assert.Same(scheme.HeaderSprite, popup._header!.sprite);
        Assert.Equal((scheme.Glow1, scheme.Glow2), (popup._glow1!.color, popup._glow2!.color));
        Assert.NotNull(popup.CardTile);
        // The tile is parented to the placeholder, which is also where the test for reopening
        // counts tiles.
        Assert.Same(popup._cardPlaceholder, popup.CardTile.transform.parent);
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.Contains(popup, Ui.OpenedPopUps);
    }

    /// <summary>
    /// Only a forced card equal to the opened one hides the close button: Kevlar forced on Kevlar
    /// hides it, while another card or null leaves it shown.
    /// </summary>
    [Theory]
    [InlineData(Kevlar, false)]
    [InlineData(SupplyRuns, true)]
    [InlineData(null, true)]
    public void While_the_tutorial_forces_the_card_the_popup_has_no_close_button(string? forced, bool closeShown)
    {
        var popup = StartPopup();
        // Set before Open, because the close button is checked straight after opening, with no
        // frame in between.
        Level.ForcedCard = forced;
        popup.Open(Card(Kevlar));
        Assert.Equal(closeShown, popup._closeButton!.activeSelf);
    }

    [Fact]
    public void With_exactly_the_copies_and_the_currency_a_click_upgrades_at_once_and_leaves_nothing()
    {
        var popup = StartPopup();
        // Own hands back the live record, so the level and copies read after the click are the
        // upgraded ones. Here 2 - 2 copies and 20 - 20 currency leave zero of each.
        var upgrade = Own(Kevlar, 1, 2, 20);
        popup.Open(Card(Kevlar));
        // Events sent while starting and opening are dropped, so the checks on the sent events see
        // only what the click caused.
        Hub.Sent.Clear();

        popup.OnButtonClicked();

        // Checked before a frame is stepped: level, copies and balance must change within the
        // click itself.
        Assert.Equal((2, 0, 0L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.False(Shortage.IsOpened);
        Assert.True(popup.UpgradePageRoot!.activeSelf);
        var sent = Assert.Single(Upgrades);
        // The reported level is the one reached, 2, not the one upgraded from.
        Assert.Equal((Kevlar, 2, "PopUpUpgrade"), (sent.Parameters!["ID"], sent.Parameters["Level"], sent.Parameters["From"]));
        Assert.Contains(Hub.Sent, e => e.Key == "CardUpgrade:" + Kevlar + ":2:PopUpUpgrade");
        // The details show the next step at once, under the page.
        Assert.Equal("Level 2", popup._subTitleText!.text);

        // The important save is written in the next frame, the currency already taken.
        EngineLoop.Step(Frame);
        // Reading the file back tests what was written to disk; the objects in memory were already
        // checked above. A save holding the new level with the old balance would give the player a
        // free upgrade.
        var saved = JSONUtils.LoadJson<KVSave>("save.json")!.CampaignProgression.GetCardUpgrade(Kevlar)!;
        Assert.Equal((2, 0), (saved.Level, saved.Duplicates));
        Assert.Equal(0, JSONUtils.LoadJson<KVSave>("save.json")!.CampaignProgression.UpgradeCurrencyBalance);
    }

    [Fact]
    public void Paying_for_an_upgrade_tells_the_upgrade_currency_listeners()
    {
        var popup = StartPopup();
        // 50 - 20 leaves 30, a remainder that tells paying the cost apart from emptying the
        // balance.
        Own(Kevlar, 1, 2, 50);
        popup.Open(Card(Kevlar));
        var told = 0;
        // Subscribed only after Own and Open, so that balance changes made by the setup are not
        // counted.
        Controller.OnUpgradeCurrencyUpdate += () => told++;

        popup.OnButtonClicked();
        EngineLoop.Step(Frame);

        Assert.Equal(30, Controller.UpgradeCurrencyBalance);
        // The frame stepped before this lets a deferred second notification show up as well; one
        // payment must tell listeners exactly once.
        Assert.Equal(1, told);
    }

    [Fact]
    public void Tiles_redrawn_by_an_upgrade_see_its_upgrade_currency_already_paid()
    {
        var popup = StartPopup();
        // After the upgrade: level 2 with 4 of the 4 copies it needs, but 49 of the 50 upgrade currency.
        Own(Kevlar, 1, 6, 69);
        // The popup is reached through the list here so that two tiles of the same card exist at
        // once, the list's and the popup's own, and both are redrawn by the upgrade.
        Ui.PopUpCardList!.Open();
        var listTile = Ui.PopUpCardList.GetCardUI(Kevlar)!;
        listTile.OnClick();
        Assert.Same(Card(Kevlar), popup.Card);

        popup.OnButtonClicked();
        // Gives the indicator time to move. A tile redrawn while the balance still read 69 would
        // have seen 69 against 50 and taken the next upgrade as affordable.
        Run(0.3f);

        Assert.Equal(49, Controller.UpgradeCurrencyBalance);
        foreach (var tile in new[] { listTile, popup.CardTile! })
        {
            // The indicator stays on because the copies suffice (4 of 4), but it must rest at 0
            // because the currency is one short.
            Assert.True(tile.UpgradableIndicator!.activeSelf);
            Assert.Equal(0f, tile.UpgradableIndicatorObjTransform!.anchoredPosition.Y);
        }
    }

    [Fact]
    public void A_maxed_card_costs_nothing_and_says_so()
    {
        var popup = StartPopup();
        // Plenty of copies and currency, so a refusal can only come from the card being at its
        // last level.
        var upgrade = Own(FragGrenades, 6, 40, 5000);
        popup.Open(Card(FragGrenades));
        Hub.Sent.Clear();

        popup.OnButtonClicked();
        // Called directly as well, because the click alone would not show that the upgrade method
        // itself refuses a maxed card.
        var played = popup.TryUpgradeCardWithAnim(Card(FragGrenades), upgrade, "DropZone", null);
        EngineLoop.Step(Frame);

        Assert.False(played);
        Assert.Equal((6, 40, 5000L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.Null(popup.UpgradePageTile);
        Assert.False(Shortage.IsOpened);
        Assert.Empty(Upgrades);
        Assert.Equal("Maxed", popup._powerText!.text);
    }

    [Fact]
    public void A_card_not_owned_offers_nothing_to_buy_and_a_purchase_answered_after_closing_is_kept_unspent()
    {
        var popup = StartPopup();
        Controller.SetUpgradeCurrency(500);
        popup.Open(Card(Kevlar));
        popup.OnButtonClicked();
        Assert.False(Shortage.IsOpened);
        Assert.Null(Progression.GetCardUpgrade(Kevlar));

        // The card becomes affordable only now, so the answer below would have everything it needs
        // to upgrade. The popup being closed is what must stop it.
        var upgrade = Own(Kevlar, 1, 2, 20);
        popup.Close();
        popup.OnShortageAnswered(true);
        EngineLoop.Step(Frame);
        Assert.Equal((1, 2, 20L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.Empty(Upgrades);
    }

    /// <summary>
    /// Prices add up per entry: 2 missing Kevlar copies cost 10, 3 missing SupplyRuns copies cost
    /// 30 and 120 currency costs 12. At that rate 15 currency would be 1.5, and the expected price
    /// is 2. A card with nothing missing gives no entries and a price of 0.
    /// </summary>
    public static TheoryData<string, int, int, long, (PopUpNotEnoughResources.Resources, long, string?)[], long> Shortages => new()
    {
        // card, level, copies, balance → entries in order (kind, amount, card id), price
        { Kevlar, 1, 2, 5, [(PopUpNotEnoughResources.Resources.UpgradeCurrency, 15, null)], 2 },
        { Kevlar, 1, 0, 20, [(PopUpNotEnoughResources.Resources.Card, 2, Kevlar)], 10 },
        { SupplyRuns, 3, 5, 80, [(PopUpNotEnoughResources.Resources.UpgradeCurrency, 120, null), (PopUpNotEnoughResources.Resources.Card, 3, SupplyRuns)], 12 + 30 },
        { SupplyRuns, 3, 8, 200, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Shortages))]
    public void What_is_missing_comes_upgrade_currency_first_then_copies_priced_by_the_controller(string id, int level, int copies, long balance,
        (PopUpNotEnoughResources.Resources, long, string?)[] expected, long price)
    {
        // Only the started scene is needed, since GetShortage is static and receives the card,
        // record, deck and controller as arguments.
        StartPopup();
        var upgrade = Own(id, level, copies, balance);

        var shortage = PopUpCardUpgrade.GetShortage(Card(id), upgrade, Controller.CurrentDeck!, Controller);

        Assert.Equal(price, shortage.Price);
        // The sequences are compared element by element, so the order of the entries is tested
        // too. Currency entries carry no card, hence the null ID.
        Assert.Equal(expected, shortage.Missing.Select(m => (m.Kind, m.Amount, m.Card?.ID)));
    }

    /// <summary>
    /// The rows are currency short alone, copies short alone, and both short.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(0, 20)]
    [InlineData(0, 0)]
    public void A_click_short_of_either_cost_offers_the_shortage_and_changes_nothing(int copies, long balance)
    {
        var popup = StartPopup();
        var upgrade = Own(Kevlar, 1, copies, balance);
        popup.Open(Card(Kevlar));
        Hub.Sent.Clear();

        popup.OnButtonClicked();
        EngineLoop.Step(Frame);

        Assert.True(Shortage.IsOpened);
        Assert.Equal((1, copies, balance), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.Empty(Upgrades);
    }

    [Fact]
    public void Buying_both_shortfalls_through_the_shortage_popup_upgrades_the_card_and_leaves_nothing_over()
    {
        var popup = StartPopup();
        var card = Card(SupplyRuns);
        var upgrade = Own(SupplyRuns, 3, 5, 80);
        // The price is 42, so 50 leaves the 8 checked at the end.
        Controller.SetHardCurrency(50);
        popup.Open(card);

        popup.OnButtonClicked();
        Assert.Equal(12 + 30, Shortage.Price);
        Assert.Equal(
            [
                PopUpNotEnoughResources.LineText(new(PopUpNotEnoughResources.Resources.UpgradeCurrency, 120, null)),
                PopUpNotEnoughResources.LineText(new(PopUpNotEnoughResources.Resources.Card, 3, card)),
            ],
            Shortage._spawnedObjects.Select(t => t.text));
        // Buying grants 120 currency and 3 copies, which makes 200 and 8, exactly the cost; the
        // answer to the upgrade popup then spends them all.
        Shortage.OnButtonClicked();
        EngineLoop.Step(Frame);

        Assert.False(Shortage.IsOpened);
        Assert.Equal((4, 0, 0L, 8L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance, Controller.HardCurrencyBalance));
        Assert.True(popup.UpgradePageRoot!.activeSelf);
        Assert.True(popup.IsOpened);
    }

    [Fact]
    public void Closing_the_shortage_popup_without_buying_changes_nothing()
    {
        var popup = StartPopup();
        var upgrade = Own(SupplyRuns, 3, 5, 80);
        Controller.SetHardCurrency(50);
        popup.Open(Card(SupplyRuns));

        popup.OnButtonClicked();
        Shortage.OnCloseButtonClicked();
        EngineLoop.Step(Frame);

        // The 50 hard currency is included so that a price taken on closing would be caught.
        Assert.Equal((3, 5, 80L, 50L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance, Controller.HardCurrencyBalance));
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.True(popup.IsOpened);
        Assert.Empty(Upgrades);
    }

    [Fact]
    public void After_a_purchase_the_card_is_upgraded_and_only_its_cost_is_taken()
    {
        var popup = StartPopup();
        var upgrade = Own(SupplyRuns, 3, 5, 80);
        popup.Open(Card(SupplyRuns));
        popup.OnButtonClicked();

        // What the shortage popup does when the player buys: it grants what was missing, then answers.
        Controller.AddUpgradeCurrency(120);
        Controller.GainCard(SupplyRuns, 3);
        // The order matters: the answer must follow the grants, because the popup checks both
        // costs again when it is told of a purchase.
        popup.OnShortageAnswered(true);
        EngineLoop.Step(Frame);

        Assert.Equal((4, 0, 0L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.True(popup.UpgradePageRoot!.activeSelf);
        Assert.Equal("PopUpUpgrade", Assert.Single(Upgrades).Parameters!["From"]);
    }

    /// <summary>
    /// The first row is a refusal. The others claim a purchase that granted nothing, only currency
    /// (200 of 200 but 5 of 8 copies) or only copies (8 of 8 but 80 of 200), so the flag alone must
    /// not upgrade the card.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 120, 0)]
    [InlineData(true, 0, 3)]
    public void Without_a_purchase_that_covers_both_costs_nothing_changes(bool bought, long granted, int copies)
    {
        var popup = StartPopup();
        var upgrade = Own(SupplyRuns, 3, 5, 80);
        popup.Open(Card(SupplyRuns));
        popup.OnButtonClicked();

        if (granted > 0) Controller.AddUpgradeCurrency(granted);
        if (copies > 0) Controller.GainCard(SupplyRuns, copies);
        popup.OnShortageAnswered(bought);
        EngineLoop.Step(Frame);

        // Whatever was granted stays with the player: a partial purchase is neither spent nor
        // taken back.
        Assert.Equal((3, 5 + copies, 80 + granted), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.Empty(Upgrades);
    }

    [Fact]
    public void Closing_lets_go_of_the_tile_and_ends_an_upgrade_page_still_up_with_one_answer()
    {
        var popup = StartPopup();
        var card = Card(Kevlar);
        var upgrade = Own(Kevlar, 1, 2, 0);
        popup.Open(card);
        // Both tiles are kept in locals because the popup drops its own references on closing.
        var tile = popup.CardTile;
        var answers = 0;
        // Called directly rather than through a click, as the balance is 0 and a click would open
        // the shortage popup instead.
        popup.UpgradeCardWithAnim(card, upgrade, "DropZone", () => answers++);
        var pageTile = popup.UpgradePageTile;

        Ui.CloseAllPopUps();
        EngineLoop.Step(Frame);

        Assert.False(popup.IsOpened);
        Assert.DoesNotContain(popup, Ui.OpenedPopUps);
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.Equal(1, answers);
        Assert.Null(popup.CardTile);
        Assert.Null(popup.UpgradePageTile);
        // The kept references convert to false only if the engine objects were destroyed; the null
        // properties above show merely that the popup forgot them.
        Assert.False(tile);
        Assert.False(pageTile);

        // The page's timeline died with it: nothing comes back later.
        Run(2f);
        Assert.False(popup.UpgradePageRoot.activeSelf);
        Assert.Equal(1, answers);
    }

    [Fact]
    public void The_popup_is_built_closed_under_the_popup_root_and_while_open_takes_every_press_off_the_board()
    {
        var popup = StartPopup();
        Assert.False(popup.IsOpened);
        Assert.Same(Ui.PopUpRoot!.transform, popup.transform.parent);

        popup.Open(Card(Kevlar));
        Canvas.ForceUpdateCanvases();
        // Two opposite corners, 5 pixels in, and the centre: a press near the edges must hit the
        // popup too, not only one on its panel.
        foreach (var point in new[] { new Vector2(5f, 5f), new Vector2(Screen.width / 2f, Screen.height / 2f), new Vector2(Screen.width - 5f, Screen.height - 5f) })
        {
            var hit = EventSystem.Raycast(point);
            Assert.NotNull(hit);
            Assert.True(hit.transform.IsChildOf(popup.transform), "pressed " + hit.sceneObject.name);
        }
    }

    [Fact]
    public void Opening_again_keeps_one_tile()
    {
        var popup = StartPopup();
        popup.Open(Card(Kevlar));
        var first = popup.CardTile;
        popup.Open(Card(SupplyRuns));
        EngineLoop.Step(Frame);

        Assert.False(first);
        // Inactive tiles are included in the search, so an old tile that was merely hidden would
        // be counted; destroyed ones are filtered out.
        Assert.Single(popup._cardPlaceholder!.GetComponentsInChildren<CardUI>(true), t => EngineObject.Exists(t));
    }
}
