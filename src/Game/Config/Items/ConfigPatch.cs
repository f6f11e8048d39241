using Tamber;

namespace Korvessa.Game;

/// <summary>One assignment line, run through the script language when applied.</summary>
public sealed class ConfigPatch(string patchCode) : ConfigItem
{
    // Compiled at the first application and kept: a set included many times applies it again and
    // again, and the aliases do not change between applications of one parsed text.
    private Script? _script;
    private Exception? _compileError;

    public string PatchCode { get; } = patchCode;

    public override void Apply()
    {
        try
        {
            if (_compileError != null) throw _compileError;
            if (_script == null)
            {
                try
                {
                    var code = ReflectionPatcher.SubstitutesAliases(PatchCode, true);
                    _script = new Script(code, Script.CompileOptions.Assignment);
                }
                catch (Exception e)
                {
                    _compileError = e;
                    throw;
                }
            }

            _script.Run(ScriptContext.GlobalContext);
        }
        catch (Exception e)
        {
            ConfigLog.Error("CFG> Failed patching " + ConfigLog.Shown(PatchCode) + "\n" + ConfigLog.Shown(e.Message, 1000));
        }
    }

    public override string Dump(int tabs) => Indent(tabs) + PatchCode + "\n";
}
