namespace Korvessa.Game;

public sealed partial class Balancing
{
    /// <summary>Advances the expectation by what the completed level was expected to yield, then buys the card upgrades it allows.</summary>
    public void UpdateExpectationsAfterLevel(CardsDeck deck, LevelInstance level, MetaExpectation meta)
    {
    }

    /// <summary>Gives each drop zone of the board being balanced an unlocked drop-zone card and the level that automates it.</summary>
    public void BalanceDropzoneAutomateCards(MetaExpectation progress)
    {
    }
}
