/*
 * Gives the console a command that asks the tutorial manager to skip.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    [ConsoleCommand(Description = "Mark the whole tutorial as done")]
    public void SkipTuto() => TutorialManager.Instance?.SkipTuto();
}
