/*
 * Builds panels, named sets and the global set from a configuration text in one pass, for
 * ConfigManager.ParseConfig to swap in. Parse strips the comments and hands each line to
 * ParseLine, which adds it to an open script block or dispatches on its first word. Panel and
 * config headers switch the current owner, and the item lines below them reach it through Target.
 * Order in the text matters: a set must be defined above the lines that include it.
 */
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Turns a configuration text into panels and sets. Works on its own tables so that a text that
/// fails half-way changes nothing; bad lines are logged and skipped.
/// </summary>
internal sealed class ConfigParser
{
    private const string PlatformPrefix = "platform-";
    private const string MinVersionPrefix = "minversion-";
    private const string MaxVersionPrefix = "maxversion-";

    private readonly List<ConfigPanel> _panels = [];
    private readonly Dictionary<string, ConfigSet> _sets = new(StringComparer.Ordinal);
    private readonly ConfigSet _globalSet = new(ConfigManager.GlobalSetName);
    private readonly Func<string> _applicationVersion;
    /// <summary>
    /// Filled by the first version tag and reused after it; a text without such tags never asks for
    /// the application's version.
    /// </summary>
    private decimal? _appVersionValue;

    private ConfigPanel? _currentPanel;
    private ConfigSet? _currentSet;
    /// <summary>
    /// Non-null exactly while a #script block is open; ParseLine tests it before it looks at any
    /// other keyword.
    /// </summary>
    private StringBuilder? _scriptBlock;
    private string? _scriptName;

    private ConfigParser(Func<string> applicationVersion) => this._applicationVersion = applicationVersion;

    public sealed record Result(List<ConfigPanel> Panels, Dictionary<string, ConfigSet> Sets, ConfigSet GlobalSet);

    /// <summary>Parses the whole text; throws when a version tag cannot be read (nothing is then kept).</summary>
    public static Result Parse(string config, Func<string> applicationVersion)
    {
        var parser = new ConfigParser(applicationVersion);
        // Comments go before the split because a block comment may span lines; the reported line
        // numbers therefore count lines of the stripped text.
        var lines = ConfigText.RemoveComments(config).Replace("\r", "").Split(ConfigText.NewLine);
        for (int i = 0; i < lines.Length; i++) parser.ParseLine(lines[i], i + 1);
        return new Result(parser._panels, parser._sets, parser._globalSet);
    }

    /// <summary>
    /// OpenPanel and OpenSet each clear the other's field, so at most one is set. Until the first
    /// header both are null and items fall to the global set.
    /// </summary>
    private List<ConfigItem> Target => _currentPanel?.Patches ?? _currentSet?.Patches ?? _globalSet.Patches;

    private void ParseLine(string rawLine, int lineNumber)
    {
        var line = ConfigText.TrimLine(rawLine);
        // Comment removal needs a line break after "//", so a comment on an unterminated last line
        // survives until this test.
        if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) return;
        var keyword = ConfigText.Keyword(line);

        // Inside a block even a line such as "set x" is script text. The raw line is kept because
        // the trimmed one has lost its indentation and trailing ";".
        if (_scriptBlock != null)
        {
            if (keyword == "#endscript") CloseScript(lineNumber, rawLine);
            else _scriptBlock.Append(rawLine).Append('\n');
            return;
        }

        var tokens = ConfigText.Tokens(line);
        switch (keyword)
        {
            case "#script":
                _scriptBlock = new StringBuilder();
                _scriptName = tokens.Length > 1 ? tokens[1] : null;
                break;
            case "run":
                if (tokens.Length < 2) Error("Missing script name", lineNumber, rawLine);
                else Target.Add(new ConfigScriptRun(tokens[1]));
                break;
            // Aliases go straight into ReflectionPatcher, not into this parser's tables, which is
            // why ParseConfig takes a snapshot first and restores it when parsing throws.
            case "#alias":
                if (tokens.Length != 3) Error("Syntax error", lineNumber, rawLine);
                else ReflectionPatcher.AddAlias(tokens[1], tokens[2]);
                break;
            case "set":
                AddSet(tokens, lineNumber, rawLine);
                break;
            case "panel":
                if (tokens.Length < 2) Error("Syntax error", lineNumber, rawLine);
                else OpenPanel(tokens, lineNumber, rawLine);
                break;
            case "config":
                if (tokens.Length < 2) Error("Syntax error", lineNumber, rawLine);
                else OpenSet(tokens);
                break;
            default:
                if (line.Contains('=')) Target.Add(new ConfigPatch(line));
                else Error("Unrecognized sequence", lineNumber, rawLine);
                break;
        }
    }

    private void CloseScript(int lineNumber, string rawLine)
    {
        try
        {
            // Substitution runs when the block closes, so aliases from the lines above it already
            // apply.
            var text = ReflectionPatcher.SubstitutesAliases(_scriptBlock!.ToString(), true);
            Target.Add(new ConfigScript(text, _scriptName));
        }
        catch (FormatException e)
        {
            Error("Script block" + (_scriptName == null ? "" : " " + ConfigLog.Shown(_scriptName)) + " refused: " + e.Message, lineNumber, rawLine);
        }

        // Reset after a refused script too, or the following lines would be swallowed as script
        // text.
        _scriptBlock = null;
        _scriptName = null;
    }

    private void AddSet(string[] tokens, int lineNumber, string rawLine)
    {
        if (tokens.Length != 2)
        {
            Error("Syntax error", lineNumber, rawLine);
            return;
        }

        // Only sets defined above are found, and a set stops growing at the next header. Two sets
        // thus cannot include each other, and the self-inclusion test below is enough to rule out
        // cycles.
        if (!_sets.TryGetValue(tokens[1], out var set))
        {
            Error("Invalid Config Set [" + ConfigLog.Shown(tokens[1]) + "]", lineNumber, rawLine);
            return;
        }

        // Applying such a set would never end.
        if (_currentPanel == null && ReferenceEquals(set, _currentSet))
        {
            Error("Config Set [" + ConfigLog.Shown(tokens[1]) + "] includes itself", lineNumber, rawLine);
            return;
        }

        Target.Add(set);
    }

    private void OpenPanel(string[] tokens, int lineNumber, string rawLine)
    {
        var panel = new ConfigPanel(tokens[1]);
        bool platformOk = true;
        // All version tags must hold. Application 1.2.3 is worth 1.0203, so minversion-1.2 (1.02)
        // passes and maxversion-1.2 fails.
        bool versionOk = true;
        bool oddsOk = true;
        foreach (var token in tokens.Skip(2))
        {
            if (ConfigText.TryParseOdds(token, out var odds))
            {
                // NaN or an infinity would send every new player to the last panel
                if (float.IsFinite(odds)) panel.Odds = odds;
                else oddsOk = false;
            }
            else if (token.StartsWith(PlatformPrefix, StringComparison.OrdinalIgnoreCase)) platformOk = ConfigText.PlatformMatches(token);
            else if (token.StartsWith(MinVersionPrefix, StringComparison.OrdinalIgnoreCase))
                versionOk &= AppVersion() >= ConfigText.ParseVersion(token[MinVersionPrefix.Length..]);
            else if (token.StartsWith(MaxVersionPrefix, StringComparison.OrdinalIgnoreCase))
                versionOk &= AppVersion() <= ConfigText.ParseVersion(token[MaxVersionPrefix.Length..]);
            else UnknownTag(token);
        }

        if (!oddsOk)
        {
            Error("Invalid odds for panel " + ConfigLog.Shown(panel.Name) + ": no new player is drawn into it", lineNumber, rawLine);
        }

        // The panel stays in the list with zero odds instead of being dropped: it adds nothing to
        // the draw, yet DecidePanel still finds it for a player who already has it.
        if (!platformOk || !versionOk || !oddsOk) panel.Odds = 0f;
        _panels.Add(panel);
        _currentPanel = panel;
        _currentSet = null;
    }

    private void OpenSet(string[] tokens)
    {
        var set = new ConfigSet(tokens[1]);
        bool platformOk = true;
        foreach (var token in tokens.Skip(2))
        {
            if (token.StartsWith(PlatformPrefix, StringComparison.OrdinalIgnoreCase)) platformOk = ConfigText.PlatformMatches(token);
            else UnknownTag(token);
        }

        _currentSet = set;
        _currentPanel = null;
        // A set for another platform still collects its lines, which are then dropped with it.
        if (!platformOk) return;
        // An excluded set never gets here, so "config ui platform-ios" followed by "config ui
        // platform-android" registers only the second, without this warning. For a real duplicate
        // the later definition wins, while items added earlier keep the set object they were
        // given.
        if (_sets.ContainsKey(set.Name)) Log.Warning("CFG> Duplicate config definition " + ConfigLog.Shown(set.Name));
        _sets[set.Name] = set;
    }

    private decimal AppVersion() => _appVersionValue ??= ConfigText.ParseVersion(_applicationVersion());

    private static void UnknownTag(string token) => Log.Warning("CFG> Unknown tag " + ConfigLog.Shown(token));

    /// <summary>
    /// Goes through ConfigLog so that the error is counted: DownloadConfig compares the count
    /// around parsing and does not cache a text that raised it. The plain warnings for unknown tags
    /// and duplicates leave the count alone.
    /// </summary>
    private static void Error(string message, int lineNumber, string rawLine) =>
        ConfigLog.Error("CFG> Line " + lineNumber + " : " + message + "\n" + ConfigLog.Shown(rawLine));
}
