using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The developer commands that change the saved state, the camera and the soldiers' look directly.</summary>
public sealed partial class GameController
{
    // Set by the console only; nothing reads it yet.
    private int _freeSoldiersLevel = 1;

    // One reload at a time: a second command in the same frame changes the state the first reload will read.
    private bool _reloadRequested;

    public int FreeSoldiersLevel => _freeSoldiersLevel;

    /// <summary>True from a reloading command until the game scene is rebuilt.</summary>
    public bool IsReloadRequested => _reloadRequested;

    [ConsoleCommand(Description = "SetShadowColor COLOUR (#RRGGBB[AA] or r,g,b[,a]): the units' shadow colour")]
    public void SetShadowColor(Color col)
    {
        if (ShadowsMaterial is { } material) material.color = col;
    }

    [ConsoleCommand(Description = "Start the whole game over on a fresh saved state")]
    public void ResetSave()
    {
        _save = new KVSave();
        ReloadWithSavedState();
    }

    [ConsoleCommand(Description = "DumpSave [FILE]: log the saved state; with a file name, also write it to that file of the data folder")]
    public void DumpSave(string file = "")
    {
        if (_save is null) return;
        Log.Info(JSONUtils.ToJson(_save));
        if (string.IsNullOrEmpty(file) || !IsDataFileName(file)) return;
        try
        {
            JSONUtils.SaveJson(_save, file);
            Log.Info("Saved to " + DataFolder.File(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("DumpSave: cannot write " + file + ": " + e.Message);
        }
    }

    [ConsoleCommand(Description = "Give the soldiers a new skin at every merge level, or not")]
    public void ToggleChangeSkinEveryLvl()
    {
        PlayerUnit.ChangeSkinEveryLevel = !PlayerUnit.ChangeSkinEveryLevel;
        if (CurrentBattleField is { } board)
        {
            foreach (var soldier in board.GetComponentsInChildren<PlayerUnit>(true)) soldier.UpdateLevelVisual();
        }

        Log.Info("ChangeSkinEveryLevel is " + OnOff(PlayerUnit.ChangeSkinEveryLevel));
    }

    [ConsoleCommand(Description = "Stop or restart the camera following the front")]
    public void FreezeCameraUpdate()
    {
        if (CameraRig.Instance is not { } rig) return;
        rig.Frozen = !rig.Frozen;
        Log.Info("Freeze camera is " + OnOff(rig.Frozen));
    }

    [ConsoleCommand(Description = "LoadSave FILE: play from that saved-state file of the data folder")]
    public void LoadSave(string file)
    {
        if (string.IsNullOrEmpty(file))
        {
            Log.Warning("File must be a file name under " + DataFolder.Path);
            return;
        }

        if (!IsDataFileName(file)) return;
        var path = DataFolder.File(file);
        if (!File.Exists(path))
        {
            Log.Warning(path + " does not exists.");
            return;
        }

        // Read without the save file's rules: a file that is not a saved state stays where it is.
        KVSave? loaded = null;
        try
        {
            // A link may lead out of the folder. A pipe or a device shows no length, and opening one could wait for
            // ever: an entry with nothing in it is not opened.
            var entry = new FileInfo(path);
            if (entry.LinkTarget is not null)
            {
                Log.Warning("LoadSave: " + path + " is a link, not a file of the data folder; nothing changed");
                return;
            }

            if (entry.Length > 0 && File.ReadAllText(path) is var text && HoldsSavedStateKeys(text)) loaded = JSONUtils.FromJson<KVSave>(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("LoadSave: cannot read " + path + ": " + e.Message);
            return;
        }

        if (loaded is null)
        {
            Log.Warning("LoadSave: " + path + " is not a saved state; nothing changed");
            return;
        }

        _save = loaded;
        ReloadWithSavedState();
    }

    // Missing keys read as their start values, so any JSON object would read as a saved state (the folder's other
    // files, a blank one) and start the game over: a file must hold at least one key of the saved state.
    private static bool HoldsSavedStateKeys(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return true; // the reader reports it
            using var keys = JsonDocument.Parse(JSONUtils.ToJson(new KVSave()));
            var known = keys.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            return document.RootElement.EnumerateObject().Any(p => known.Contains(p.Name));
        }
        catch (JsonException)
        {
            return true; // the reader reports it
        }
    }

    [ConsoleCommand(Description = "SetFreeSoldiersLevel LEVEL")]
    public void SetFreeSoldiersLevel(int lvl)
    {
        _freeSoldiersLevel = lvl;
        Log.Info("FreeSoldiersLevel = " + lvl.ToString(CultureInfo.InvariantCulture));
    }

    [ConsoleCommand(Description = "DumpCard ID LEVELS: a card's upgrade costs, value and text for levels 0 to LEVELS - 1")]
    public void DumpCard(string id, int iterations)
    {
        if (CurrentDeck?.GetCardByID(id) is not { } card)
        {
            Log.Warning("No card found with ID: " + id);
            return;
        }

        for (var i = 0; i < iterations; i++)
        {
            Log.Info(string.Format(CultureInfo.CurrentCulture, "i:{0} -> dup: {1}   uc: {2}   val: {3}   str: {4}", i,
                DumpedCost(i, l => CurrentDeck.GetCardDuplicatesRequired(card, l)), DumpedCost(i, l => CurrentDeck.GetCardUCCost(card, l)),
                DumpedValue(card, i), card.GetUpgradeString(i)));
        }
    }

    // Level 0 is a card not owned: the cost tables and the value curves start at level 1, so there is neither a
    // cost nor a value to show ("-"); a curve evaluated below its start would give a number the card never has.
    private static string DumpedCost(int level, Func<int, long> cost) =>
        level < 1 ? "-" : cost(level).ToString(CultureInfo.CurrentCulture);

    private static string DumpedValue(CardDefinition card, int level) =>
        level < 1 ? "-" : card.GetValue(level).ToString(CultureInfo.CurrentCulture);

    [ConsoleCommand(Description = "DumpConfig ALLPANELS: log the configuration, every panel or only the player's")]
    public void DumpConfig(bool allPanels)
    {
        if (ConfigManager.Instance is { } config) config.DumpConfig(allPanels);
        else Log.Info(ConfigManager.DumpText(allPanels, _save?.ABTestPanel));
    }

    [ConsoleCommand(Description = "SetPanel PANEL: play in that configuration panel from a fresh game scene")]
    public void SetPanel(string panel)
    {
        if (_save is null) return;
        _save.ABTestPanel = panel;
        ReloadWithSavedState();
    }

    /// <summary>
    /// Whether a name the console was given names a file right inside the data folder; anything else is refused
    /// with a warning, so typed text cannot choose which path is read or written.
    /// </summary>
    public static bool IsDataFileName(string file)
    {
        var plain = file.Length > 0 && file.Trim().Length > 0 && !Path.IsPathRooted(file) && !file.Contains("..", StringComparison.Ordinal)
            && file.IndexOfAny(['/', '\\']) < 0 && file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && file != ".";
        if (!plain) Log.Warning("File must be a file name under " + DataFolder.Path + ", not a path: " + file);
        return plain;
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    // The changed state is written before the scene goes, even while the tutorial runs (a fresh state always does):
    // the new controller reads the file, and the tutorial's rule would leave the old one there.
    private void ReloadWithSavedState()
    {
        RequireSave(true);
        if (_reloadRequested) return;
        _reloadRequested = true;
        StartRoutine(ReloadGameScene());
    }

    // After this frame's late save. Only the game scene is rebuilt: the boot scene beside it holds the services.
    private IEnumerator ReloadGameScene()
    {
        yield return WaitForEndOfFrame.Instance;
        var scene = sceneObject.scene;
        if (IsSavePending) Log.Error("The saved state could not be written: the game scene reloads from the file as it was");
        if (SceneManager.UnloadScene(scene)) SceneManager.LoadSceneAsync(scene.buildIndex, LoadSceneMode.Additive);
        else SceneManager.LoadSceneAsync(scene.buildIndex, LoadSceneMode.Single);
    }
}
