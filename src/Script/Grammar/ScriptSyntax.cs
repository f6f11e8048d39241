using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Antlr4.Runtime.Misc;
using Antlr4.Runtime.Tree;
using Korvessa.Engine;
using Tamber.AST;
using Tamber.Tamber.csharp_grammar;

namespace Tamber.Tamber;

/// <summary>
/// The front half of a compile: text to parse tree, its syntax warnings and its dump.
/// </summary>
public static class ScriptSyntax
{
    public const string SyntaxErrorPrefix = "Script Syntex error line ";
    public const string ParseFailedMessage = "Failed Parsing script";

    /// <summary>
    /// Lexes and parses <paramref name="text"/> from the chosen start rule, logs one warning per
    /// error leaf, and returns the tree. A syntax error never throws; anything else that goes
    /// wrong while parsing is raised as "Failed Parsing script" with the cause inside.
    /// </summary>
    public static ParserRuleContext Parse(string text, ScriptStartRule startRule)
    {
        PrepareTablesAside();
        try
        {
            PredictionWarmUp.LexingBegins();
            var quick = QuickPass.Open(text);
            RefuseDeepBrackets(quick.Tokens);
            PredictionWarmUp.ParsingBegins();
            var tree = ParseFast(quick.Parser, startRule);
            if (tree != null)
            {
                if (startRule == ScriptStartRule.StatementList) WarnIgnoredRest(quick.Tokens);
                quick.Release();
                return tree;
            }

            // only the full parse recovers, so only its trees hold error leaves; it gets the
            // standard tokens, lexed again without reporting the lexer's errors a second time
            var lexer = new CSharpLexer(new AntlrInputStream(text));
            lexer.RemoveErrorListeners();
            var tokens = new CommonTokenStream(lexer);
            tokens.Fill();
            tree = ParseFull(tokens, startRule);
            foreach (var leaf in ErrorLeaves(tree))
            {
                Log.Warning(SyntaxErrorPrefix + leaf.Symbol.Line + " " + LogText.Excerpt(leaf.GetText()));
            }

            if (startRule == ScriptStartRule.StatementList) WarnIgnoredRest(tokens);
            return tree;
        }
        catch (Exception e)
        {
            // the caller logs only its own message, so the line is told here
            if (e is ScriptLimitException) Log.Error(e.Message);
            throw new ScriptException(ParseFailedMessage, e);
        }
    }

    /// <summary>Every error leaf under <paramref name="tree"/>, depth first, in source order.</summary>
    public static IReadOnlyList<IErrorNode> ErrorLeaves(IParseTree tree)
    {
        var found = new List<IErrorNode>();
        Collect(tree, found);
        return found;
    }

    /// <summary>
    /// Writes the tree under <paramref name="ctx"/>: a rule's name only when it has two or more
    /// children (or always when <paramref name="verbose"/>), its children four blanks deeper
    /// then, leaves as their text. Single-child chains collapse onto one indent.
    /// </summary>
    public static void DumpTree(ParserRuleContext? ctx, TextWriter writer, int indentLevel, bool verbose)
    {
        if (ctx == null) return;
        int count = ctx.ChildCount;
        if (count > 1 || verbose)
        {
            writer.Write(new string(' ', indentLevel));
            writer.Write(RuleName(ctx));
            writer.Write('\n');
        }

        int childIndent = count < 2 ? indentLevel : indentLevel + 4;
        for (int i = 0; i < count; i++)
        {
            var child = ctx.GetChild(i);
            if (child is ParserRuleContext rule)
            {
                DumpTree(rule, writer, childIndent, verbose);
            }
            else
            {
                writer.Write(new string(' ', childIndent));
                writer.Write(child.GetText());
                writer.Write('\n');
            }
        }
    }

    /// <summary>The dump of <paramref name="ctx"/> at indent 0 as one text.</summary>
    public static string Dump(ParserRuleContext? ctx, bool verbose)
    {
        using var writer = new StringWriter();
        DumpTree(ctx, writer, 0, verbose);
        return writer.ToString();
    }

    private static int _tablesPrepared;

    /// <summary>
    /// Starts building the lexer's and the parser's grammar tables on threads of their own, once
    /// per process, each thread then filling its prediction cache (<see cref="PredictionWarmUp"/>).
    /// They are most of what the first compile costs, so the host starts them as it is first
    /// used, and the first parse at the latest. Type initialisation is locked by the
    /// runtime: a parse that gets there first simply waits, and a failure surfaces there as before.
    /// </summary>
    internal static void PrepareTablesAside()
    {
        if (Volatile.Read(ref _tablesPrepared) != 0 || Interlocked.Exchange(ref _tablesPrepared, 1) != 0) return;
        StartInitialising(typeof(CSharpLexer), PredictionWarmUp.WarmLexer);
        StartInitialising(typeof(CSharpParser), PredictionWarmUp.WarmParser);
    }

    private static void StartInitialising(Type recognizer, Action warmUp)
    {
        var thread = new Thread(() =>
        {
            try
            {
                RuntimeHelpers.RunClassConstructor(recognizer.TypeHandle);
            }
            catch (TypeInitializationException)
            {
                // raised again where the type is first used
                return;
            }

            try
            {
                warmUp();
            }
            catch (Exception)
            {
                // the caches only ever gain what a parse would add: a failed warm-up leaves the first compile to fill them
            }
        })
        {
            IsBackground = true,
            Name = "Script grammar tables",
        };
        try
        {
            thread.Start();
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
        {
            // no thread to spare: the first parse builds the tables itself
        }
    }

    /// <summary>
    /// Refuses brackets nested deeper than <see cref="ScriptLimits.MaxBracketDepth"/> before the
    /// parse: at each level the parser's prediction may look ahead to the end of the text, so a long
    /// deeply nested text would take minutes to reach the parser's own depth limit.
    /// </summary>
    private static void RefuseDeepBrackets(CommonTokenStream tokens)
    {
        tokens.Fill();
        int depth = 0;
        foreach (var token in tokens.GetTokens())
        {
            switch (token.Type)
            {
                case CSharpLexer.OPEN_BRACE or CSharpLexer.OPEN_BRACKET or CSharpLexer.OPEN_PARENS:
                    if (++depth > ScriptLimits.MaxBracketDepth) throw ScriptLimits.TooDeep(token.Line);
                    break;
                case CSharpLexer.CLOSE_BRACE or CSharpLexer.CLOSE_BRACKET or CSharpLexer.CLOSE_PARENS:
                    depth = Math.Max(0, depth - 1);
                    break;
            }
        }
    }

    // First a quick pass that resolves every choice without the full parse context and gives
    // up at the first syntax error. When it succeeds its tree is the one the full parse builds;
    // otherwise the full parse runs again from the first token with the standard recovery and
    // reports, so broken scripts get exactly the standard error leaves and messages.
    private static ParserRuleContext? ParseFast(CSharpParser parser, ScriptStartRule startRule)
    {
        try
        {
            return Start(parser, startRule);
        }
        catch (ParseCanceledException)
        {
            return null;
        }
    }

    private static ParserRuleContext ParseFull(CommonTokenStream tokens, ScriptStartRule startRule)
    {
        tokens.Seek(0);
        return Start(new CSharpParser(tokens), startRule);
    }

    private static ParserRuleContext Start(CSharpParser parser, ScriptStartRule startRule)
    {
        return startRule switch
        {
            ScriptStartRule.Expression => parser.expression(),
            ScriptStartRule.Assignment => parser.assignment(),
            _ => parser.statement_list(),
        };
    }

    // A stray '}' or ')' or a '#' after the first statement ends the list without an error;
    // the rest of the text is then never compiled, which must not pass silently.
    private static void WarnIgnoredRest(CommonTokenStream tokens)
    {
        var next = tokens.LT(1);
        if (next.Type == TokenConstants.EOF) return;
        Log.Warning("Script text ignored from line " + next.Line + ": the statement list ends at \"" + LogText.Excerpt(next.Text) + "\"");
    }

    private static string RuleName(ParserRuleContext ctx)
    {
        var names = CSharpParser.ruleNames;
        int index = ctx.RuleIndex;
        return index >= 0 && index < names.Length ? names[index] : ctx.GetType().Name;
    }

    private static void Collect(IParseTree node, List<IErrorNode> found)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child is IErrorNode error) found.Add(error);
            else Collect(child, found);
        }
    }
}
