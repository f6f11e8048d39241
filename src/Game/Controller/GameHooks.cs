using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The places where the controller calls into parts of the game that this build does not have yet
/// (board input, the level and its grid, the UI, internet time). Each is empty until its part sets
/// it; the controller then skips that step.
/// </summary>
public static class GameHooks
{
    static GameHooks() => EngineLoop.AddResetHandler(Clear);

    /// <summary>Board input, every frame.</summary>
    public static Action<GameController>? CheckInputs { get; set; }

    /// <summary>Instantiates the level template at the path and binds it to the level save.</summary>
    public static Action<GameController, string>? InstantiateLevel { get; set; }

    /// <summary>Where the camera target stands for the current front; (3, 0, 4) without a board.</summary>
    public static Func<GameController, Vector3>? FrontLinePosition { get; set; }

    /// <summary>Turns whole free unit drops into crates, once a second.</summary>
    public static Action<GameController>? HandleLootDrops { get; set; }

    /// <summary>Shows the level's units between the near and the far ground points of the view.</summary>
    public static Action<Vector3, Vector3>? UpdateUnitsVisibility { get; set; }

    public static Action<GameController>? InitUI { get; set; }

    public static Action<EventDefinition?>? OnEventChanged { get; set; }

    /// <summary>After the level: tutorial highlighting and the notification planner.</summary>
    public static Action<GameController>? AfterLevelReady { get; set; }

    /// <summary>Internet time's last synchronised time; none while out of sync.</summary>
    public static Func<DateTime?>? LastSyncTime { get; set; }

    /// <summary>The trusted current time; none while out of sync.</summary>
    public static Func<DateTime?>? InternetNow { get; set; }

    public static Action<string, int>? OnCardUpgraded { get; set; }

    public static void Clear()
    {
        CheckInputs = null;
        InstantiateLevel = null;
        FrontLinePosition = null;
        HandleLootDrops = null;
        UpdateUnitsVisibility = null;
        InitUI = null;
        OnEventChanged = null;
        AfterLevelReady = null;
        LastSyncTime = null;
        InternetNow = null;
        OnCardUpgraded = null;
    }
}
