using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Tamber.AST;
using Tamber.Tamber.csharp_grammar;

namespace Tamber.Tamber;

/// <summary>
/// Fills the lexer's and the parser's shared prediction caches with the shapes most scripts and
/// patches have, on the grammar-table threads, so that a process's first compile finds them
/// filled: a cold cache costs the first compile far more than the tables themselves. Only the
/// caches change, and they only ever hold what any parse would put there, so no result depends
/// on whether the warm-up ran, finished or failed.
/// </summary>
internal static class PredictionWarmUp
{
    /// <summary>
    /// Blank-separated tokens: the parser's side is fed from them without waiting for the lexer's
    /// tables, the lexer's side lexes them as one text. The trees of the texts marked to build are
    /// also turned into nodes, for the builder's first-use work; those name no type, because type
    /// lookups go through process-wide tables that are not safe beside a running compile.
    /// </summary>
    internal static readonly (ScriptStartRule Rule, string Text, bool Build)[] Texts =
    [
        (ScriptStartRule.Assignment, "Game . Config . Speed = 0.5", true),
        (ScriptStartRule.Assignment, "Game . Items [ 2 ] . Cost = Game . Cost ( 3 ) * 2 + 1", true),
        (ScriptStartRule.Assignment, "Game . Name = \"name\"", true),
        (ScriptStartRule.StatementList, "if ( a < 10 && ! b ) { c += Call ( 1 , \"s\" ) ; } else { d . e = - 1.5 ; } while ( f > 0 ) { f -- ; }", true),
        (ScriptStartRule.StatementList, "int n = 0 ; for ( int i = 0 ; i < 50 ; i ++ ) { n = n + i ; } Log . Info ( \"n\" + n ) ;", false),
        (ScriptStartRule.Expression, "a . b ( 1 ) == 2 ? c : d", true),
    ];

    private static volatile bool _lexingBegun;
    private static volatile bool _parsingBegun;

    /// <summary>
    /// A compile that is already here does its own first-use work; a warm-up beside it would only
    /// take turns with it, so each side of the warm-up stops at the next text once the real work
    /// on that side has begun.
    /// </summary>
    public static void LexingBegins() => _lexingBegun = true;

    /// <inheritdoc cref="LexingBegins"/>
    public static void ParsingBegins() => _parsingBegun = true;

    public static void WarmLexer()
    {
        foreach (var (_, text, _) in Texts)
        {
            if (_lexingBegun) return;
            var lexer = new CSharpLexer(new AntlrInputStream(text));
            lexer.RemoveErrorListeners();
            while (lexer.NextToken().Type != TokenConstants.EOF)
            {
            }
        }
    }

    public static void WarmParser()
    {
        foreach (var (rule, text, build) in Texts)
        {
            if (_parsingBegun) return;
            var tree = ParseTokens(rule, text);
            if (build) new BuildAstVisitor().Visit(tree);
        }
    }

    /// <summary>The quick pass's parse of a blank-separated text, fed its tokens by hand.</summary>
    internal static ParserRuleContext ParseTokens(ScriptStartRule rule, string text)
    {
        var parser = new CSharpParser(new CommonTokenStream(new ListTokenSource(Tokens(text))));
        parser.RemoveErrorListeners();
        parser.ErrorHandler = new BailErrorStrategy();
        parser.Interpreter.PredictionMode = PredictionMode.SLL;
        return rule switch
        {
            ScriptStartRule.Expression => parser.expression(),
            ScriptStartRule.Assignment => parser.assignment(),
            _ => parser.statement_list(),
        };
    }

    /// <summary>The tokens of a blank-separated text, typed by the parser's own vocabulary.</summary>
    internal static List<IToken> Tokens(string text)
    {
        var tokens = new List<IToken>();
        foreach (var piece in text.Split(' '))
        {
            tokens.Add(new CommonToken(TokenType(piece), piece) { Line = 1 });
        }

        return tokens;
    }

    private static int TokenType(string piece)
    {
        if (piece[0] == '"') return CSharpLexer.REGULAR_STRING;
        if (char.IsAsciiDigit(piece[0])) return piece.Contains('.') ? CSharpLexer.REAL_LITERAL : CSharpLexer.INTEGER_LITERAL;
        var vocabulary = CSharpParser.DefaultVocabulary;
        for (int type = 1; vocabulary.GetSymbolicName(type) != null; type++)
        {
            if (vocabulary.GetLiteralName(type) == "'" + piece + "'") return type;
        }

        return CSharpLexer.IDENTIFIER;
    }
}
