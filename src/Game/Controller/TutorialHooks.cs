using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Where the controller and the economy meet the tutorial. The tutorial is not part of this build
/// yet: with no end event set the game never counts as "in the tutorial", and the hooks are empty.
/// All of them are filled by the tutorial work when it starts; once it lands, the controller and
/// the economy host call the tutorial manager directly and this class goes.
/// </summary>
public static class TutorialHooks
{
    static TutorialHooks() => EngineLoop.AddResetHandler(Clear);

    // Filled by the tutorial work: the id of the event whose triggering ends the tutorial; none
    // without a tutorial. The controller passes it to KVSave.InTuto. Replaced by the tutorial
    // manager's own end event.
    public static string? EndTutoEvent { get; set; }

    // Filled by the tutorial work: a card was gained for the first time (the economy host raises it
    // after CardUtility.GainCard). Replaced by the tutorial manager's new-card hook.
    public static Action<string>? OnNewCardGained { get; set; }

    // Filled by the tutorial work: the level was built and bound to its save. Replaced by the
    // tutorial manager's level-started hook, called from the controller's level instantiation.
    public static Action? OnLevelStarted { get; set; }

    public static void Clear()
    {
        EndTutoEvent = null;
        OnNewCardGained = null;
        OnLevelStarted = null;
    }
}
