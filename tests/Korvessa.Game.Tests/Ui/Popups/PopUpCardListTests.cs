/*
 * Exercises the popup that lists the whole deck in three groups: found, to find and locked. A test
 * sets the campaign position and the owned cards first, since List.Open builds and sorts the tiles
 * from that state, then reads the three tile lists, the grids they lie in and the headers. Other
 * tests scroll the content under the sticky header, click tiles to reach the upgrade popup, or
 * change cards and currency while the list is open and check that the tiles follow.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpCardListTests : CardsFixture
{
    private PopUpCardList List => Ui.PopUpCardList!;

    private static string[] Ids(IEnumerable<CardUI> tiles) => tiles.Select(t => t.Card!.ID).ToArray();

    /// <summary>
    /// Reads the cards in sibling order, which is the order the grid lays them out, and skips
    /// inactive children. Each active child must carry a CardUI with a card, or the lookup fails.
    /// </summary>
    private static string[] Children(CardGridFitter grid) =>
        Enumerable.Range(0, grid.transform.childCount).Select(i => grid.transform.GetChild(i).sceneObject)
            .Where(o => o.activeSelf).Select(o => o.GetComponent<CardUI>()!.Card!.ID).ToArray();

    // At level 2, first section, the level-1 and level-2 cards without a section requirement are unlocked.
    private void AtLevel(int level, int section = 0)
    {
        Progression.CurrentLevel = level;
        Level.CurrentSection = section;
    }

    [Fact]
    public void The_list_sorts_every_card_into_found_to_find_and_locked_with_the_locked_ones_by_unlock_level()
    {
        StartUi();
        AtLevel(2);
        Own("lion_heart", 1, 0); // owned before it is unlocked: still found
        Own("jeep_profits", 1, 1);
        List.Open();

        Assert.True(List.IsOpened);
        // lion_heart was gained first yet comes second, so the order does not follow the order in
        // which cards were gained.
        Assert.Equal(["jeep_profits", "lion_heart"], Ids(List.FoundCards));
        // Unlocked at level 2, section 0, by rarity (commons before rares).
        Assert.Equal(["rifle_drills", "kevlar_vests", "scavengers", "wolf_pack", "falcon_eye", "supply_runs"], Ids(List.ToFindCards));
        var locked = Ids(List.LockedCards);
        Assert.Equal(["field_medic", "reinforcements", "cobra_strike", "frag_grenades", "scorpion_nest", "war_veterans", "shark_bay", "golden_convoy"],
            locked);
        // The lists and the grids are separate, so each grid's children are compared with its list
        // to show that the sorted order is also the one on screen.
        Assert.Equal(locked, Children(List._lockedCardGrid!));
        Assert.Equal(Ids(List.FoundCards), Children(List._foundCardGrid!));
        Assert.Equal(Ids(List.ToFindCards), Children(List._toFindCardGrid!));
        Assert.All(List.LockedCards, t => Assert.Equal(Consts.LOCK_SPRITE + " Mission " + t.Card!.MinCampaignLevel, t.UnlockConditionText!.text));
        Assert.All(List.FoundCards.Concat(List.ToFindCards), t => Assert.False(t.IsLocked));
        // Locked tiles count as clickable too; that a click on them leads nowhere is checked
        // separately, through the upgrade popup.
        Assert.All(List.FoundCards.Concat(List.ToFindCards).Concat(List.LockedCards), t => Assert.True(t.IsClickable));
        Assert.True(List._toFindCatHeader!.sceneObject.activeSelf);
        Assert.True(List._lockedCatHeader!.sceneObject.activeSelf);
        // Two found tiles make one row; eight locked ones three.
        Assert.Equal(430f, UiBuild.Rect(List._foundCardGrid!.sceneObject).rect.height);
        // Three rows of 410, 20 of padding in all and two gaps of 40 make 1330; a single row is
        // 410 + 20 = 430, with no gap.
        Assert.Equal(3 * 410f + 20f + 2 * 40f, UiBuild.Rect(List._lockedCardGrid!.sceneObject).rect.height);
    }

    [Fact]
    public void Clicking_a_locked_tile_of_the_list_does_nothing_and_a_found_one_opens_its_upgrade()
    {
        StartUi();
        var upgrade = UpgradePopup();
        Own("jeep_profits", 1, 1);
        List.Open();
        // lion_heart is neither owned nor unlocked here, so its tile sits in the locked group.
        Click(List.GetCardUI("lion_heart")!.sceneObject.GetComponent<Button>());
        Assert.False(upgrade.IsOpened);
        Click(List.GetCardUI("jeep_profits")!.sceneObject.GetComponent<Button>());
        Assert.True(upgrade.IsOpened);
    }

    [Fact]
    public void An_empty_category_shows_neither_its_header_nor_its_grid()
    {
        StartUi();
        // Far enough into the campaign that no card is left locked, which empties that group.
        AtLevel(10, 5);
        List.Open();
        Assert.Empty(List.LockedCards);
        Assert.False(List._lockedCatHeader!.sceneObject.activeSelf);
        Assert.False(List._lockedCardGrid!.sceneObject.activeSelf);
        Assert.True(List._toFindCardGrid!.sceneObject.activeSelf);
        List.Close();

        // Owned while the list is closed, so it is the second Open that must move every card to
        // the found group and empty the other two.
        foreach (var card in Deck.Deck) Own(card.ID, 1, 0);
        List.Open();
        Assert.Equal(Deck.Deck.Count, List.FoundCards.Count);
        Assert.False(List._toFindCatHeader!.sceneObject.activeSelf);
        Assert.False(List._toFindCardGrid.sceneObject.activeSelf);
        Assert.False(List._lockedCardGrid.sceneObject.activeSelf);
    }

    [Fact]
    public void Opening_the_list_leaves_the_deck_in_its_own_order()
    {
        StartUi();
        // Kept so that the finally block can put it back even when an assertion fails.
        var original = Deck.Deck;
        // Rarest first, so a sort by rarity would reorder it.
        var shuffled = original.AsEnumerable().Reverse().ToList();
        Deck.Deck = shuffled;
        try
        {
            var before = shuffled.Select(c => c.ID).ToArray();
            List.Open();
            // Two ways of disturbing the deck are ruled out: sorting the list in place, which
            // would change the order of the IDs, and replacing it with a sorted copy, which
            // Assert.Same would catch.
            Assert.Equal(before, shuffled.Select(c => c.ID).ToArray());
            Assert.Same(shuffled, Deck.Deck);
            // The tiles are still sorted, rarity by rarity.
            Assert.Equal(List.ToFindCards.Select(t => t.Card!.Rarity).Order(), List.ToFindCards.Select(t => t.Card!.Rarity));
        }
        finally
        {
            Deck.Deck = original;
        }
    }

    [Fact]
    public void The_sticky_header_reads_found_then_to_find_then_locked_as_the_list_scrolls()
    {
        StartUi();
        AtLevel(2);
        Own("jeep_profits", 1, 1);
        List.Open();
        // One frame has to run before the sticky header and the scroll position are read.
        EngineLoop.Step(Frame);
        var sticky = List._mainCategoryHeader!;
        Assert.Equal("Found", sticky.Text!.text);
        Assert.Equal(1f, List._scrollRect!.verticalNormalizedPosition, 3);

        var content = List._scrollRect.content!;
        // A name is added only when it differs from the last one, so a header that flickered back,
        // such as Found, To Find, Found, would leave an extra entry and fail the comparison below.
        var readings = new List<string> { sticky.Name };
        for (var y = 0f; y < 4000f; y += 40f)
        {
            content.anchoredPosition = new Vector2(0f, y);
            // A step of zero length lets the header react to the new offset without time passing.
            EngineLoop.Step(0f);
            if (readings[^1] != sticky.Name) readings.Add(sticky.Name);
        }

        Assert.Equal(["Found", "To Find", "Locked"], readings);
        Assert.Equal("Locked", sticky.Text.text);
    }

    private static (float Bottom, float Top) Span(CategoryHeader header)
    {
        // GetWorldCorners fills the four corners from bottom left clockwise, so the first gives
        // the lower edge and the second the upper one.
        Span<Vector3> corners = stackalloc Vector3[4];
        UiBuild.Rect(header.sceneObject).GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    [Fact]
    public void The_sticky_header_takes_a_category_name_when_that_header_slides_under_it_neither_before_nor_after()
    {
        StartUi();
        AtLevel(2);
        Own("jeep_profits", 1, 1);
        List.Open();
        EngineLoop.Step(Frame);
        var sticky = List._mainCategoryHeader!;
        var content = List._scrollRect!.content!;
        // Steps of 4 instead of 40 catch a name that changes slightly too early or too late.
        for (var y = 0f; y < 3000f; y += 4f)
        {
            content.anchoredPosition = new Vector2(0f, y);
            EngineLoop.Step(0f);
            var (stickyBottom, stickyTop) = Span(sticky);
            // World y grows upwards. If the sticky header spanned 100 to 160, its middle would be
            // 130: a category header centred at 132 must already be named, one whose top is at 95
            // must not be. In between, with less than half of it covered, either name is accepted.
            var middle = (stickyBottom + stickyTop) / 2f;
            foreach (var (header, name) in new[] { (List._toFindCatHeader!, "To Find"), (List._lockedCatHeader!, "Locked") })
            {
                var (bottom, top) = Span(header);
                // Most of it hidden behind the sticky header, or further up: the sticky header names it or a later one.
                if ((bottom + top) / 2f > middle + 1f) Assert.True(sticky.Name == name || sticky.Name == "Locked", $"at {y}: {sticky.Name} over a passed {name}");
                // Still wholly below the sticky header: not yet its name.
                if (top < stickyBottom) Assert.NotEqual(name, sticky.Name);
            }
        }
    }

    [Fact]
    public void While_a_card_is_forced_the_list_neither_scrolls_nor_closes_and_other_tiles_ignore_clicks()
    {
        StartUi();
        var upgrade = UpgradePopup();
        Own("jeep_profits", 1, 1);
        Own("kevlar_vests", 1, 1);
        // Set before Open, so the list comes up already restricted to this card.
        Level.ForcedCard = "jeep_profits";
        List.Open();
        Assert.False(List._scrollRect!.enabled);
        Assert.False(List._closeButton!.activeSelf);
        // The back button is a second way out besides the hidden close button, and it must be
        // blocked as well.
        List.CloseWithBackButton();
        Assert.True(List.IsOpened);

        // kevlar_vests is owned too, so its tile would normally open the upgrade; only the forced
        // card holds it back.
        Click(List.GetCardUI("kevlar_vests")!.sceneObject.GetComponent<Button>());
        Assert.False(upgrade.IsOpened);
        Click(List.GetCardUI("jeep_profits")!.sceneObject.GetComponent<Button>());
        Assert.True(upgrade.IsOpened);

        Level.ForcedCard = null;
        // Called after the field has been cleared so that the open list takes up the change and
        // gives back scrolling and the close button.
        List.RefreshTutoEvents();
        Assert.True(List._scrollRect.enabled);
        Assert.True(List._closeButton.activeSelf);
    }

    [Fact]
    public void Get_card_ui_finds_a_tile_in_any_list_and_none_for_an_unknown_id()
    {
        StartUi();
        AtLevel(2);
        Own("jeep_profits", 1, 1);
        List.Open();
        // One lookup for each group, compared by reference: the method must return the very tile
        // on display, not an equal copy.
        Assert.Same(List.FoundCards[0], List.GetCardUI("jeep_profits"));
        Assert.Same(List.ToFindCards.Single(t => t.Card!.ID == "kevlar_vests"), List.GetCardUI("kevlar_vests"));
        Assert.Same(List.LockedCards.Single(t => t.Card!.ID == "lion_heart"), List.GetCardUI("lion_heart"));
        Assert.Null(List.GetCardUI("no_such_card"));
    }

    [Fact]
    public void Closing_destroys_every_tile_and_the_next_opening_builds_them_afresh()
    {
        StartUi();
        List.Open();
        // Copied into an array because closing empties the three lists, while the old tiles are
        // still needed for the checks below.
        var first = List.FoundCards.Concat(List.ToFindCards).Concat(List.LockedCards).ToArray();
        Assert.Equal(Deck.Deck.Count, first.Length);

        Click(List._closeButton!.GetComponent<Button>());
        Assert.False(List.IsOpened);
        Assert.False(Ui.IsPopupOpened);
        Assert.Empty(List.FoundCards.Concat(List.ToFindCards).Concat(List.LockedCards));
        // The lists are empty right after the click, but the tile objects are checked only after a
        // frame has run.
        EngineLoop.Step(Frame);
        Assert.All(first, t => Assert.False(EngineObject.Exists(t)));

        // Through the footer, as the player opens it.
        Level.EnableCardList = true;
        Ui.OpenCardList();
        Assert.True(List.IsOpened);
        var second = List.FoundCards.Concat(List.ToFindCards).Concat(List.LockedCards).ToArray();
        Assert.Equal(first.Length, second.Length);
        // Inactive tiles are counted too, so any tile left over from the first opening would make
        // this number too large.
        Assert.Equal(second.Length, List.GetComponentsInChildren<CardUI>(true).Count(EngineObject.Exists));
    }

    [Fact]
    public void A_card_gained_while_the_list_is_open_updates_its_found_tile()
    {
        StartUi();
        Own("jeep_profits", 1, 0);
        List.Open();
        Controller.GainCard("jeep_profits", 2);
        // The card starts with no spare copies and gains 2 of the 2 its next level needs, so the
        // counter is full and the upgrade marker lights up without reopening the list.
        Assert.Equal("2/2", List.GetCardUI("jeep_profits")!.DuplicatesCountText!.text);
        Assert.True(List.GetCardUI("jeep_profits")!.UpgradableIndicator!.activeSelf);
    }

    [Fact]
    public void An_upgrade_bought_from_the_list_stops_the_other_tiles_bouncing_once_the_upgrade_currency_runs_short()
    {
        StartUi();
        // Two commons, each with the 2 copies its upgrade needs; 20 upgrade currency pays for one of them.
        Own("jeep_profits", 1, 2);
        Own("kevlar_vests", 1, 2);
        Controller.SetUpgradeCurrency(20);
        List.Open();
        var other = List.GetCardUI("kevlar_vests")!;
        // A bouncing marker means that the copies and the currency both suffice; at this point
        // that holds for either card.
        Assert.True(Tweens.IsTweening(other.UpgradableIndicatorObjTransform!));

        Click(List.GetCardUI("jeep_profits")!.sceneObject.GetComponent<Button>());
        var upgrade = Ui.PopUpCardUpgrade!;
        Assert.True(upgrade.IsOpened);
        Assert.True(Tweens.IsTweening(upgrade.CardTile!.UpgradableIndicatorObjTransform!));
        // Pays the full 20, which leaves nothing for the other card.
        upgrade.OnButtonClicked();
        EngineLoop.Step(Frame);

        Assert.Equal(2, Progression.GetCardUpgrade("jeep_profits")!.Level);
        Assert.Equal(0, Progression.UpgradeCurrencyBalance);
        // The copies still cover the other card, the currency no longer does: its marker shows but rests.
        Assert.True(other.UpgradableIndicator!.activeSelf);
        Assert.False(Tweens.IsTweening(other.UpgradableIndicatorObjTransform!));
        // The marker must come to rest at its base height, not stop halfway through a bounce.
        Assert.Equal(0f, other.UpgradableIndicatorObjTransform!.anchoredPosition.Y);
    }

    [Theory]
    [InlineData("currency")]
    [InlineData("its card")]
    [InlineData("any card")]
    public void A_locked_tile_keeps_its_lock_through_a_redraw(string change)
    {
        StartUi();
        Own("jeep_profits", 1, 1);
        List.Open();
        var locked = List.GetCardUI("lion_heart")!;
        Assert.True(locked.LockedOverlay!.activeSelf);

        // Three routes to a redraw while the list is open: a currency change, an update called for
        // this very card, and a gain of another card.
        switch (change)
        {
            case "currency":
                Controller.SetUpgradeCurrency(500);
                break;
            case "its card":
                CardUtility.CallForUpdate("lion_heart");
                break;
            default:
                Controller.GainCard("jeep_profits", 1);
                break;
        }

        EngineLoop.Step(Frame);
        Assert.True(locked.LockedOverlay.activeSelf);
        Assert.Equal(Consts.LOCK_SPRITE + " Mission " + locked.Card!.MinCampaignLevel, locked.UnlockConditionText!.text);
        // A locked tile shows neither footer, so a redraw that picked one by ownership alone would
        // show up here.
        Assert.False(locked.LockedFooter!.activeSelf);
        Assert.False(locked.UnlockedFooter!.activeSelf);
    }

    [Fact]
    public void The_list_is_built_closed_under_the_popup_root_over_a_shade_that_takes_presses()
    {
        StartUi();
        Assert.False(List.IsOpened);
        Assert.Same(Ui.PopUpRoot!.transform, List.transform.parent);
        Assert.True(List.GetComponent<Image>()!.raycastTarget);
        Assert.NotNull(List._scrollRect!.sceneObject.GetComponent<Mask>());
        var tile = Ui.CardUITemplate!.Instantiate<CardUI>(Ui.PopUpRoot.transform);
        // The row heights expected of the grids rest on this tile height of 410.
        Assert.Equal(new Vector2(275f, 410f), UiBuild.Rect(tile.sceneObject).sizeDelta);
    }
}
