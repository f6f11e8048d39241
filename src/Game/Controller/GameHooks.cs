using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The places where the controller calls into parts of the game that this build does not have yet.
/// Each is empty until its part sets it; the controller then skips that step. Each hook names the
/// work that fills it: when that work lands, the controller calls it directly and the hook goes.
/// </summary>
public static class GameHooks
{
    static GameHooks() => EngineLoop.AddResetHandler(Clear);

    // Filled by the periphery work (the notification planner's subscription once the level is ready).
    // Replaced by a direct call; the tutorial's highlighting already runs just before it.
    public static Action<GameController>? AfterLevelReady { get; set; }

    public static void Clear()
    {
        AfterLevelReady = null;
    }
}
