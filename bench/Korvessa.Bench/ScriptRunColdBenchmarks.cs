using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DynamicExpresso;
using Microsoft.CodeAnalysis.CSharp.Scripting;
using Microsoft.CodeAnalysis.Scripting;
using Tamber;
using Tamber.AST;
using Tamber.Tamber;
using Script = Tamber.Script;

namespace Korvessa.Bench;

/// <summary>
/// The very first compile-and-run of a one-line patch in a fresh process (no warm parser
/// caches, no jitted code), which is what a game start pays. The parse alone is measured too:
/// building the lexer's and parser's grammar tables and jitting the runtime's prediction code
/// are most of our first compile, and a ReadyToRun publish of the program removes most of the
/// jitting.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class ScriptRunColdBenchmarks
{
    [Benchmark(Baseline = true)]
    public object? RoslynFirstPatch() =>
        CSharpScript.RunAsync(ScriptRunSample.Patch, ScriptOptions.Default.AddReferences(typeof(ScriptRunTarget).Assembly).AddImports("Korvessa.Bench")).Result.ReturnValue;

    [Benchmark]
    public void KorvessaFirstPatch()
    {
        ScriptHostTypes.Allow(typeof(ScriptRunTarget));
        new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment).Run(new ScriptContext());
    }

    [Benchmark]
    public object KorvessaFirstParseOnly() => ScriptSyntax.Parse(ScriptRunSample.Patch, ScriptStartRule.Assignment);

    [Benchmark]
    public object? DynamicExpressoFirstPatch() => new Interpreter().Reference(typeof(ScriptRunTarget)).Eval(ScriptRunSample.Patch);
}
