/*
 * Plays the page that follows a card upgrade and checks its pictures, its timing and its callback.
 * Upgraded leaves the page in its opening wait of 0.75 s; from there a test steps time with Run
 * and taps through OnUpgradePageClicked. What a tap does depends on the moment: it ends the wait,
 * is ignored while the timeline runs, and closes the page once CanClickOutOfUpgradePage is true.
 * Closing destroys the page's tile and calls the caller back once.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The upgrade page over the popup: its wait, its timeline, its taps and its one answer.</summary>
public sealed class PopUpCardUpgradePageTests : PopUpCardUpgradeFixture
{
    /// <summary>
    /// Counts the calls of the callback passed in Upgraded. xUnit creates a new instance for each
    /// test, so it starts at zero.
    /// </summary>
    private int _answers;

    // Kevlar Vests from level 1 to 2, played as the drop-zone popup plays it: with a close callback.
    private PopUpCardUpgrade Upgraded()
    {
        var popup = StartPopup();
        var card = Card(Kevlar);
        // Two copies are just enough for the step to level 2. The currency is 0 although that
        // level costs 20, so success here shows that this route does not ask for it.
        var upgrade = Own(Kevlar, 1, 2, 0);
        popup.Open(card);
        Assert.True(popup.TryUpgradeCardWithAnim(card, upgrade, "DropZone", () => _answers++));
        return popup;
    }

    private static float OldAlpha(PopUpCardUpgrade p) => p._UPOldLevelRoot!.alpha;

    private static float NewAlpha(PopUpCardUpgrade p) => p._UPNewLevelRoot!.alpha;

    [Fact]
    public void The_page_opens_on_the_old_level_and_waits_three_quarters_of_a_second()
    {
        var popup = Upgraded();

        Assert.True(popup.UpgradePageRoot!.activeSelf);
        Assert.True(popup.IsOpened);
        Assert.Equal("Kevlar Vests", popup._UPTitleText!.text);
        Assert.Equal((1f, "Level 1", "+8%"), (OldAlpha(popup), popup._UPOldLevelLevelText!.text, popup._UPOldLevelMultText!.text));
        Assert.Equal((0f, "Level 2", "+12%"), (NewAlpha(popup), popup._UPNewLevelLevelText!.text, popup._UPNewLevelMultText!.text));
        Assert.False(popup._UPTapToQuit!.activeSelf);
        Assert.NotNull(popup.UpgradePageTile);
        Assert.Same(popup._UPCardPlaceholder, popup.UpgradePageTile.transform.parent);
        Assert.Equal("DropZone", Assert.Single(Upgrades).Parameters!["From"]);

        // Just short of the 0.75 s wait, so neither level has begun to fade.
        Run(0.7f);
        Assert.Equal((1f, 0f), (OldAlpha(popup), NewAlpha(popup)));
        Assert.False(popup.CanClickOutOfUpgradePage);

        // Left alone, the timeline starts by itself and the page may close 0.7 s later.
        Run(0.8f);
        // In all 1.5 s have passed, a little more than the wait of 0.75 s plus the 0.7 s before a
        // tap may close the page.
        Assert.Equal((0f, 1f), (OldAlpha(popup), NewAlpha(popup)));
        Assert.True(popup.CanClickOutOfUpgradePage);
    }

    [Fact]
    public void A_tap_in_the_wait_starts_the_timeline_at_once_and_only_a_tap_after_0_7_s_closes_the_page()
    {
        var popup = Upgraded();
        Run(0.1f);

        // The tap comes 0.1 s into the wait; the times noted below count from here.
        popup.OnUpgradePageClicked(); // T
        Assert.True(popup.UpgradePageRoot!.activeSelf);
        Run(0.2f);
        // The fades run one after the other: the old level must be gone before the new one starts
        // to appear.
        Assert.InRange(OldAlpha(popup), 0.01f, 0.99f);
        Assert.Equal(0f, NewAlpha(popup));
        Run(0.15f); // T + 0.35, still before the wait would have ended
        Assert.Equal(0f, OldAlpha(popup));
        Assert.InRange(NewAlpha(popup), 0.01f, 0.99f);
        Run(0.25f); // T + 0.6
        Assert.Equal(1f, NewAlpha(popup));
        // At this point the new level is fully opaque but still enlarged, so the timeline has not
        // ended.
        Assert.Equal(1.1f, popup._UPNewLevelRoot!.transform.localScale.X, 3);

        popup.OnUpgradePageClicked(); // animating: ignored
        Assert.True(popup.UpgradePageRoot.activeSelf);
        Run(0.15f); // T + 0.75
        Assert.True(popup.CanClickOutOfUpgradePage);
        // The page may be closed a little before the hint says so: at 0.75 s a tap already counts,
        // while the hint is seen only in the check at 1.05 s.
        Assert.False(popup._UPTapToQuit!.activeSelf);
        Run(0.3f); // T + 1.05
        Assert.True(popup._UPTapToQuit.activeSelf);
        Assert.Equal(0, _answers);

        // Held on to because the popup drops its own reference on closing.
        var tile = popup.UpgradePageTile;
        popup.OnUpgradePageClicked();
        EngineLoop.Step(Frame);
        Assert.False(popup.UpgradePageRoot.activeSelf);
        Assert.Equal(1, _answers);
        Assert.Null(popup.UpgradePageTile);
        // Tests the engine's own notion of existence: the variable still refers to an object, but
        // a destroyed one counts as false.
        Assert.False(tile);
        // The details stay open under it, on the new state.
        Assert.True(popup.IsOpened);
        Assert.Equal("Level 2", popup._subTitleText!.text);

        // A tap on the closed page must not call back a second time.
        popup.OnUpgradePageClicked();
        Assert.Equal(1, _answers);
    }

    [Fact]
    public void A_finger_tap_anywhere_on_the_page_reaches_it_the_card_included()
    {
        var popup = Upgraded();
        // Past the 1.45 s from which a tap closes the page, with no tap needed to start the
        // timeline.
        Run(1.6f);
        Canvas.ForceUpdateCanvases();
        // The centres of the tile, the new level, the title and the hint, plus a point near the
        // screen corner, must all lead to the page's button, so nothing drawn on the page may
        // swallow a press.
        var places = new[] { popup.UpgradePageTile!.transform, popup._UPNewLevelRoot!.transform, popup._UPTitleText!.transform, popup._UPTapToQuit!.transform }
            .Select(t => RectTransformUtility.ScreenRect(UIObjects.RectTransformOf(t.sceneObject)).center)
            .Append(new Vector2(5f, 5f));
        foreach (var at in places) Assert.Same(popup.UpgradePageRoot, ButtonAt(at)?.sceneObject);

        var card = RectTransformUtility.ScreenRect(UIObjects.RectTransformOf(popup.UpgradePageTile.sceneObject)).center;
        // A click needs a press and a release, each seen by a frame of its own.
        Input.SetPointer(card, true);
        EngineLoop.Step(Frame);
        Input.SetPointer(card, false);
        EngineLoop.Step(Frame);

        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.Equal(1, _answers);
    }

    [Fact]
    public void The_page_tile_shows_the_old_level_until_it_bounces_back_up_on_the_new_one()
    {
        var popup = StartPopup();
        var card = Card(Kevlar);
        var upgrade = Own(Kevlar, 1, 2, 0);
        popup.Open(card);
        // The texts of a fresh tile, taken before the upgrade, serve as the reference for the old
        // level; a second fresh tile made afterwards does so for the new one.
        var before = Texts(Ui.CreateCardUI(card, Ui.PopUpRoot!.transform, false, true)!);
        popup.UpgradeCardWithAnim(card, upgrade, PopUpCardUpgrade.Placement, null);
        var tile = popup.UpgradePageTile!;
        popup.OnUpgradePageClicked(); // T

        Run(0.5f);
        // Half a second after the tap the tile has shrunk but still shows the old texts; the
        // change has to wait until it grows again.
        Assert.InRange(tile.transform.localScale.X, 0.8f, 0.99f);
        Assert.Equal(before, Texts(tile));

        Run(0.35f); // T + 0.85
        Assert.Equal(1.2f, tile.transform.localScale.X, 3);
        Assert.Equal(Texts(Ui.CreateCardUI(card, Ui.PopUpRoot.transform, false, true)!), Texts(tile));
    }

    [Fact]
    public void The_timed_steps_run_on_real_time_and_the_fades_on_game_time()
    {
        var popup = Upgraded();
        // Stops game time. The wait and the hint still come due, while the alphas stay where they
        // were because the fades stand still.
        Time.timeScale = 0f;

        Run(1.9f); // past 0.75 s + 1 s

        Assert.True(popup.CanClickOutOfUpgradePage);
        Assert.True(popup._UPTapToQuit!.activeSelf);
        Assert.Equal((1f, 0f), (OldAlpha(popup), NewAlpha(popup)));
    }

    [Fact]
    public void A_second_upgrade_over_a_page_still_up_answers_the_first_caller_and_plays_again()
    {
        var popup = Upgraded();
        var first = popup.UpgradePageTile;
        var upgrade = Progression.GetCardUpgrade(Kevlar)!;
        // Enough copies for another upgrade, from level 2 to 3.
        upgrade.Duplicates = 4;

        var second = 0;
        popup.UpgradeCardWithAnim(Card(Kevlar), upgrade, "DropZone", () => second++);
        EngineLoop.Step(Frame);

        // The first page was never tapped shut, so its caller is answered when the second upgrade
        // takes over; otherwise it would wait for ever.
        Assert.Equal(1, _answers);
        Assert.False(first);
        Assert.Equal(3, upgrade.Level);
        // The replayed page starts from level 2, the result of the first upgrade.
        Assert.Equal((1f, "Level 2"), (OldAlpha(popup), popup._UPOldLevelLevelText!.text));
        Run(1.6f);
        popup.OnUpgradePageClicked();
        Assert.Equal((1, 1), (_answers, second));
    }

    [Fact]
    public void Without_a_tile_template_the_popup_and_its_page_still_do_their_work()
    {
        var popup = StartPopup();
        // Removed once the interface stands but before Open, so that neither the popup nor the
        // page can make a tile.
        Ui.CardUITemplate = null;
        var upgrade = Own(Kevlar, 1, 2, 20);
        popup.Open(Card(Kevlar));
        // This route pays: the 20 are gone at the end. The next tap skips the wait, and 0.8 s
        // later the last one may close the page.
        popup.OnButtonClicked();
        popup.OnUpgradePageClicked();
        Run(0.8f);
        popup.OnUpgradePageClicked();
        popup.Close();
        EngineLoop.Step(Frame);

        Assert.Null(popup.CardTile);
        Assert.Equal((2, 0L), (upgrade.Level, Controller.UpgradeCurrencyBalance));
        Assert.False(popup.UpgradePageRoot!.activeSelf);
        Assert.False(popup.IsOpened);
    }

    // The button a press at that point reaches: the nearest one above the graphic hit.
    private static Button? ButtonAt(Vector2 at)
    {
        // The search begins at the hit graphic itself and climbs through its parents; a point that
        // hits nothing gives null.
        for (var t = EventSystem.Raycast(at)?.transform; t is not null; t = t.parent)
            if (t.GetComponent<Button>() is { } button) return button;
        return null;
    }

    /// <summary>
    /// Includes texts on inactive children, so two tiles match only if their hidden parts agree as
    /// well.
    /// </summary>
    private static string[] Texts(CardUI tile) => tile.GetComponentsInChildren<Text>(true).Select(t => t.text).ToArray();
}
