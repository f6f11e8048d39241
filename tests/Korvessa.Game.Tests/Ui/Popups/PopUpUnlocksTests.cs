/*
 * Checks the popup that reveals newly unlocked cards one by one. Open puts the tiles at the spawn
 * point and moves the first to the middle. Each click then sends the shown card to the cemetery
 * and brings the next, and a click on the last card closes the popup and calls the callback.
 * Clicks count only between moves, so the tests call Move before the next click.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpUnlocksTests : CardsFixture
{
    private static readonly string[] _unlocked = ["kevlar_vests", "scavengers", "falcon_eye"];
    /// <summary>
    /// How often the callback passed by the Open helper was called.
    /// </summary>
    private int _closed;

    private PopUpUnlocks Open(params string[] ids)
    {
        StartUi();
        var popup = Ui.PopUpUnlocks!;
        // The mission shown is one less than the number passed: 3 gives "Mission 2".
        popup.Open(3, ids.Select(Card).ToList(), () => _closed++);
        return popup;
    }

    /// <summary>
    /// One frame longer than the move, so that the cards have arrived and clicks are accepted
    /// again.
    /// </summary>
    private static void Move() => EngineLoop.Step(PopUpUnlocks.MoveDuration + Frame);

    private static float X(RectTransform? r) => r!.position.X;

    [Fact]
    public void Opening_names_the_mission_just_completed_counts_each_unlock_and_brings_the_first_card_in()
    {
        var popup = Open(_unlocked);

        Assert.Equal("Mission 2", popup._missionText!.text);
        // Looks at a single provider, so that an event sent to several would still count once for
        // each card.
        Assert.Equal(_unlocked, Hub.Sent.Where(e => e.Key == "CardUnlock" && e.Providers?[0] == "GoogleVelalytics").Select(e => (string)e.Parameters!["ID"]!));
        Assert.Equal(_unlocked, popup.Cards.Select(t => t.Card!.ID).ToArray());
        Assert.All(popup.Cards, t => Assert.Same(popup._cardSpawn!.transform, t.transform.parent));
        Assert.False(popup.CanClick);

        Move();
        Assert.Equal(X(popup._cardPlaceHolder), popup.Cards[0].transform.position.X, 0.01f);
        Assert.Equal(X(popup._cardSpawn), popup.Cards[1].transform.position.X, 0.01f);
        Assert.True(popup.CanClick);
    }

    [Fact]
    public void Three_cards_take_two_clicks_to_bring_cards_two_and_three_and_one_to_close_and_clicks_during_a_move_do_nothing()
    {
        var popup = Open(_unlocked);
        popup.OnPopUpClicked(); // the first card is still on its way
        Move();
        Assert.Equal(X(popup._cardSpawn), popup.Cards[1].transform.position.X, 0.01f);

        popup.OnPopUpClicked();
        popup.OnPopUpClicked(); // during the move: ignored, card three stays out
        Move();
        Assert.Equal(X(popup._cardCemetery), popup.Cards[0].transform.position.X, 0.01f);
        Assert.Equal(X(popup._cardPlaceHolder), popup.Cards[1].transform.position.X, 0.01f);
        // Card three is still at its start after the whole move, so the second click was dropped
        // and not queued.
        Assert.Equal(X(popup._cardSpawn), popup.Cards[2].transform.position.X, 0.01f);

        popup.OnPopUpClicked();
        Move();
        Assert.Equal(X(popup._cardPlaceHolder), popup.Cards[2].transform.position.X, 0.01f);
        Assert.True(popup.IsOpened);
        // Copied first, because closing empties popup.Cards and the tiles have yet to be checked.
        var tiles = popup.Cards.ToArray();

        popup.OnPopUpClicked();
        Assert.False(popup.IsOpened);
        Assert.Equal(1, _closed);
        Assert.Empty(popup.Cards);
        EngineLoop.Step(Frame);
        Assert.All(tiles, t => Assert.False(EngineObject.Exists(t)));
        popup.Close();
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Opened_again_before_its_end_it_ends_the_first_reveal_once_and_shows_only_the_new_cards()
    {
        var popup = Open(_unlocked);
        Move();
        var second = 0;
        // Replaces a reveal with cards still to come, so the first callback has to be called
        // during this call.
        popup.Open(4, [Card("lion_heart")], () => second++);

        Assert.Equal(1, _closed);
        Assert.Equal(["lion_heart"], popup.Cards.Select(t => t.Card!.ID).ToArray());
        Assert.Equal("Mission 3", popup._missionText!.text);
        Move();
        popup.OnPopUpClicked();
        Assert.Equal((1, 1), (_closed, second));
    }
}
