/*
 * Passes each after-level expectation update to the current Balancing instance; without one, the
 * update is skipped.
 */
namespace Korvessa.Game;

public sealed partial class GameController
{
    partial void UpdateExpectationsAfterLevel(CardsDeck deck, LevelInstance level, MetaExpectation progress) =>
        Balancing.Instance?.UpdateExpectationsAfterLevel(deck, level, progress);
}
