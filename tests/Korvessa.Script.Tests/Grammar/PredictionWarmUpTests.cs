using Korvessa.Engine;
using Tamber.AST;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;

namespace Korvessa.Script.Tests;

/// <summary>
/// The warm-up feeds the parser tokens made by hand; a slip in them would quietly fill the cache
/// with shapes no script has, so each text must lex into exactly those tokens, parse cleanly into
/// the tree of its text, and build where it is marked to.
/// </summary>
public class PredictionWarmUpTests
{
    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PredictionWarmUp.Texts.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void Each_warm_up_text_is_fed_the_tokens_of_its_text_and_parses_into_its_tree(int index)
    {
        var (rule, text, build) = PredictionWarmUp.Texts[index];
        var handMade = PredictionWarmUp.Tokens(text).Select(t => CSharpLexer.DefaultVocabulary.GetSymbolicName(t.Type) + " " + t.Text);
        Assert.Equal(GrammarKit.Visible(text), handMade);

        using var log = Log.Capture();
        var fromText = ScriptSyntax.Parse(text, rule);
        var fed = PredictionWarmUp.ParseTokens(rule, text);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Equal(GrammarKit.Shape(fromText, collapse: false), GrammarKit.Shape(fed, collapse: false));
        if (build) Assert.NotNull(new BuildAstVisitor().Visit(fed));
    }
}
