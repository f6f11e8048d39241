/*
 * Checks the widget that belongs to a drop zone: its place on screen, the parts it shows for the
 * zone's state, and its automate and upgrade buttons. Most tests call StartUi and then the
 * fixture's Zone, which fills the zone's record and card before Init makes and links the widget.
 * The zone's save record is the source of truth: the widget reads it every frame, so tests change
 * the record and step the loop. Buttons are pressed by calling their handlers, and the outcome is
 * read from popups, sent events or the record.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class DropZoneButtonTests : DropZoneButtonFixture
{
    /// <summary>
    /// The widget exists only once the zone has been initialised, which the fixture's Zone does.
    /// </summary>
    private static DropZoneButton Widget(DropZone zone) => zone.DropZoneButton!;

    [Fact]
    public void A_zone_gets_its_widget_under_the_back_screen_root_hidden_until_it_is_linked()
    {
        StartUi();
        // Built by hand instead of through Zone, whose Init would link the widget at once and hide
        // the state between making and linking.
        var o = new SceneObject("Zone");
        var zone = o.AddComponent<DropZone>();
        var widget = Ui.GetDropZoneButton(zone)!;

        Assert.Same(Ui.BackScreenRoot, widget.transform.parent);
        Assert.Same(zone, widget.Target);
        Assert.False(widget.sceneObject.activeSelf);

        // The record and the card are in place before linking, the same order the fixture keeps
        // before Init.
        zone.Save = new DropZoneSave();
        zone.SetCardToAutomate(ZoneCard(WolfPack), 2);
        widget.LinkWithUpgradableCurrencySource(Controller.CurrentCampaignDefinition!.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Wolf), zone.Save, 0);
        Assert.True(widget.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_not_yet_liberated_offers_liberation_and_a_liberated_one_its_upgrades(bool liberated)
    {
        StartUi();
        var widget = Widget(Zone(liberated: liberated));
        EngineLoop.Step(Frame);

        Assert.Equal(!liberated, widget._liberateRoot!.activeSelf);
        Assert.Equal(liberated, widget._upgradeRoot!.activeSelf);
        Assert.Equal(liberated, widget.BGRectTransform!.sceneObject.activeSelf);
    }

    [Fact]
    public void Switching_to_upgrade_mode_swaps_the_liberate_root_for_the_upgrade_root_and_back()
    {
        StartUi();
        var zone = Zone(liberated: false);
        var widget = Widget(zone);

        // The record is changed before the mode, because the widget follows the record every frame
        // and would otherwise swing back to the old root.
        zone.Save!.Liberated = true;
        widget.SetUpgradeMode(true);
        Assert.Equal((false, true, true), (widget._liberateRoot!.activeSelf, widget._upgradeRoot!.activeSelf, widget.BGRectTransform!.sceneObject.activeSelf));

        zone.Save.Liberated = false;
        widget.SetUpgradeMode(false);
        // Six steps of 0.05 s let the liberate root finish its pop-in, so its resting position and
        // scale can be checked.
        Run(0.3f);
        Assert.Equal((true, false, false), (widget._liberateRoot.activeSelf, widget._upgradeRoot.activeSelf, widget.BGRectTransform.sceneObject.activeSelf));
        // The liberate button has popped in whole.
        Assert.Equal(0f, widget._liberateRootVisual!.transform.localPosition.Y, 3);
        Assert.Equal(1f, widget._liberateRoot.transform.localScale.Y, 3);
    }

    /// <summary>
    /// The gain needs a liberated zone, the automate button a liberated zone that is not automated,
    /// and the liberate root one that is not liberated.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, true, false, false)]
    public void Every_frame_the_gain_the_automate_button_and_the_liberate_root_follow_the_zones_state(bool liberated, bool automated,
        bool gain, bool automate, bool liberate)
    {
        StartUi();
        // Linked in the opposite state: each frame must bring the widget to the zone's.
        var zone = Zone(liberated: !liberated, automated: !automated && !liberated);
        var widget = Widget(zone);
        // The first row's zone was linked as liberated and automated, the other two as neither.
        // The record is written with no refresh call, so the single frame below must do all the
        // work.
        zone.Save!.Liberated = liberated;
        zone.Save.Automated = automated;

        EngineLoop.Step(Frame);

        Assert.Equal((gain, automate, liberate), (widget._gainRoot!.sceneObject.activeSelf, widget._automateButton!.activeSelf, widget._liberateRoot!.activeSelf));
    }

    /// <summary>
    /// Only column 0 touches the left edge of the board; column 1 already keeps the widget on the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void A_zone_at_the_boards_left_edge_mirrors_its_widget_to_the_left_screen_edge(int column, bool left)
    {
        StartUi();
        var zone = Zone(column: column, row: 3, liberated: false);
        var widget = Widget(zone);
        // Lays the canvas out first, so the widget is placed against settled rectangle sizes.
        Canvas.ForceUpdateCanvases();
        EngineLoop.Step(Frame);

        var sign = left ? -1f : 1f;
        Assert.Equal(left, widget.SnapToLeft);
        foreach (var scale in new[] { widget.transform.localScale, widget._upgradeRoot!.transform.localScale, widget._gainRoot!.localScale })
            Assert.Equal(new Vector3(sign, 1f, 1f), scale);
        // Only the sign is compared, since the pop-in also works on the scale of this root.
        Assert.Equal(sign, MathF.Sign(widget._liberateRoot!.transform.localScale.X));

        var rect = UIObjects.RectTransformOf(widget.sceneObject);
        var parent = (RectTransform)rect.parent!;
        // Half of the width left over, measured from the parent's centre, brings the widget to the
        // edge. With a parent of 1000 and a widget of 200 that is 400 to the right, or -400 when
        // mirrored.
        Assert.Equal(sign * (parent.rect.width - rect.rect.width) * 0.5f, rect.anchoredPosition.X, 2);
        // Hugging the screen edge: the widget's outer side touches it.
        var a = RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.min).X;
        var b = RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.max).X;
        // Mirroring swaps the two corners on screen, so the outer side is the smaller X on the
        // left and the larger X on the right, whichever corner it came from.
        Assert.Equal(left ? 0f : Screen.width, left ? MathF.Min(a, b) : MathF.Max(a, b), 1);
    }

    [Fact]
    public void The_widget_stands_150_units_above_its_zones_anchor_and_the_liberate_root_over_the_zone()
    {
        StartUi();
        var zone = Zone(column: 4, row: 3, liberated: false);
        var widget = Widget(zone);
        Canvas.ForceUpdateCanvases();
        EngineLoop.Step(Frame);

        var camera = Camera.main!;
        var rect = UIObjects.RectTransformOf(widget.sceneObject);
        var screen = camera.WorldToScreenPoint(zone.transform.position);
        // Brings the zone's screen point into the parent's local space, so that the 150 below is
        // counted in canvas units and not in screen pixels.
        RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)rect.parent!, new Vector2(screen.X, screen.Y), out var anchor);
        Assert.Equal(anchor.Y + 150f, rect.anchoredPosition.Y, 2);

        // The liberate root is aimed half a world unit further along Z than the zone's own
        // position.
        var liberate = camera.WorldToScreenPoint(zone.transform.position + Vector3.UnitZ * 0.5f);
        Assert.Equal(liberate.X, widget._liberateRoot!.transform.position.X, 1);
        Assert.Equal(liberate.Y, widget._liberateRoot.transform.position.Y, 1);
    }

    /// <summary>
    /// Width over height decides, and only for an automated zone: 0.5625 and 0.74 are compact and
    /// 0.76 is not, so the limit lies between 0.74 and 0.76. The third row is narrow but not
    /// automated and keeps the normal spacing.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true, DropZoneButton.CompactTopInset, DropZoneButton.CompactBottomOffset)]
    [InlineData(740, 1000, true, DropZoneButton.CompactTopInset, DropZoneButton.CompactBottomOffset)]
    [InlineData(540, 960, false, DropZoneButton.TopInset, DropZoneButton.BottomOffset)]
    [InlineData(760, 1000, true, DropZoneButton.TopInset, DropZoneButton.BottomOffset)]
    public void On_a_narrow_screen_an_automated_zone_uses_the_compact_background(int width, int height, bool automated, float top, float bottom)
    {
        StartUi();
        try
        {
            Screen.SetSize(width, height);
            var widget = Widget(Zone(automated: automated));
            widget.RefreshSpacing();
            var bg = widget.BGRectTransform!;
            // offsetMax.Y is negative when the top edge lies inside the parent, so it is negated
            // to compare with a positive inset.
            Assert.Equal((top, bottom), (-bg.offsetMax.Y, bg.offsetMin.Y));
        }
        finally
        {
            // The screen size is static and would carry over to later tests, so it is restored
            // even when the assertion fails.
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }

    [Fact]
    public void The_widget_shows_the_zones_gain_and_its_commanders_portrait_and_name()
    {
        StartUi();
        var zone = Zone(card: CobraStrike);
        var widget = Widget(zone);

        Assert.Equal("<sprite index=2>" + zone.CachedGain, widget._gainText!.text);
        Assert.NotNull(widget.FactionImage!.sprite);
        Assert.Same(Ui.GetCommanderSprite(UpgradableCurrencySource.CurrencySourceType.Cobra), widget.FactionImage.sprite);
        // Guards against a lookup that returns one sprite for every type, which the check above
        // would not notice.
        Assert.NotSame(Ui.GetCommanderSprite(UpgradableCurrencySource.CurrencySourceType.Wolf), widget.FactionImage.sprite);
        Assert.Equal("STRIKE", widget.CommanderText!.text);
    }

    /// <summary>
    /// Only a space ends the first word: the hyphen and the underscore stay inside it, so
    /// "Sea_Shark Bay Patrol" gives "BAY PATROL". A name of one word, or an empty one, leaves
    /// nothing to show.
    /// </summary>
    [Theory]
    [InlineData("Wolf Pack", "PACK")]
    [InlineData("Lion-Heart Brigade", "BRIGADE")]
    [InlineData("Sea_Shark Bay Patrol", "BAY PATROL")]
    [InlineData("Falcon", "")]
    [InlineData("", "")]
    public void The_commanders_name_is_the_cards_name_without_its_first_word_in_capitals(string display, string shown) =>
        Assert.Equal(shown, DropZoneButton.CommanderName(display));

    [Fact]
    public void Every_source_type_of_a_zone_has_its_own_painted_commander()
    {
        StartUi();
        // Types with a negative value are left out, as they need no commander. Jeep has to be one
        // of them: it yields no sprite, which the check on the others would reject.
        var types = Enum.GetValues<UpgradableCurrencySource.CurrencySourceType>().Where(t => (int)t >= 0).ToArray();
        var sprites = types.Select(Ui.GetCommanderSprite).ToArray();
        Assert.All(sprites, Assert.NotNull);
        Assert.Equal(types.Length, sprites.Distinct().Count());
        Assert.Null(Ui.GetCommanderSprite(UpgradableCurrencySource.CurrencySourceType.Jeep));
    }

    [Fact]
    public void A_zone_that_cannot_be_automated_shows_a_blue_automate_button_that_does_not_blink()
    {
        StartUi();
        var zone = Zone();
        // Confirms the starting point: the fixture asks for card level 3 by default, and the new
        // game does not meet it.
        Assert.False(zone.CanBeAutomated());
        var button = Widget(zone).AutomateButton!;
        Assert.Equal((ButtonColor.Blue, false), (button.Color, button.Blink));
    }

    [Fact]
    public void A_zone_that_can_be_automated_shows_a_green_blinking_automate_button_as_soon_as_the_card_allows_it()
    {
        StartUi();
        var zone = Zone(requiredLevel: 2);
        var button = Widget(zone).AutomateButton!;
        Own(WolfPack, 2, 0, 0);
        // The widget was linked before the card reached level 2, and Own only edits the records.
        // This call is what announces the change, and no frame is stepped before the colour is
        // read.
        CardUtility.CallForUpdate(WolfPack);
        Assert.Equal((ButtonColor.Green, true), (button.Color, button.Blink));
    }

    [Fact]
    public void The_automate_button_opens_the_zones_popup_and_its_close_refreshes_the_widget_but_an_automated_zone_opens_nothing()
    {
        StartUi();
        var zone = Zone();
        var widget = Widget(zone);
        widget.OnAutomateButtonClicked();
        var popup = Ui.PopUpDropZoneAutomation!;
        Assert.True(popup.IsOpened);
        Assert.Same(zone, popup.Zone);
        // Grey is set by hand as a colour the widget would not show here, so blue after closing
        // proves that the close refreshed it.
        widget.AutomateButton!.Color = ButtonColor.Grey;
        popup.OnCloseButtonClicked();
        Assert.Equal(ButtonColor.Blue, widget.AutomateButton.Color);

        // The popup was closed above, so IsOpened now tells only what this second, automated zone
        // did.
        var automated = Zone(automated: true, index: 1);
        Widget(automated).OnAutomateButtonClicked();
        Assert.False(popup.IsOpened);
    }

    [Fact]
    public void A_level_step_of_a_zone_reports_the_zone_by_its_index_and_its_automation_card()
    {
        StartUi();
        var zone = Zone(card: CobraStrike, index: 2);
        var button = Widget(zone).UpgradeButton!;
        // Clears what starting and linking sent, so that exactly one matching event is left to
        // find.
        Hub.Sent.Clear();

        button.OnStepReached(0);

        // The key is matched by its beginning only. The source is "Dropzone" followed by the
        // zone's index, here 2, and the card is sent by its identifier.
        var sent = Assert.Single(Hub.Sent, e => e.Key.StartsWith("UpgradeCurrencySource", StringComparison.Ordinal) && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal(("Dropzone2", CobraStrike), (sent.Parameters!["Source"], sent.Parameters["CardToAutomate"]));
    }

    [Fact]
    public void A_level_bought_on_the_zones_button_raises_its_record_and_refreshes_the_widget()
    {
        StartUi();
        var zone = Zone();
        var widget = Widget(zone);
        Controller.SetSoftCurrency(1, 2);
        // Emptied so that the name can come back only through a refresh caused by the purchase.
        widget.CommanderText!.text = "";

        widget.UpgradeButton!.OnBuyButtonClicked();

        // The purchase has to reach the save record, not just the widget's display.
        Assert.True(zone.Save!.Level > 1);
        Assert.Equal("PACK", widget.CommanderText.text);
    }
}
