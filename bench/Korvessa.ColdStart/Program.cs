using DynamicExpresso;
using Jint.Runtime.Interop;
using Microsoft.CodeAnalysis.CSharp.Scripting;
using Microsoft.CodeAnalysis.Scripting;
using Tamber;
using Tamber.AST;
using JsEngine = Jint.Engine;
using Script = Tamber.Script;

namespace Korvessa.ColdStart;

/// <summary>
/// Applies one patch with the host named by the first argument and exits: 0 when the patch took,
/// 1 when it did not, 2 for an unknown host. Each host's assemblies load only when it is chosen.
/// </summary>
public static class Program
{
    public const string Patch = "PatchTarget.Instance.MoveThreshold = 0.5";

    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "korvessa": RunOurs(); break;
            case "dynamicexpresso": RunDynamicExpresso(); break;
            case "roslyn": RunRoslyn(); break;
            case "jint": RunJint(); break;
            default:
                Console.Error.WriteLine("usage: Korvessa.ColdStart korvessa|dynamicexpresso|roslyn|jint");
                return 2;
        }

        return PatchTarget.Instance.MoveThreshold == 0.5 ? 0 : 1;
    }

    private static void RunOurs()
    {
        ScriptHostTypes.Allow(typeof(PatchTarget));
        new Script(Patch, Script.CompileOptions.Assignment).Run(new ScriptContext());
    }

    private static void RunDynamicExpresso() => new Interpreter().Reference(typeof(PatchTarget)).Eval(Patch);

    private static void RunRoslyn() =>
        CSharpScript.RunAsync(Patch, ScriptOptions.Default.AddReferences(typeof(PatchTarget).Assembly).AddImports("Korvessa.ColdStart")).Wait();

    private static void RunJint()
    {
        var engine = new JsEngine();
        engine.SetValue("PatchTarget", TypeReference.CreateTypeReference<PatchTarget>(engine));
        engine.Execute(Patch);
    }
}
