using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class ConfigManager
{
    /// <summary>The first panel of exactly that name, or none.</summary>
    public static ConfigPanel? GetPanel(string? id) => _panels.Find(p => p.Name == id);

    /// <summary>
    /// The player's panel: the stored one while the text still has it (or has no panels); the first
    /// panel when the stored one is gone; a draw by odds for a player who has none yet.
    /// </summary>
    public string DecidePanel(string previousPanel)
    {
        _currentPanel = ChoosePanel(previousPanel);
        return _currentPanel;
    }

    /// <summary>Applies the global set, then the panel's items; raises <see cref="OnConfigLoaded"/> at the end.</summary>
    public void ApplyPanel(string aBTestPanel)
    {
        _currentPanel = aBTestPanel;
        int errorsBefore = ConfigLog.Errors;
        _globalSet.Apply();
        GetPanel(aBTestPanel)?.Apply();
        ConfigScript.ClearNamedScripts();
        OnConfigLoaded.Call([]);
        CacheAppliedText(failed: ConfigLog.Errors != errorsBefore);
    }

    /// <summary>Logs the global set and every panel, or only the player's panel (the saved one).</summary>
    public void DumpConfig(bool allPanels) =>
        Log.Info(DumpText(allPanels, GameController.Instance?.GetSave()?.ABTestPanel ?? _currentPanel));

    public static string DumpText(bool allPanels, string? currentPanel)
    {
        var text = new StringBuilder(_globalSet.Dump(0));
        if (allPanels)
        {
            foreach (var panel in _panels) text.Append(panel.Dump(0));
        }
        else if (GetPanel(currentPanel) is { } panel)
        {
            text.Append(panel.Dump(0));
        }

        return text.ToString();
    }

    private static string ChoosePanel(string previousPanel)
    {
        if (_panels.Count == 0 || GetPanel(previousPanel) != null) return previousPanel;
        if (previousPanel != NotSetPanel) return _panels[0].Name;

        float total = 0f;
        foreach (var panel in _panels) total += panel.Odds;
        float r = SharedRandom.Range(0f, total);
        float sum = 0f;
        foreach (var panel in _panels)
        {
            sum += panel.Odds;
            if (r < sum) return panel.Name;
        }

        return _panels[^1].Name;
    }
}
