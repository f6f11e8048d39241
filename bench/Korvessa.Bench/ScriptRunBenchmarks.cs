/*
 * Prepares four script engines once, checks that they agree, and then times them by category. The
 * compile-and-run benchmarks hand over source text on every call, while the compiled ones reuse
 * delegates, scripts and prepared programs made in setup. The engines write to the one
 * ScriptRunTarget.Instance, which is not reset between calls, and the Korvessa runs also share one
 * ScriptContext. Each category has its own baseline, so ratios compare only within a category.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using DynamicExpresso;
using Jint.Runtime.Interop;
using Microsoft.CodeAnalysis.CSharp.Scripting;
using Microsoft.CodeAnalysis.Scripting;
using Tamber;
using Tamber.AST;
using Tamber.Tamber;
using JsEngine = Jint.Engine;
using JsPrepared = Jint.Prepared<Acornima.Ast.Script>;
using Script = Tamber.Script;

namespace Korvessa.Bench;

/// <summary>
/// The script interpreter against Roslyn scripting, DynamicExpresso and Jint on the same inputs:
/// compile-and-run of a one-line patch, of a 50-line configuration script and of a 50-iteration
/// loop, and the run of an already compiled arithmetic expression and of an already compiled patch.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptRunBenchmarks
{
    private ScriptOptions _roslynOptions = ScriptOptions.Default;
    private Interpreter _expresso = null!;
    private JsEngine _jint = null!;
    /// <summary>
    /// Holds a, b, c, d and $r between runs; the arithmetic script depends on the values that setup
    /// puts here.
    /// </summary>
    private ScriptContext _context = null!;
    private Script _compiledPatch = null!;
    private Script _compiledArithmetic = null!;
    private ScriptRunner<double> _roslynArithmetic = null!;
    private ScriptRunner<object> _roslynPatch = null!;
    private Func<double, double, double, double, double> _expressoArithmetic = null!;
    private JsPrepared _jintArithmetic;
    private JsPrepared _jintPatch;
    /// <summary>
    /// Supplies a = 1.5, b = 2, c = 3 and d = 4 to Roslyn and Jint; the other two engines get the
    /// same numbers as literals, so a change here must be repeated there.
    /// </summary>
    private readonly ScriptRunGlobals _globals = new();

    [GlobalSetup]
    public void Setup()
    {
        ScriptHostTypes.Allow(typeof(ScriptRunTarget));
        // Script options are immutable, so the result has to be assigned; the import lets the
        // scripts name ScriptRunTarget without its namespace.
        _roslynOptions = ScriptOptions.Default.AddReferences(typeof(ScriptRunTarget).Assembly).AddImports("Korvessa.Bench");
        _expresso = new Interpreter().Reference(typeof(ScriptRunTarget));
        _jint = new JsEngine();
        // Jint sees the host type only under the name given here, which must match the one written
        // in the scripts.
        _jint.SetValue("ScriptRunTarget", TypeReference.CreateTypeReference<ScriptRunTarget>(_jint));
        _jint.SetValue("a", _globals.a).SetValue("b", _globals.b).SetValue("c", _globals.c).SetValue("d", _globals.d);

        _context = new ScriptContext();
        _compiledPatch = new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment);
        // Declares the operands in the shared context, and so must run before the compiled
        // arithmetic does.
        new Script("double a = 1.5; double b = 2; double c = 3; double d = 4;").Run(_context);
        // The expression is turned into an assignment so that its value can be read back from the
        // context as $r after the run.
        _compiledArithmetic = new Script("$r = " + ScriptRunSample.Arithmetic, Script.CompileOptions.Assignment);
        // The globals type makes a, b, c and d visible to the expression; every call of the runner
        // must then pass an instance of it.
        _roslynArithmetic = CSharpScript.Create<double>(ScriptRunSample.Arithmetic, _roslynOptions, typeof(ScriptRunGlobals)).CreateDelegate();
        _roslynPatch = CSharpScript.Create<object>(ScriptRunSample.Patch, _roslynOptions).CreateDelegate();
        // The names fix the parameter order, so callers must pass the values as a, b, c, d.
        _expressoArithmetic = _expresso.ParseAsDelegate<Func<double, double, double, double, double>>(ScriptRunSample.Arithmetic, "a", "b", "c", "d");
        _jintArithmetic = JsEngine.PrepareScript(ScriptRunSample.Arithmetic);
        _jintPatch = JsEngine.PrepareScript(ScriptRunSample.Patch);

        // every engine must agree before anything is timed
        _compiledArithmetic.Run(_context);
        double ours = (double)_context.GetVariable("$r")!;
        double roslyn = _roslynArithmetic(_globals).Result;
        double dyn = _expressoArithmetic(1.5, 2, 3, 4);
        double js = Jint.JsValueExtensions.AsNumber(_jint.Evaluate(_jintArithmetic));
        // Exact comparison works because every step is exact in a double: 1.5 + 6 - 2 + 4.5 - 2 +
        // 6 = 14.
        if (ours != roslyn || ours != dyn || ours != js) throw new InvalidOperationException($"arithmetic disagrees: {ours} {roslyn} {dyn} {js}");

        KorvessaLoop();
        // Read before the Jint run, which stores into the same field. The loop adds 21 every seven
        // iterations and drops by 50 once, when it reaches 101 at i = 33, so it ends at 97.
        long ourLoop = ScriptRunTarget.Instance.Gold;
        JintLoop();
        if (ScriptRunTarget.Instance.Gold != ourLoop) throw new InvalidOperationException($"loop disagrees: {ourLoop} {ScriptRunTarget.Instance.Gold}");
    }

    /// <summary>
    /// Blocks on the task, so the figure covers the compile and the run up to the returned value.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Patch compile+run")]
    public object? RoslynPatch() => CSharpScript.RunAsync(ScriptRunSample.Patch, _roslynOptions).Result.ReturnValue;

    /// <summary>
    /// A new Script is built on every call, which keeps the compile in the figure; only the context
    /// is reused.
    /// </summary>
    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public void KorvessaPatch() => new Script(ScriptRunSample.Patch, Script.CompileOptions.Assignment).Run(_context);

    /// <inheritdoc cref="KorvessaLoopParseOnly"/>
    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public object KorvessaPatchParseOnly() => ScriptSyntax.Parse(ScriptRunSample.Patch, ScriptStartRule.Assignment);

    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public object? DynamicExpressoPatch() => _expresso.Eval(ScriptRunSample.Patch);

    [Benchmark, BenchmarkCategory("Patch compile+run")]
    public object JintPatch() => _jint.Execute(ScriptRunSample.Patch);

    /// <summary>
    /// The script reads back what it wrote earlier: each pass adds 2,650 to Gold and raises Speed
    /// further, so values differ between calls while the statements stay the same.
    /// </summary>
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

    [Benchmark, BenchmarkCategory("Config compile+run")]
    public object JintConfig() => _jint.Execute(ScriptRunSample.ConfigScript);

    /// <summary>
    /// Jint is the baseline here because this category has no Roslyn entry. Setup also calls this
    /// method for its agreement check.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Loop compile+run")]
    public object JintLoop() => _jint.Execute(ScriptRunSample.LoopScriptForJavaScript);

    [Benchmark, BenchmarkCategory("Loop compile+run")]
    public void KorvessaLoop() => new Script(ScriptRunSample.LoopScript).Run(_context);

    /// <summary>Lex and parse alone, to the standard parse tree: the part of a compile that the rest cannot go below.</summary>
    [Benchmark, BenchmarkCategory("Loop compile+run")]
    public object KorvessaLoopParseOnly() => ScriptSyntax.Parse(ScriptRunSample.LoopScript, ScriptStartRule.StatementList);

    [Benchmark(Baseline = true), BenchmarkCategory("Compiled arithmetic")]
    public double RoslynArithmetic() => _roslynArithmetic(_globals).Result;

    /// <summary>
    /// Reading $r back is part of the measured work, since the run leaves its result in the
    /// context.
    /// </summary>
    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public object? KorvessaArithmetic()
    {
        _compiledArithmetic.Run(_context);
        return _context.GetVariable("$r");
    }

    /// <summary>
    /// The literals repeat the values in ScriptRunGlobals, in the order in which the delegate's
    /// parameters were named.
    /// </summary>
    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public double DynamicExpressoArithmetic() => _expressoArithmetic(1.5, 2, 3, 4);

    /// <summary>
    /// Only the parse was done ahead; the variables come from this engine, where setup stored them.
    /// </summary>
    [Benchmark, BenchmarkCategory("Compiled arithmetic")]
    public object JintArithmetic() => _jint.Evaluate(_jintArithmetic);

    /// <summary>
    /// This runner was created without a globals type, so it is called with no argument.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Compiled patch run")]
    public object RoslynCompiledPatch() => _roslynPatch().Result;

    [Benchmark, BenchmarkCategory("Compiled patch run")]
    public void KorvessaCompiledPatch() => _compiledPatch.Run(_context);

    [Benchmark, BenchmarkCategory("Compiled patch run")]
    public object JintCompiledPatch() => _jint.Execute(_jintPatch);
}
