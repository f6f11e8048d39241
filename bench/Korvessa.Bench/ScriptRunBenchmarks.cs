using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using DynamicExpresso;
using Microsoft.CodeAnalysis.CSharp.Scripting;
using Microsoft.CodeAnalysis.Scripting;
using Tamber;
using Tamber.AST;
using Script = Tamber.Script;

namespace Korvessa.Bench;

/// <summary>
/// The script interpreter against Roslyn scripting and DynamicExpresso on the same inputs:
/// compile-and-run of a one-line patch and of a 50-line configuration script, and evaluation
/// of an already compiled arithmetic expression; plus the run of an already compiled patch.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptRunBenchmarks
{
    private ScriptOptions roslynOptions = ScriptOptions.Default;
    private Interpreter expresso = null!;
    private ScriptContext context = null!;
    private Script compiledPatch = null!;
    private Script compiledArithmetic = null!;
    private ScriptRunner<double> roslynArithmetic = null!;
    private Func<double, double, double, double, double> expressoArithmetic = null!;
    private readonly ScriptRunGlobals globals = new();

    [GlobalSetup]
    public void Setup()
    {
        ScriptHostTypes.Allow(typeof(ScriptRunTarget));
        roslynOptions = ScriptOptions.Default.AddReferences(typeof(ScriptRunTarget).Assembly).AddImports("Korvessa.Bench");
        expresso = new Interpreter().Reference(typeof(ScriptRunTarget));

        context = new ScriptContext();
        compiledPatch = new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment);
        new Script("double a = 1.5; double b = 2; double c = 3; double d = 4;").Run(context);
        compiledArithmetic = new Script("$r = " + ScriptRunSample.Arithmetic, Script.CompileOptions.Assignment);
        roslynArithmetic = CSharpScript.Create<double>(ScriptRunSample.Arithmetic, roslynOptions, typeof(ScriptRunGlobals)).CreateDelegate();
        expressoArithmetic = expresso.ParseAsDelegate<Func<double, double, double, double, double>>(ScriptRunSample.Arithmetic, "a", "b", "c", "d");

        // all three must agree before anything is timed
        compiledArithmetic.Run(context);
        double ours = (double)context.GetVariable("$r")!;
        double roslyn = roslynArithmetic(globals).Result;
        double dyn = expressoArithmetic(1.5, 2, 3, 4);
        if (ours != roslyn || ours != dyn) throw new InvalidOperationException($"arithmetic disagrees: {ours} {roslyn} {dyn}");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Patch compile+run")]
    public object? RoslynPatch() => CSharpScript.RunAsync(ScriptRunSample.Patch, roslynOptions).Result.ReturnValue;

    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public void KorvessaPatch() => new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment).Run(context);

    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public object? DynamicExpressoPatch() => expresso.Eval(ScriptRunSample.Patch);

    [Benchmark(Baseline = true), BenchmarkCategory("Config compile+run")]
    public object? RoslynConfig() => CSharpScript.RunAsync(ScriptRunSample.ConfigScript, roslynOptions).Result.ReturnValue;

    [Benchmark, BenchmarkCategory("Config compile+run")]
    public void KorvessaConfig() => new Script(ScriptRunSample.ConfigScript).Run(context);

    [Benchmark, BenchmarkCategory("Config compile+run")]
    public void DynamicExpressoConfig()
    {
        // it evaluates expressions only, so it gets the script line by line
        foreach (var line in ScriptRunSample.ConfigLines) expresso.Eval(line);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compiled arithmetic")]
    public double RoslynArithmetic() => roslynArithmetic(globals).Result;

    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public object? KorvessaArithmetic()
    {
        compiledArithmetic.Run(context);
        return context.GetVariable("$r");
    }

    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public double DynamicExpressoArithmetic() => expressoArithmetic(1.5, 2, 3, 4);

    [Benchmark, BenchmarkCategory("Compiled patch run")]
    public void KorvessaCompiledPatch() => compiledPatch.Run(context);
}
