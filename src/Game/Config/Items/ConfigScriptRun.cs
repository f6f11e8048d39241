namespace Korvessa.Game;

/// <summary>A "run" line: runs a named script registered earlier in the same application.</summary>
public sealed class ConfigScriptRun(string scriptName) : ConfigItem
{
    public string ScriptName { get; } = scriptName;

    public override void Apply() => ConfigScript.RunNamedScript(ScriptName);

    public override string Dump(int tabs) => Indent(tabs) + "run " + ScriptName + "\n";
}
