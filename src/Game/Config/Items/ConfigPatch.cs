using Korvessa.Engine;
using Tamber;

namespace Korvessa.Game;

/// <summary>One assignment line, run through the script language when applied.</summary>
public sealed class ConfigPatch(string patchCode) : ConfigItem
{
    public string PatchCode { get; } = patchCode;

    public override void Apply()
    {
        try
        {
            var code = ReflectionPatcher.SubstitutesAliases(PatchCode, true);
            new Script(code, Script.CompileOptions.Assignment).Run(ScriptContext.GlobalContext);
        }
        catch (Exception e)
        {
            Log.Error("CFG> Failed patching " + PatchCode + "\n" + e.Message);
        }
    }

    public override string Dump(int tabs) => Indent(tabs) + PatchCode + "\n";
}
