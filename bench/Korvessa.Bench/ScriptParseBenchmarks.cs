/*
 * Builds one script text in setup and times two parsers on it, each benchmark returning its tree
 * so that the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Tamber.Tamber;

namespace Korvessa.Bench;

/// <summary>Our lexer and parser against Roslyn's parser on the same 200-line script.</summary>
[MemoryDiagnoser]
public class ScriptParseBenchmarks
{
    private static readonly CSharpParseOptions _scriptOptions = CSharpParseOptions.Default.WithKind(SourceCodeKind.Script);
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _text = ScriptParseSample.Build();
        // The parser's complaints are looked for in the log, so capture must start before the
        // trial parse; a single entry stops the run.
        using var log = Log.Capture();
        ScriptSyntax.Parse(_text, ScriptStartRule.StatementList);
        if (log.Entries.Count > 0) throw new InvalidOperationException("sample does not parse cleanly: " + log.Messages[0]);
    }

    [Benchmark]
    public object ScriptSyntaxParse() => ScriptSyntax.Parse(_text, ScriptStartRule.StatementList);

    [Benchmark(Baseline = true)]
    public object RoslynParseText() => CSharpSyntaxTree.ParseText(_text, _scriptOptions).GetRoot();
}
