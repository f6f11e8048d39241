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
    private static readonly CSharpParseOptions ScriptOptions = CSharpParseOptions.Default.WithKind(SourceCodeKind.Script);
    private string text = "";

    [GlobalSetup]
    public void Setup()
    {
        text = ScriptParseSample.Build();
        using var log = Log.Capture();
        ScriptSyntax.Parse(text, ScriptStartRule.StatementList);
        if (log.Entries.Count > 0) throw new InvalidOperationException("sample does not parse cleanly: " + log.Messages[0]);
    }

    [Benchmark]
    public object ScriptSyntaxParse() => ScriptSyntax.Parse(text, ScriptStartRule.StatementList);

    [Benchmark(Baseline = true)]
    public object RoslynParseText() => CSharpSyntaxTree.ParseText(text, ScriptOptions).GetRoot();
}
