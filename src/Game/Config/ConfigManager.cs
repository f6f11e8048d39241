using Korvessa.Engine;
using Tamber;

namespace Korvessa.Game;

/// <summary>
/// The remote configuration: fetched once per run, kept in an enciphered cache, parsed into
/// global items, named sets and A/B panels that patch game values through the script language.
///
/// How the game scene uses it:
///   1. put one ConfigManager on an object of scene 1 (it starts fetching in its Start);
///   2. once a frame, wait until <c>ConfigManager.Instance is { IsLoaded: true }</c>
///      (always reached: no address, no network or a failed fetch fall back to the cache, or to nothing);
///   3. <c>save.ABTestPanel = ConfigManager.Instance.DecidePanel(save.ABTestPanel)</c>;
///   4. <c>ConfigManager.Instance.ApplyPanel(save.ABTestPanel)</c> once, before the level is built.
/// Settings (address, cache file, AES key and IV) come from <see cref="Settings"/>
/// (resources "Config/ConfigSettings"; <see cref="UrlOverride"/>, from the start options, overrides the address).
/// Types that patches may change must be allowed in <see cref="ConfigScriptTypes"/>.
/// </summary>
public sealed partial class ConfigManager : Behaviour
{
    public const string GlobalSetName = "global";
    public const string NotSetPanel = "NotSet";

    private static ConfigManager? _instance;
    private static List<ConfigPanel> _panels = [];
    private static Dictionary<string, ConfigSet> _configSets = new(StringComparer.Ordinal);
    private static ConfigSet _globalSet = new(GlobalSetName);

    private bool _isLoaded;
    private ConfigSettings? _settings;
    private string? _currentPanel;

    static ConfigManager()
    {
        ConfigScriptTypes.Register();
        EngineLoop.AddResetHandler(ResetStatics);
    }

    public static ConfigManager? Instance
    {
        get
        {
            if (!Exists(_instance)) _instance = FindObjectOfType<ConfigManager>();
            return _instance;
        }
    }

    /// <summary>True once the configuration is settled for this run (downloaded, cached or none); never cleared.</summary>
    public bool IsLoaded => _isLoaded;

    /// <summary>Raised (for scripts and the game alike) at the end of every <see cref="ApplyPanel"/>.</summary>
    public ScriptEvent OnConfigLoaded { get; } = new();

    /// <summary>Loaded from resources on first use; tests set their own before the first frame.</summary>
    public ConfigSettings Settings
    {
        get => _settings ??= ConfigSettings.Load();
        set => _settings = value;
    }

    /// <summary>The program's --config-url, handed down by the boot; when set it replaces the settings' address.</summary>
    public string? UrlOverride { get; set; }

    public static IReadOnlyList<ConfigPanel> Panels => _panels;

    public static IReadOnlyDictionary<string, ConfigSet> ConfigSets => _configSets;

    public static ConfigSet GlobalSet => _globalSet;

    /// <summary>
    /// Replaces the parsed configuration by that of <paramref name="config"/>. When the text cannot be
    /// parsed the exception goes to the caller and the previous configuration stays whole.
    /// </summary>
    public static void ParseConfig(string config)
    {
        var aliasesBefore = ReflectionPatcher.SnapshotAliases();
        ReflectionPatcher.ClearAliases();
        try
        {
            var parsed = ConfigParser.Parse(config, () => Application.version);
            _panels = parsed.Panels;
            _configSets = parsed.Sets;
            _globalSet = parsed.GlobalSet;
        }
        catch
        {
            ReflectionPatcher.RestoreAliases(aliasesBefore);
            throw;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        DebugConsole.Register(this);
    }

    protected override void Start() => StartLoading();

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    [ConsoleCommand(Description = "Run the script language's test file")]
    public void RunScriptTests() => ScriptContext.GlobalContext.RunTests(Resources.LoadText("scriptTest"));

    [ConsoleCommand(Description = "Run the demo script, logging its parse tree")]
    public void ScriptDemo() =>
        new Script(Resources.LoadText("scriptDemo"), Script.CompileOptions.DebugCompile).Run(ScriptContext.GlobalContext);

    private static void ResetStatics()
    {
        _instance = null;
        _panels = [];
        _configSets = new Dictionary<string, ConfigSet>(StringComparer.Ordinal);
        _globalSet = new ConfigSet(GlobalSetName);
    }
}
