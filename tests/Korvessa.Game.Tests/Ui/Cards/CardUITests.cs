/*
 * Checks what a card tile shows for owned, missing, maxed and locked cards, when a click on it
 * opens the upgrade popup, and how its marker and glows move. Most tests start the interface, put
 * card levels, copies and currency straight into the progression save, and only then create the
 * tile, which reads that state as it is built. A tile not registered for updates changes later
 * only through Refresh. Animations are driven by stepping the engine loop by hand, so their timing
 * does not depend on the real clock.
 */
using System.Reflection;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CardUITests : CardsFixture
{
    /// <summary>
    /// Steps whole frames until the given time has passed. The small margin absorbs rounding in the
    /// summed float, which could otherwise add a frame: 0.25 seconds at 60 frames a second is 15
    /// steps.
    /// </summary>
    private static void Run(float seconds, float frame = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame) EngineLoop.Step(frame);
    }

    // Common cards need 2 copies and 20 upgrade currency at level 1, 4 and 50 at level 2.
    public static TheoryData<int, int, long, string, float, bool, bool, bool> OwnedStates => new()
    {
        // level, duplicates, balance → count, fill, green gauge, marker shown, marker bouncing
        { 1, 1, 1000, "1/2", 0.5f, false, false, false },
        { 1, 2, 0, "2/2", 1f, true, true, false },
        { 1, 2, 19, "2/2", 1f, true, true, false },
        { 1, 5, 20, "5/2", 2.5f, true, true, true },
        { 2, 3, 50, "3/4", 0.75f, false, false, false },
        { 2, 4, 50, "4/4", 1f, true, true, true },
    };

    [Theory]
    [MemberData(nameof(OwnedStates))]
    public void An_owned_tile_shows_its_level_copies_and_marker_and_bounces_only_when_the_currency_suffices_too(
        int level, int duplicates, long balance, string count, float fill, bool green, bool marker, bool bouncing)
    {
        StartUi();
        Own("jeep_profits", level, duplicates);
        // Must come before the tile is made: this tile is not registered, so a later change of
        // balance would not reach it.
        Progression.UpgradeCurrencyBalance = balance;
        var tile = Tile("jeep_profits");

        Assert.True(tile.UnlockedFooter!.activeSelf);
        Assert.True(tile.LevelRoot!.activeSelf);
        Assert.False(tile.LockedFooter!.activeSelf);
        Assert.Equal(level.ToString(), tile.CardLeveltext!.text);
        Assert.Equal(count, tile.DuplicatesCountText!.text);
        // The gauge stops at full while the text keeps the real count: 5 copies of 2 read "5/2",
        // but the fill is 1 and not 2.5.
        Assert.Equal(Math.Min(fill, 1f), tile.DuplicatesGaugeImage!.fillAmount, 3);
        Assert.Same(green ? Ui.CardFillImageFilled : Ui.CardFillImageNotFilled, tile.DuplicatesGaugeImage.sprite);
        Assert.Equal(marker, tile.UpgradableIndicator!.activeSelf);
        // Copies alone show the marker and currency makes it bounce. With 2 of 2 copies, a balance
        // of 19 leaves it at rest, while 20 covers the price.
        Assert.Equal(bouncing, Tweens.IsTweening(tile.UpgradableIndicatorObjTransform!));
    }

    [Fact]
    public void A_tile_of_a_card_not_owned_shows_only_its_not_found_footer()
    {
        StartUi();
        // The test adds no copy of this card to the save, so the tile has no level or count to
        // show.
        var tile = Tile("rifle_drills");
        Assert.False(tile.UnlockedFooter!.activeSelf);
        Assert.False(tile.LevelRoot!.activeSelf);
        Assert.True(tile.LockedFooter!.activeSelf);
        Assert.False(tile.LockedOverlay!.activeSelf);
        Assert.False(tile.GainRoot!.activeSelf);
        Assert.Equal("DRILLS", tile.CardNameText!.text);
        Assert.Same(SpriteAtlas.Find("Card_RifleDrills"), tile.Illustration!.sprite);
    }

    [Fact]
    public void A_maxed_card_says_Maxed_with_a_full_green_gauge_and_no_marker()
    {
        StartUi();
        // Nine designed values: level 9 is the last.
        Own("cobra_strike", 9, 50);
        // Copies and currency are both plentiful, so only the level cap can be what hides the
        // marker.
        Progression.UpgradeCurrencyBalance = 1_000_000;
        var tile = Tile("cobra_strike");
        Assert.Equal("Maxed", tile.DuplicatesCountText!.text);
        Assert.Equal(1f, tile.DuplicatesGaugeImage!.fillAmount);
        Assert.Same(Ui.CardFillImageFilled, tile.DuplicatesGaugeImage.sprite);
        Assert.False(tile.UpgradableIndicator!.activeSelf);
        Assert.False(Tweens.IsTweening(tile.UpgradableIndicatorObjTransform!));
    }

    [Fact]
    public void The_marker_bounces_up_10_and_back_again_and_a_refresh_puts_it_back_at_rest()
    {
        StartUi();
        Own("jeep_profits", 1, 2);
        Progression.UpgradeCurrencyBalance = 100;
        var tile = Tile("jeep_profits");
        var part = tile.UpgradableIndicatorObjTransform!;

        // A bounce rises to 10 in about 0.25 seconds and is nearly back at rest by 0.6. At 0.7 the
        // part is above rest again, which shows that the movement loops.
        Run(0.25f);
        Assert.Equal(10f, part.anchoredPosition.Y, 0);
        Run(0.35f);
        Assert.InRange(part.anchoredPosition.Y, 0f, 1.5f);
        Run(0.1f);
        Assert.True(part.anchoredPosition.Y > 0f, "the next bounce started");

        // The balance no longer covers the upgrade, so Refresh has to end the bounce and also undo
        // the offset it left. The extra 0.2 seconds prove that no tween is still moving the part.
        Progression.UpgradeCurrencyBalance = 0;
        tile.Refresh();
        Assert.Equal(0f, part.anchoredPosition.Y);
        Run(0.2f);
        Assert.Equal(0f, part.anchoredPosition.Y);
    }

    [Fact]
    public void The_tile_takes_its_rarity_scheme_and_its_short_or_full_name_in_capitals()
    {
        StartUi();
        var scheme = Ui.GetColorScheme(CardDefinition.RarityLevel.Rare);
        var tile = Tile("reinforcements", fullName: true);
        Assert.Equal("REINFORCEMENTS", tile.CardNameText!.text);
        Assert.Same(scheme.BGSprite, tile.BGImage!.sprite);
        Assert.Equal(scheme.NameTextColor, tile.CardNameText.color);
        Assert.Equal(scheme.NotFoundColorText, tile.NotFoundText!.color);
        Assert.Equal(scheme.TransparentContainerColor, tile.TransparentContainer!.color);
        // The long name shrinks to the tile instead of spilling over it.
        Assert.True(tile.CardNameText.preferredWidth <= tile.CardNameText.rectTransform.rect.width + 0.5f);

        // Without fullName the tile uses the card's short name, again in capitals.
        Assert.Equal("REINFORCE", Tile("reinforcements").CardNameText!.text);
    }

    [Fact]
    public void The_gain_badge_reads_x_and_the_count_until_the_next_refresh()
    {
        StartUi();
        var tile = Tile("wolf_pack");
        tile.SetGain(3);
        Assert.True(tile.GainRoot!.activeSelf);
        Assert.Equal("x3", tile.GainText!.text);
        // The badge belongs to one showing of the tile, so a refresh clears it and SetGain has to
        // come after any refresh.
        tile.Refresh();
        Assert.False(tile.GainRoot.activeSelf);
    }

    [Fact]
    public void A_locked_tile_names_its_mission_hides_both_footers_and_ignores_clicks()
    {
        StartUi();
        // Created before the click, so that the last check reads a real popup that stayed closed.
        var popup = UpgradePopup();
        var tile = Tile("lion_heart");
        // Made clickable on purpose: the lock has to win over it, or the click below would open
        // the popup.
        tile.SetClickable();
        tile.SetLocked(6);
        Assert.True(tile.LockedOverlay!.activeSelf);
        Assert.Equal("<sprite index=6> Mission 6", tile.UnlockConditionText!.text);
        Assert.False(tile.UnlockedFooter!.activeSelf);
        Assert.False(tile.LockedFooter!.activeSelf);

        tile.OnClick();
        Assert.False(popup.IsOpened);
    }

    /// <summary>
    /// The clicked tile is always jeep_profits. Forcing that card lets the click through and
    /// forcing wolf_pack blocks it, but forcing never makes a tile clickable by itself.
    /// </summary>
    public static TheoryData<bool, string?, bool> Clicks => new()
    {
        // clickable, forced card → the upgrade popup opens
        { false, null, false },
        { true, null, true },
        { true, "", true },
        { true, "jeep_profits", true },
        { true, "wolf_pack", false },
        { false, "jeep_profits", false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_opens_the_upgrade_popup_only_on_a_clickable_tile_and_while_no_other_card_is_forced(bool clickable, string? forced, bool opens)
    {
        StartUi();
        var popup = UpgradePopup();
        Own("jeep_profits", 1, 0);
        var tile = Tile("jeep_profits");
        if (clickable) tile.SetClickable();
        // Set after the tile exists, so the tile has to look up the forced card when it is clicked
        // and not when it is made.
        Level.ForcedCard = forced;

        Click(tile.sceneObject.GetComponent<Button>());
        Assert.Equal(opens, popup.IsOpened);
    }

    /// <summary>
    /// Counts the subscribers through the private field behind the event, which C# gives the
    /// event's own name. The field is null while nobody listens, which counts as 0. Giving the
    /// event custom add and remove accessors would remove the field and break this lookup.
    /// </summary>
    private static int CardListeners() =>
        (typeof(CardUtility).GetField(nameof(CardUtility.OnCardUpdated), BindingFlags.Static | BindingFlags.NonPublic)!
            .GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Works like CardListeners, but the event belongs to an instance, so the field is read from
    /// the running controller.
    /// </summary>
    private int CurrencyListeners() =>
        (typeof(GameController).GetField(nameof(GameController.OnUpgradeCurrencyUpdate), BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(Controller) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void A_registered_tile_follows_its_own_card_and_lets_go_when_destroyed()
    {
        StartUi();
        // Other parts of the interface may listen too, so the test compares against these starting
        // counts instead of expecting fixed numbers.
        var before = CardListeners();
        var currencyBefore = CurrencyListeners();
        var registered = Tile("jeep_profits", registered: true);
        var plain = Tile("jeep_profits");
        Assert.Equal(before + 1, CardListeners());
        Assert.Equal(currencyBefore + 1, CurrencyListeners());

        Controller.GainCard("jeep_profits", 1);
        Assert.True(registered.UnlockedFooter!.activeSelf);
        Assert.Equal("1/2", registered.DuplicatesCountText!.text);
        Assert.False(plain.UnlockedFooter!.activeSelf);

        // The copies of jeep_profits are changed without notice, then an update is announced for
        // another card. The tile must still read "1/2", which proves that it filters updates by
        // its own card.
        Own("wolf_pack", 1, 0);
        Progression.GetCardUpgrade("jeep_profits")!.Duplicates = 9;
        CardUtility.CallForUpdate("wolf_pack");
        Assert.Equal("1/2", registered.DuplicatesCountText.text);

        EngineObject.Destroy(registered.sceneObject);
        // A frame is stepped so that the destruction is carried out before the listeners are
        // counted.
        EngineLoop.Step(Frame);
        Assert.Equal(before, CardListeners());
        Assert.Equal(currencyBefore, CurrencyListeners());
        // With the tile gone, an update for its card must pass without an exception.
        CardUtility.CallForUpdate("jeep_profits");
    }

    [Fact]
    public void The_upgrade_shine_sweeps_the_card_and_its_glows_flicker_along_the_noise()
    {
        StartUi();
        var scheme = Ui.GetColorScheme(CardDefinition.RarityLevel.Epic);
        var tile = Tile("frag_grenades");
        Assert.False(tile.Glow1!.sceneObject.activeSelf);
        Assert.False(tile.Glow2!.sceneObject.activeSelf);

        tile.ShineCard();
        Assert.True(tile.FrontFX!.activeSelf);
        Assert.True(tile.UIFXs!.IsPlaying);
        // The shine starts 500 left of the centre and must reach 500 on the right after the 60
        // frames below, which make one second.
        Assert.Equal(-500f, tile.Shine!.localPosition.X, 1);
        var alphas = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            EngineLoop.Step(1f / 60f);
            // Sampled after the step, so it uses the same Time.time as the tile did in that frame.
            // With a scheme alpha of 1 and noise of 0.5, the expected alpha is 0.3 + 0.15 = 0.45.
            var noise = Mathf.PerlinNoise(Time.time * 0.5f + 3f, 1f);
            Assert.Equal(scheme.Glow1.a * 0.3f + noise * 0.3f, tile.Glow1.color.a, 3);
            Assert.Equal(scheme.Glow1.r, tile.Glow1.color.r, 3);
            alphas.Add(tile.Glow2.color.a);
        }

        Assert.Equal(500f, tile.Shine.localPosition.X, 1);
        Assert.True(alphas.Max() - alphas.Min() > 0.001f, "the glow flickers");
    }

    [Fact]
    public void The_chest_shine_fades_the_glows_in_then_settles_them_at_half_and_stops_the_flicker()
    {
        StartUi();
        var scheme = Ui.GetColorScheme(CardDefinition.RarityLevel.Legendary);
        var tile = Tile("lion_heart");
        tile.ShineCardInChest();
        // The flicker writes the glow alpha every frame, so it has to be off or it would overwrite
        // the fade.
        Assert.False(tile.activePerlinGlow);
        Assert.Equal(0f, tile.Glow1!.color.a);
        Run(0.2f);
        Assert.Equal(scheme.Glow1.a, tile.Glow1.color.a, 2);
        Assert.Equal(scheme.Glow2.a, tile.Glow2!.color.a, 2);
        // By 1.5 seconds in total the glows have come down from full strength to half. Only the
        // alpha may change, hence the check of a colour channel at the end.
        Run(1.3f);
        Assert.Equal(scheme.Glow1.a * 0.5f, tile.Glow1.color.a, 2);
        Assert.Equal(scheme.Glow2.a * 0.5f, tile.Glow2.color.a, 2);
        Assert.Equal(scheme.Glow2.b, tile.Glow2.color.b, 3);
    }
}
