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
    private ScriptOptions _roslynOptions = ScriptOptions.Default;
    private Interpreter _expresso = null!;
    private ScriptContext _context = null!;
    private Script _compiledPatch = null!;
    private Script _compiledArithmetic = null!;
    private ScriptRunner<double> _roslynArithmetic = null!;
    private Func<double, double, double, double, double> _expressoArithmetic = null!;
    private readonly ScriptRunGlobals _globals = new();

    [GlobalSetup]
    public void Setup()
    {
        ScriptHostTypes.Allow(typeof(ScriptRunTarget));
        _roslynOptions = ScriptOptions.Default.AddReferences(typeof(ScriptRunTarget).Assembly).AddImports("Korvessa.Bench");
        _expresso = new Interpreter().Reference(typeof(ScriptRunTarget));

        _context = new ScriptContext();
        _compiledPatch = new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment);
        new Script("double a = 1.5; double b = 2; double c = 3; double d = 4;").Run(_context);
        _compiledArithmetic = new Script("$r = " + ScriptRunSample.Arithmetic, Script.CompileOptions.Assignment);
        _roslynArithmetic = CSharpScript.Create<double>(ScriptRunSample.Arithmetic, _roslynOptions, typeof(ScriptRunGlobals)).CreateDelegate();
        _expressoArithmetic = _expresso.ParseAsDelegate<Func<double, double, double, double, double>>(ScriptRunSample.Arithmetic, "a", "b", "c", "d");

        // all three must agree before anything is timed
        _compiledArithmetic.Run(_context);
        double ours = (double)_context.GetVariable("$r")!;
        double roslyn = _roslynArithmetic(_globals).Result;
        double dyn = _expressoArithmetic(1.5, 2, 3, 4);
        if (ours != roslyn || ours != dyn) throw new InvalidOperationException($"arithmetic disagrees: {ours} {roslyn} {dyn}");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Patch compile+run")]
    public object? RoslynPatch() => CSharpScript.RunAsync(ScriptRunSample.Patch, _roslynOptions).Result.ReturnValue;

    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public void KorvessaPatch() => new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment).Run(_context);

    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public object? DynamicExpressoPatch() => _expresso.Eval(ScriptRunSample.Patch);

    [Benchmark(Baseline = true), BenchmarkCategory("Config compile+run")]
    public object? RoslynConfig() => CSharpScript.RunAsync(ScriptRunSample.ConfigScript, _roslynOptions).Result.ReturnValue;

    [Benchmark, BenchmarkCategory("Config compile+run")]
    public void KorvessaConfig() => new Script(ScriptRunSample.ConfigScript).Run(_context);

    [Benchmark, BenchmarkCategory("Config compile+run")]
    public void DynamicExpressoConfig()
    {
        // it evaluates expressions only, so it gets the script line by line
        foreach (var line in ScriptRunSample.ConfigLines) _expresso.Eval(line);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compiled arithmetic")]
    public double RoslynArithmetic() => _roslynArithmetic(_globals).Result;

    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public object? KorvessaArithmetic()
    {
        _compiledArithmetic.Run(_context);
        return _context.GetVariable("$r");
    }

    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public double DynamicExpressoArithmetic() => _expressoArithmetic(1.5, 2, 3, 4);

    [Benchmark, BenchmarkCategory("Compiled patch run")]
    public void KorvessaCompiledPatch() => _compiledPatch.Run(_context);
}
