/*
 * Drives the popup through which a drop zone's card is brought to the required level and the zone
 * is then automated. Tests set the balances and the card's level, open the popup on a zone, then
 * read its widgets or invoke the main button's click. That click leads to one of three places: the
 * shortage popup when something is missing, the upgrade page when the needs are covered, or
 * automation when the level is reached. StartUi has to run before Popup or Shortage is touched,
 * because both are read from the Ui it prepares.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpDropZoneAutomationTests : DropZoneButtonFixture
{
    /// <summary>
    /// Red marks a need that is not met, while a met one is white. The two tags are rich text,
    /// compared as raw strings with the label's text.
    /// </summary>
    private const string Red = "#DB2F31", Uc = "<sprite name=UpgradeCurrencyIcon>", CommonTag = "<sprite index=9>";

    private PopUpDropZoneAutomation Popup => Ui.PopUpDropZoneAutomation!;

    private PopUpNotEnoughResources Shortage => Ui.PopUpNotEnoughResources!;

    /// <summary>
    /// A card's state for a zone (level 0: not owned) and what the popup shows: the ticks, the power line, the
    /// main button (null: hidden) and its colour, the needs (null copies: hidden) and the currency line.
    /// </summary>
    public sealed record Shown(int Required, int Level, int Copies, long Balance, bool BlockHC, bool OwnedTick, bool LevelTick, bool Power,
        string? Button, ButtonColor Colour, string? CopiesText, bool UcLine, string? UcText = null);

    /// <summary>
    /// The rows sit on the edges of the rules. From level 2 to 3 the card needs 4 copies and 50
    /// currency, so 4/4 with 50/50 is green, and 3/4 with 49/50 is grey. A card not owned shows 0/1
    /// copies and, when level 3 is needed, a currency need of 20. Barring hard currency hides the
    /// button only where something is short. Spaces count: one before the sprite tag when not
    /// owned, two when owned.
    /// </summary>
    public static TheoryData<string, Shown> States => new()
    {
        { "level 1 needed, not owned", new(1, 0, 0, 500, false, false, false, true, "Upgrade", ButtonColor.Grey,
            $"<color={Red}>0/1</color> {CommonTag}", false) },
        { "level 3 needed, at level 3", new(3, 3, 0, 0, false, true, true, false, "Automate", ButtonColor.Green, null, false) },
        { "level 3 needed, at level 2 with both", new(3, 2, 4, 50, false, true, false, true, "Upgrade", ButtonColor.Green,
            $"<color=white>4/4</color>  {CommonTag}", true, $"<color=white>50/50</color> {Uc}") },
        { "level 3 needed, at level 2, both short", new(3, 2, 3, 49, false, true, false, true, "Upgrade", ButtonColor.Grey,
            $"<color={Red}>3/4</color>  {CommonTag}", true, $"<color={Red}>49/50</color> {Uc}") },
        { "short while hard currency is barred", new(3, 2, 3, 50, true, true, false, true, null, ButtonColor.Grey,
            $"<color={Red}>3/4</color>  {CommonTag}", true) },
        { "covered while hard currency is barred", new(3, 2, 4, 50, true, true, false, true, "Upgrade", ButtonColor.Green,
            $"<color=white>4/4</color>  {CommonTag}", true) },
        { "not owned while hard currency is barred", new(3, 0, 0, 500, true, false, false, true, null, ButtonColor.Grey,
            $"<color={Red}>0/1</color> {CommonTag}", true, $"<color=white>500/20</color> {Uc}") },
    };

    /// <summary>
    /// The row's label is passed only to the first assertion as its failure message. The remaining
    /// checks depend on which values of the row are null, because a hidden part has no text worth
    /// comparing.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void The_popup_shows_the_two_conditions_and_the_way_to_meet_them(string when, Shown s)
    {
        StartUi();
        // Rows at level 0 skip Own, so the balance has to be set here for them. Own gets the same
        // balance again for the others.
        Controller.SetUpgradeCurrency(s.Balance);
        if (s.Level > 0) Own(WolfPack, s.Level, s.Copies, s.Balance);
        // Set before Open, since nothing later in the test makes the popup work out its button
        // again.
        Level.BlockHCForMissingResources = s.BlockHC;
        Popup.Open(Zone(requiredLevel: s.Required), null);

        Assert.True(Popup.IsOpened, when);
        Assert.Equal((s.OwnedTick, s.LevelTick, s.Power), (Popup._rarityConditionCheck!.activeSelf, Popup._levelConditionCheck!.activeSelf, Popup._powerDisplayer!.activeSelf));
        // The button is hidden through its parent row, so the row's own active flag is the one to
        // check.
        var row = Popup.MainButton!.transform.parent!.sceneObject;
        Assert.Equal(s.Button is not null, row.activeSelf);
        // With a null label the colour is not compared either, so the Grey in those rows is only
        // filler.
        if (s.Button is not null) Assert.Equal((s.Button, s.Colour), (Popup._buttonText!.text, Popup.MainButton.Color));
        Assert.Equal(s.CopiesText is not null, Popup._needUpgradeRoot!.activeSelf);
        if (s.CopiesText is not null) Assert.Equal(s.CopiesText, Popup._upgradeButtonDuplicatesText!.text);
        // The currency line is checked only when the needs are shown. A row may expect the line
        // without naming its text, as both rows at level 2 with hard currency barred do.
        if (s.CopiesText is not null) Assert.Equal(s.UcLine, Popup._ucRoot!.activeSelf);
        if (s.UcText is not null) Assert.Equal(s.UcText, Popup._upgradeCurrencyText!.text);
    }

    [Fact]
    public void The_popup_waits_closed_under_the_popup_root_over_a_shade_that_takes_every_press()
    {
        StartUi();
        Assert.Same(Ui.PopUpRoot!.transform, Popup.transform.parent);
        Assert.False(Popup.IsOpened);
        // The image on the popup's own object is the shade. As a raycast target it catches presses
        // that would otherwise reach the screen behind.
        Assert.True(Popup.GetComponent<Image>()!.raycastTarget);
        Assert.True(Popup.MainButton!.Shine);
    }

    /// <summary>
    /// The card is at level 2 and the zone asks for 3, so the power line must join the values of
    /// levels 2 and 3 with an arrow.
    /// </summary>
    [Fact]
    public void Opening_shows_the_card_its_zone_texts_and_its_power_now_and_next()
    {
        StartUi();
        Own(WolfPack, 2, 0, 0);
        Popup.Open(Zone(requiredLevel: 3), null);

        Assert.Equal("Automate Wolf dropzone", Popup._titleText!.text);
        Assert.Equal("Wolf Pack will automatically collect this Drop Zone supplies", Popup._subTitleText!.text);
        Assert.Equal(("Common", "Level 3"), (Popup._rarityText!.text, Popup._requiredLevelText!.text));
        var card = Card(WolfPack);
        Assert.Equal(card.GetUpgradeString(2) + " <sprite name=NextArrow> <color=#B5FF07>" + card.GetUpgradeString(3) + "</color>", Popup._multiplierText!.text);
        // Sprite and glows are compared with the scheme the UI returns for Common, so a change of
        // palette does not break the test.
        var scheme = Ui.GetColorScheme(CardDefinition.RarityLevel.Common);
        Assert.Same(scheme.HeaderSprite, Popup._headerImage!.sprite);
        Assert.Equal((scheme.Glow1, scheme.Glow2), (Popup._glow1!.color, Popup._glow2!.color));
        Assert.NotNull(Popup.CardTile);
        Assert.Same(Popup._cardPlaceHolder, Popup.CardTile.transform.parent);
        Assert.Contains(Popup, Ui.OpenedPopUps);
    }

    /// <summary>
    /// The caller's callback is counted over two openings. The first ends by the close button and
    /// the second by closing all popups, so the total must go from 1 to 2.
    /// </summary>
    [Fact]
    public void Closing_any_way_drops_the_tile_and_answers_the_caller_once()
    {
        StartUi();
        var zone = Zone();
        var answers = 0;
        Popup.Open(zone, () => answers++);
        var tile = Popup.CardTile!;
        Popup.OnCloseButtonClicked();
        Assert.Equal(1, answers);
        Assert.False(Popup.IsOpened);
        Assert.Null(Popup.CardTile);
        // The popup lets go of its tile at once, but the object itself is gone only after the
        // frame has been stepped.
        EngineLoop.Step(Frame);
        Assert.False(EngineObject.Exists(tile));

        Popup.Open(zone, () => answers++);
        Ui.CloseAllPopUps();
        // The popup is already closed here, so this extra Close must not raise the count to 3.
        Popup.Close();
        Assert.Equal(2, answers);
    }

    /// <summary>
    /// A zone at level 1 needs only ownership. The currency balance is 0 on purpose: the offer must
    /// still list one card and nothing else.
    /// </summary>
    [Fact]
    public void With_level_1_needed_and_the_card_not_owned_one_card_is_sold_and_then_the_zone_can_be_automated()
    {
        StartUi();
        Controller.SetUpgradeCurrency(0);
        Controller.SetHardCurrency(10_000);
        Popup.Open(Zone(requiredLevel: 1), null);
        Assert.False(Popup._ucRoot!.activeSelf);

        Popup.MainButton!.Button!.onClick.Invoke();

        Assert.True(Shortage.IsOpened);
        var sold = Assert.Single(Shortage.MissingResources);
        Assert.Equal((PopUpNotEnoughResources.Resources.Card, 1L, WolfPack), (sold.Kind, sold.Amount, sold.Card!.ID));
        // The expected price comes from the controller's own price method, so the test checks
        // which items are charged and not a fixed tariff.
        Assert.Equal(Controller.GetHCPriceForCard(1, CardDefinition.RarityLevel.Common), Shortage.Price);

        Shortage.OnButtonClicked();

        var owned = Progression.GetCardUpgrade(WolfPack)!;
        // Buying one card gives level 1 with one duplicate. No upgrade follows, because level 1
        // already satisfies the zone, and so the upgrade popup must stay closed.
        Assert.Equal((1, 1), (owned.Level, owned.Duplicates));
        Assert.Equal("Automate", Popup._buttonText!.text);
        Assert.Equal(ButtonColor.Green, Popup.MainButton.Color);
        Assert.False(Ui.PopUpCardUpgrade!.IsOpened);
    }

    /// <summary>
    /// The upgrade from level 2 to 3 costs 4 copies and 50 currency, so 4 copies and 70 currency
    /// leave 0 and 20. Nothing is short and no offer may appear.
    /// </summary>
    [Fact]
    public void With_enough_of_both_an_upgrade_spends_the_currency_plays_the_upgrade_page_and_then_offers_automation()
    {
        StartUi();
        var upgrade = Own(WolfPack, 2, 4, 70);
        Popup.Open(Zone(requiredLevel: 3), null);
        // Cleared after opening, so the event found later can only come from the click or what
        // follows it.
        Hub.Sent.Clear();

        Popup.MainButton!.Button!.onClick.Invoke();

        Assert.Equal((3, 0, 20L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.False(Shortage.IsOpened);
        var page = Ui.PopUpCardUpgrade!;
        Assert.True(page.UpgradePageRoot!.activeSelf);
        Assert.Contains(Hub.Sent, e => e.Key == "CardUpgrade:" + WolfPack + ":3:DropZone");

        // The upgrade page gets two seconds to play before it is clicked away. The drop zone popup
        // has to be open afterwards and already offer the next step.
        Run(2f);
        page.OnUpgradePageClicked();

        Assert.False(page.IsOpened);
        Assert.True(Popup.IsOpened);
        Assert.Equal("Automate", Popup._buttonText!.text);
        Assert.True(Popup._levelConditionCheck!.activeSelf);
    }

    /// <summary>
    /// With 1 of 4 copies and 30 of 50 currency, the offer must hold exactly the gaps, 3 copies and
    /// 20 currency. The price is the sum of both parts.
    /// </summary>
    [Fact]
    public void What_an_owned_card_lacks_is_sold_for_hard_currency_and_the_upgrade_follows_the_purchase()
    {
        StartUi();
        var upgrade = Own(WolfPack, 2, 1, 30);
        Controller.SetHardCurrency(10_000);
        Popup.Open(Zone(requiredLevel: 3), null);

        Popup.MainButton!.Button!.onClick.Invoke();

        Assert.Equal([(PopUpNotEnoughResources.Resources.Card, 3L), (PopUpNotEnoughResources.Resources.UpgradeCurrency, 20L)],
            Shortage.MissingResources.Select(r => (r.Kind, r.Amount)));
        Assert.Equal(Controller.GetHCPriceForUpgradeCurrency(new HugeNumber(20)) + Controller.GetHCPriceForCard(3, CardDefinition.RarityLevel.Common), Shortage.Price);

        Shortage.OnButtonClicked();

        // The purchase and the upgrade happen in one go: 1 + 3 - 4 copies and 30 + 20 - 50
        // currency both end at 0, with no second click on the main button.
        Assert.Equal((3, 0, 0L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance));
        Assert.True(Ui.PopUpCardUpgrade!.UpgradePageRoot!.activeSelf);
    }

    /// <summary>
    /// Unlike a zone at level 1, this one needs the card upgraded, so the offer covers the first
    /// upgrade as well. With 5 currency in hand the gap is 20 - 5 = 15.
    /// </summary>
    [Fact]
    public void A_card_not_owned_for_a_zone_needing_more_than_level_1_is_sold_with_the_copies_its_first_upgrade_takes()
    {
        StartUi();
        Controller.SetUpgradeCurrency(5);
        Controller.SetHardCurrency(10_000);
        Popup.Open(Zone(requiredLevel: 3), null);

        Popup.MainButton!.Button!.onClick.Invoke();

        // Level 1 takes 2 copies and 20 upgrade currency: both are sold, never a lone copy.
        Assert.Equal([(PopUpNotEnoughResources.Resources.Card, 2L), (PopUpNotEnoughResources.Resources.UpgradeCurrency, 15L)],
            Shortage.MissingResources.Select(r => (r.Kind, r.Amount)));

        Shortage.OnButtonClicked();

        var owned = Progression.GetCardUpgrade(WolfPack)!;
        // The card ends at level 2 with both amounts used up. That is still one level below what
        // the zone asks, so a single purchase does not carry it all the way.
        Assert.Equal((2, 0, 0L), (owned.Level, owned.Duplicates, Controller.UpgradeCurrencyBalance));
    }

    /// <summary>
    /// The setup matches the purchase test, with 1 copy and 30 currency at level 2, but the offer
    /// is declined. Copies, level and both balances must be as before, with the popup still open
    /// for another try.
    /// </summary>
    [Fact]
    public void A_shortage_closed_without_buying_changes_nothing()
    {
        StartUi();
        var upgrade = Own(WolfPack, 2, 1, 30);
        Controller.SetHardCurrency(10_000);
        Popup.Open(Zone(requiredLevel: 3), null);
        Popup.MainButton!.Button!.onClick.Invoke();

        Shortage.OnCloseButtonClicked();

        Assert.Equal((2, 1, 30L, 10_000L), (upgrade.Level, upgrade.Duplicates, Controller.UpgradeCurrencyBalance, Controller.HardCurrencyBalance));
        Assert.True(Popup.IsOpened);
        Assert.False(Ui.PopUpCardUpgrade!.IsOpened);
    }

    /// <summary>
    /// Both rows expect the button: as long as the card is short of the level, the player must be
    /// able to leave, even in the tutorial.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void While_the_zone_cannot_be_automated_the_popup_keeps_its_close_button_in_the_tutorial_too(bool inTutorial, bool closeShown)
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        StartUi();
        // A tutorial end event that is not null is what puts the game in the tutorial for this
        // test.
        TutorialManager.Instance!.EndTutoEvent = inTutorial ? "EndTuto" : null;
        var zone = Zone(requiredLevel: 3);
        // Guards the setup: if the zone could be automated, the tutorial row would be testing the
        // opposite case.
        Assert.False(zone.CanBeAutomated());
        Popup.Open(zone, null);
        Assert.Equal(closeShown, Popup._closeButton!.activeSelf);
    }

    /// <summary>
    /// The counterpart of the test above: the card is at level 3 of 3, so the zone can be automated
    /// and the tutorial takes the close button away.
    /// </summary>
    [Fact]
    public void During_the_tutorial_a_zone_that_can_be_automated_gives_its_popup_no_close_button()
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        StartUi();
        TutorialManager.Instance!.EndTutoEvent = "EndTuto";
        Own(WolfPack, 3, 0, 0);
        var zone = Zone(requiredLevel: 3);
        Popup.Open(zone, null);
        Assert.False(Popup._closeButton!.activeSelf);
    }

    /// <summary>
    /// The callback carries no result, so it is called after automation just as after a plain
    /// close. The zone's Automated flag is what tells the two apart.
    /// </summary>
    [Fact]
    public void With_the_card_at_the_required_level_one_click_automates_the_zone_and_closes_the_popup()
    {
        StartUi();
        Own(WolfPack, 3, 0, 0);
        var zone = Zone(requiredLevel: 3);
        var answers = 0;
        Popup.Open(zone, () => answers++);

        Popup.MainButton!.Button!.onClick.Invoke();

        Assert.True(zone.Automated);
        Assert.False(Popup.IsOpened);
        Assert.Equal(1, answers);
    }
}
