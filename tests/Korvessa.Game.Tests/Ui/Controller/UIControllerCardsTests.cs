/*
 * Checks that creating a tile by card id looks the card up in the current deck, and yields null
 * and a log line for an unknown id.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UIControllerCardsTests : CardsFixture
{
    [Fact]
    public void A_tile_asked_for_by_id_is_the_deck_card_s_and_an_id_the_deck_lacks_gets_none_and_a_log_line()
    {
        StartUi();
        var parent = Ui.PopUpRoot!.transform;
        // Opened before the calls, so the logged line is caught.
        using var log = Log.Capture();

        var tile = Ui.CreateCardUI("kevlar_vests", parent, false, false);
        var missing = Ui.CreateCardUI("no_such_card", parent, false, false);

        Assert.Same(Card("kevlar_vests"), tile?.Card);
        Assert.Null(missing);
        Assert.True(log.Contains("\"no_such_card\""));
    }
}
