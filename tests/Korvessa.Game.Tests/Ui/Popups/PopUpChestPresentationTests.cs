/*
 * Checks the popup that presents a chest before it is opened, for each way of offering it: free,
 * for hard currency, for an ad, from a drop zone or as a preview. OpenAs starts the UI and opens
 * the popup in the wanted case; the tests then read its buttons and texts, or click and follow the
 * chest to the opening popup. Collecting closes the presentation and opens PopUpChest, and the
 * caller's callback runs only when that second popup closes. The chest is rendered through a booth
 * texture, which must be released when the presentation closes.
 */
using Korvessa.Engine;
using Case = Korvessa.Game.PopUpChestPresentation.CollectCase;

namespace Korvessa.Game.Tests;

public sealed class PopUpChestPresentationTests : UiSceneFixture
{
    /// <summary>
    /// Counts the callback. xUnit creates a new instance of the class for each test, so it starts
    /// at zero.
    /// </summary>
    private int _redeemed;

    /// <summary>
    /// Looked up through the UI on each use, so it is valid only once StartUi has run.
    /// </summary>
    private PopUpChestPresentation Popup => Ui.PopUpChestPresentation!;

    private ChestDefinition Chest(int index = 0) => Controller.CurrentDeck!.Chests[index];

    private void Redeemed() => _redeemed++;

    /// <summary>
    /// Maps each case to its own opening call. Hard currency uses a price of 50, on which the
    /// button text and the purchase tests rely; timerText reaches only the preview, which also
    /// takes no callback.
    /// </summary>
    private void OpenAs(Case collectCase, string? timerText = null)
    {
        StartUi();
        switch (collectCase)
        {
            case Case.Free: Popup.Open("Daily", Chest(), Redeemed); break;
            case Case.HC: Popup.Open("Shop", Chest(), 50, Redeemed); break;
            case Case.RV: Popup.OpenRV("Offer", Chest(), Redeemed); break;
            case Case.Preview: Popup.OpenPreview("Soldier Drop Zone", Chest(), timerText); break;
            default: Popup.OpenDropZone("Soldier Drop Zone", Chest(), Redeemed); break;
        }
    }

    /// <summary>
    /// The preview is missing because it has no collect button and gets its own test. The free and
    /// drop zone cases cannot be closed, so collecting is the only way on from them.
    /// </summary>
    public static TheoryData<Case, bool, ButtonColor, string> Cases => new()
    {
        { Case.Free, false, ButtonColor.Green, "Get Chest" },
        { Case.HC, true, ButtonColor.Green, "<sprite name=HardCurrencyIcon>50" },
        { Case.RV, true, ButtonColor.Orange, "<sprite name=AdIcon>Open now" },
        { Case.Dropzone, false, ButtonColor.Green, "Claim and Capture" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_way_of_offering_the_chest_has_its_collect_button_and_close_button(Case collectCase, bool closable, ButtonColor colour, string text)
    {
        OpenAs(collectCase);

        Assert.True(Popup.IsOpened);
        Assert.Equal(collectCase, Popup.Case);
        Assert.Equal(closable, Popup._closeButton!.activeSelf);
        Assert.True(Popup.CollectButtonBG!.sceneObject.activeSelf);
        Assert.Equal(colour, Popup.CollectButtonBG.Color);
        Assert.Equal(text, Popup.CollectButtonText!.text);
        Assert.Equal("", Popup.CollectTimerText!.text);
    }

    /// <summary>
    /// A null timer text falls back to the popup's default; a given one is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(null, PopUpChestPresentation.PreviewDefaultText)]
    [InlineData("Not ready", "Not ready")]
    public void A_preview_has_no_collect_button_and_says_when_it_can_be_collected(string? timerText, string shown)
    {
        OpenAs(Case.Preview, timerText);

        Assert.False(Popup.CollectButtonBG!.sceneObject.activeSelf);
        Assert.True(Popup._closeButton!.activeSelf);
        Assert.Equal(shown, Popup.CollectTimerText!.text);
        // Clicking a preview must do nothing: without this check, a click handler that ignores the
        // case could give the chest away.
        Popup.OnClick();
        Assert.True(Popup.IsOpened);
        Assert.False(Ui.PopUpChest!.IsOpened);
    }

    [Fact]
    public void The_chest_is_shown_with_its_name_context_content_and_guarantees_at_the_campaign_level()
    {
        StartUi();
        // First throws if no chest in the deck has guarantees, so the test cannot pass without
        // checking any.
        var chest = Controller.CurrentDeck!.Chests.First(c => c.Guarantees.Length > 0);
        // Currency range, card count and guaranteed amounts depend on the level, so the expected
        // texts are computed with the level the save is at.
        var level = Controller.CurrentProgressionSave!.CurrentLevel;

        Popup.Open("Shop", chest, 10, null);

        Assert.Equal("Shop", Popup.TitleText!.text);
        Assert.Equal(chest.DisplayName, Popup.NameText!.text);
        Assert.Equal($"{chest.GetMinUpgradeCurrency(level)} - {chest.GetMaxUpgradeCurrency(level)} <sprite name=UpgradeCurrencyIcon>", Popup.UpgradeCurrencyText!.text);
        Assert.Equal($"{chest.GetCardAmount(level)}<sprite name=CardsIcon>", Popup.CardNumber!.text);
        Assert.True(Popup.ChestGuaranteeRoot!.sceneObject.activeSelf);
        var holders = Popup.ChestGuaranteeRarityHolders;
        for (var i = 0; i < holders.Length; i++)
        {
            // The holders are a fixed set, reused from chest to chest. With two guarantees,
            // holders 0 and 1 are on and the rest must be off, or lines of an earlier chest would
            // remain visible.
            Assert.Equal(i < chest.Guarantees.Length, holders[i].sceneObject.activeSelf);
            if (i >= chest.Guarantees.Length) continue;
            var guarantee = chest.Guarantees[i];
            Assert.Equal("x" + guarantee.GetMinAmount(level), holders[i].CardRarityAmount!.text);
            // The rarity's enum value is used as an index, so the order of the enum and of the
            // name table must agree.
            Assert.Equal(UiSprites.CardRarities[(int)guarantee.Rarity], holders[i].RarityName!.text);
            Assert.Same(Ui.GetCardIcon((int)guarantee.Rarity), holders[i].CardRarityImage!.sprite);
        }

        // The glow follows the best rarity the chest can give, not that of its first guarantee.
        var scheme = Ui.GetColorScheme(chest.GetMaximumRarity());
        Assert.Equal(scheme.Glow1, Popup._glow1!.color);
        Assert.Equal(scheme.Glow2, Popup._glow2!.color);
        Assert.NotNull(Popup.ChestTexture);
        Assert.Same(Popup.ChestTexture, Popup.ChestHolder!.texture);
        Assert.Equal(PopUpChestPresentation.ChestResolution, Popup.ChestTexture!.width);
    }

    [Fact]
    public void A_chest_without_guarantees_hides_the_guarantee_lines()
    {
        StartUi();
        // The prefab is borrowed from a real chest so that there is a model to show; the
        // guarantees are left unset.
        var chest = new ChestDefinition { ID = "plain", DisplayName = "Plain", ChestPrefab = Chest().ChestPrefab };

        Popup.Open("Daily", chest, Redeemed);

        Assert.False(Popup.ChestGuaranteeRoot!.sceneObject.activeSelf);
        // The holders themselves must be off, not just hidden by their inactive root.
        Assert.All(Popup.ChestGuaranteeRarityHolders, h => Assert.False(h.sceneObject.activeSelf));
    }

    [Fact]
    public void With_exactly_the_price_the_chest_is_bought_opened_and_its_callback_waits_for_the_opening_to_close()
    {
        OpenAs(Case.HC);
        Controller.SetHardCurrency(50);
        // Kept before the click, because the popup lets go of its texture on closing and its
        // release could not be checked afterwards.
        var texture = Popup.ChestTexture!;

        Popup.OnClick();
        EngineLoop.Step(Frame);

        Assert.Equal(0, Save.HardCurrencyBalance);
        Assert.False(Popup.IsOpened);
        Assert.False(texture.IsCreated);
        Assert.True(Ui.PopUpChest!.IsOpened);
        // Filtered by first provider as well as by key, so an event of the same name for another
        // provider is not picked up.
        var sent = Hub.Sent.Last(e => e.Key == "ChestOpen" && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal(Chest().ID, sent.Parameters!["ID"]);
        Assert.Equal("HC", sent.Parameters["Type"]);
        // The chest is bought and opening, but the caller must not be told yet; closing the
        // opening popup below is what runs the callback.
        Assert.Equal(0, _redeemed);

        Ui.PopUpChest.Close();
        Assert.Equal(1, _redeemed);
    }

    [Fact]
    public void Short_of_the_price_the_not_enough_popup_opens_over_the_presentation_and_nothing_is_spent()
    {
        OpenAs(Case.HC);
        // One short of the price of 50, the nearest balance that must be refused.
        Controller.SetHardCurrency(49);

        Popup.OnClick();

        Assert.Equal(49, Save.HardCurrencyBalance);
        // The presentation stays open underneath, so the player can return to the same offer.
        Assert.True(Popup.IsOpened);
        Assert.True(Ui.PopUpNotEnoughHardCurrency!.IsOpened);
        Assert.False(Ui.PopUpChest!.IsOpened);
        Assert.DoesNotContain("ChestOpen", SentNames);
    }

    /// <summary>
    /// Free and ad chests share one event name and differ in Type, while a drop zone chest uses the
    /// name that a purchase with hard currency sends. The purchase has its own test above.
    /// </summary>
    [Theory]
    [InlineData(Case.Free, "ChestChestOpen", "Free")]
    [InlineData(Case.RV, "ChestChestOpen", "RV")]
    [InlineData(Case.Dropzone, "ChestOpen", "Dropzone")]
    public void Collecting_sends_the_cases_event_and_hands_the_chest_to_the_opening_popup(Case collectCase, string eventName, string type)
    {
        OpenAs(collectCase);

        Popup.OnClick();
        EngineLoop.Step(Frame);

        var sent = Hub.Sent.Last(e => e.Key == eventName && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal(type, sent.Parameters!["Type"]);
        Assert.True(Ui.PopUpChest!.IsOpened);
        Assert.False(Popup.IsOpened);
    }

    [Fact]
    public void Closed_without_collecting_it_releases_its_booth_and_never_calls_back()
    {
        OpenAs(Case.RV);
        // Taken before closing, since the property is expected to be null afterwards.
        var texture = Popup.ChestTexture!;

        Popup.OnCloseButtonClicked();
        EngineLoop.Step(Frame);

        Assert.False(Popup.IsOpened);
        Assert.False(texture.IsCreated);
        Assert.Null(Popup.ChestTexture);
        // An empty list shows that the booth was given back, not only its texture.
        Assert.Empty(BoothManager.Instance!.ActiveBooths);
        Assert.Equal(0, _redeemed);
        Assert.False(Ui.PopUpChest!.IsOpened);
    }

    [Fact]
    public void The_collect_button_shines_once_the_popup_exists()
    {
        OpenAs(Case.Free);
        // The shine is checked one frame after opening rather than straight away.
        EngineLoop.Step(Frame);
        Assert.True(Popup.CollectButtonBG!.Shine);
    }
}
