using Korvessa.Engine;
using Tamber;

namespace Korvessa.Game;

/// <summary>
/// A "#script" block. Unnamed: runs when applied. Named: registered when applied, for the
/// "run" lines that follow in the same application.
/// </summary>
public sealed class ConfigScript : ConfigItem
{
    private static readonly Dictionary<string, ConfigScript> _namedScripts = new(StringComparer.Ordinal);

    private readonly Script _script;
    private readonly string? _scriptName;

    static ConfigScript()
    {
        EngineLoop.AddResetHandler(ClearNamedScripts);
    }

    public ConfigScript(string scriptText, string? scriptName)
    {
        // Compiled at its first run, so a broken block costs nothing until used.
        _script = new Script(scriptText, Script.CompileOptions.LastMinute);
        _scriptName = scriptName;
    }

    public string? ScriptName => _scriptName;

    public override void Apply()
    {
        if (string.IsNullOrEmpty(_scriptName)) Run();
        else _namedScripts[_scriptName] = this;
    }

    public void Run()
    {
        try
        {
            _script.Run(ScriptContext.GlobalContext);
        }
        catch (Exception e)
        {
            ConfigLog.Exception(e);
        }
    }

    public static void RunNamedScript(string name)
    {
        if (_namedScripts.TryGetValue(name, out var script)) script.Run();
        else ConfigLog.Error("CFG> Missing script " + ConfigLog.Shown(name));
    }

    public static void ClearNamedScripts() => _namedScripts.Clear();

    public override string Dump(int tabs) =>
        Indent(tabs) + (string.IsNullOrWhiteSpace(_scriptName) ? "<Script>" : "<Script " + _scriptName + ">") + "\n";
}
