using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Where the saved state and the controller meet the tutorial. The tutorial is not part of this
/// build yet: with no end event set the game never counts as "in the tutorial", and the hooks are
/// empty. The tutorial sets these when it starts.
/// </summary>
public static class TutorialHooks
{
    static TutorialHooks() => EngineLoop.AddResetHandler(Clear);

    /// <summary>Id of the event whose triggering ends the tutorial; none without a tutorial.</summary>
    public static string? EndTutoEvent { get; set; }

    /// <summary>A card was gained for the first time.</summary>
    public static Action<string>? OnNewCardGained { get; set; }

    /// <summary>The level was built and bound to its save.</summary>
    public static Action? OnLevelStarted { get; set; }

    public static void Clear()
    {
        EndTutoEvent = null;
        OnNewCardGained = null;
        OnLevelStarted = null;
    }
}
