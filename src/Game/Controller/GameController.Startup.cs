/*
 * Takes the controller from waiting for its configuration to a loaded level, and serves the
 * modulators that the deck's cards give. The coroutine settles and applies the player's panel
 * before Init builds the level, and it needs _save to be loaded by then. GetModulator reads the
 * table that RefreshModulators rebuilds.
 */
using System.Collections;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    /// <summary>Whether a limited event is running: none is yet (the footer's event button reads it every frame).</summary>
    public bool IsEventActive => false;

    private IEnumerator WaitForConfiguration()
    {
        while (ConfigManager.Instance is not { IsLoaded: true }) yield return null;
        var config = ConfigManager.Instance;
        _save!.ABTestPanel = config.DecidePanel(_save.ABTestPanel);
        TrackPanel();
        WaitForServicesManagerInit.Instance?.HideSplashScreen();
        if (SceneManager.GetSceneByName(MainSceneName) is { } main) SceneManager.SetActiveScene(main);
        config.ApplyPanel(_save.ABTestPanel);
        Init();
    }

    private void TrackPanel()
    {
        if (_save is null || _save.ABTestPanel == KVSave.NotSetPanel) return;
        TrackingEvents.RefreshPanel();
        // The refresh above goes out whenever a panel is set, but a join only when the panel
        // differs from the last one joined.
        if (_save.ABTestPanel == _save.joinedABTestPanel) return;
        _save.joinedABTestPanel = _save.ABTestPanel;
        TrackingEvents.JoinPanel();
    }

    private void Init()
    {
        CreateMergeMarker();
        SetCurrentEvent(TestEventDefinition);
        InstantiateLevel(GetCurrentLevelPath());
        PayGainsHeldByLastRun();
        RefreshTutorialHighlightsOfLoadedLevel();
        SubscribeNotificationPlanner();
        // Set once the level is in place, since ResumeFlow returns early without it and simulates
        // on the board.
        _initialized = true;
        _save!.SessionIdx++;
    }

    // A level loaded with soldiers on it, past the tutorial, shows where to send them.
    private void RefreshTutorialHighlightsOfLoadedLevel()
    {
        if (CurrentLevelSave is not { PlayerUnits.Count: > 0 } || TutorialManager.InTuto || TutorialManager.Instance is not { } tutorial) return;
        // With HintUntilLevel at 3, level 3 still gets highlights and level 4 does not.
        if (CurrentProgressionSave is { } progression && tutorial.HintUntilLevel >= progression.CurrentLevel) tutorial.RefreshAutoHighlightForEnemies();
    }

    /// <summary>Rebuilds the modulators from the owned cards of the current deck.</summary>
    public void RefreshModulators()
    {
        // Without a deck or progression the previous table stays and no event is raised.
        if (CurrentDeck is null || CurrentProgressionSave is null) return;
        _modulators = CardUtility.FoldModulators(CurrentDeck, CurrentProgressionSave.CardsUpgrades);
        OnModulatorsRefresh?.Invoke();
    }

    private void RefreshModulatorsOnCardUpdated(string id) => RefreshModulators();

    /// <summary>
    /// Falls back when the table or the id is missing: PlanSupplies then gets 1 for "UnitInterval".
    /// </summary>
    public double GetModulator(string id, double defaultValue) =>
        _modulators is not null && _modulators.TryGetValue(id, out var value) ? value : defaultValue;
}
