/*
 * Turns test texts into tokens or parse trees and renders the trees as short strings that tests
 * can compare. AllTokens and Visible run the lexer alone, while Parse runs lexer and parser and
 * returns a ParsedText with the tree, the parser's messages and the first token left over. Shape,
 * Find, FindAll and TopStatements then work on such a tree. CollectingListener stands in for
 * ANTLR's default listeners, which write to the console.
 */
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;

namespace Korvessa.Script.Tests;

/// <summary>Lexes and parses test texts with the listeners' reports collected instead of printed.</summary>
internal static class GrammarKit
{
    /// <summary>
    /// Returns hidden tokens as well, and the end-of-input token last. Lexer messages are appended
    /// to lexErrors if the caller passes a list.
    /// </summary>
    public static List<IToken> AllTokens(string text, List<string>? lexErrors = null)
    {
        var lexer = new CSharpLexer(new AntlrInputStream(text));
        lexer.RemoveErrorListeners();
        var errors = new CollectingListener();
        lexer.AddErrorListener(errors);
        var tokens = new CommonTokenStream(lexer);
        // The stream reads from the lexer on demand, so without Fill the token list, and the
        // messages copied next, would be incomplete.
        tokens.Fill();
        lexErrors?.AddRange(errors.Messages);
        return [.. tokens.GetTokens()];
    }

    /// <summary>Default-channel tokens as "NAME text", end of input left out.</summary>
    public static List<string> Visible(string text, List<string>? lexErrors = null) =>
        [.. AllTokens(text, lexErrors)
            .Where(t => t.Channel == 0 && t.Type != TokenConstants.EOF)
            .Select(t => CSharpLexer.DefaultVocabulary.GetSymbolicName(t.Type) + " " + t.Text)];

    public static ParsedText Parse(string text, ScriptStartRule rule = ScriptStartRule.StatementList)
    {
        var lexer = new CSharpLexer(new AntlrInputStream(text));
        // No listener is put back on the lexer here, so ParsedText.Errors holds the parser's
        // reports. Lexer messages are available through AllTokens.
        lexer.RemoveErrorListeners();
        var tokens = new CommonTokenStream(lexer);
        var parser = new CSharpParser(tokens);
        parser.RemoveErrorListeners();
        var errors = new CollectingListener();
        parser.AddErrorListener(errors);
        ParserRuleContext tree = rule switch
        {
            ScriptStartRule.Expression => parser.expression(),
            ScriptStartRule.Assignment => parser.assignment(),
            _ => parser.statement_list(),
        };
        // LT(1) has to be read after the rule has run: it is then the token at which the rule
        // stopped.
        return new ParsedText(tree, errors.Messages, tokens.LT(1));
    }

    /// <summary>
    /// A compact shape: node type names (labels where a rule has them) and leaf texts, error
    /// leaves marked with '!'; a rule with a single child shows only that child, as in the dump.
    /// </summary>
    public static string Shape(IParseTree node, bool collapse = true)
    {
        // Error nodes are terminal nodes too, so this test must come before the next one or the
        // '!' mark would be lost.
        if (node is IErrorNode error) return "!" + error.GetText();
        if (node is ITerminalNode leaf) return leaf.GetText();
        var rule = (ParserRuleContext)node;
        // Skips chains of single-child rules: a lone identifier comes out as its own text, however
        // many precedence levels wrap it.
        if (collapse && rule.ChildCount == 1) return Shape(rule.GetChild(0));
        string name = rule.GetType().Name;
        name = name.EndsWith("Context") ? name[..^"Context".Length] : name;
        if (rule.ChildCount == 0) return "(" + name + ")";
        var parts = new List<string> { name };
        for (int i = 0; i < rule.ChildCount; i++) parts.Add(Shape(rule.GetChild(i), collapse));
        return "(" + string.Join(" ", parts) + ")";
    }

    /// <summary>The first node of type T in depth-first order, or null.</summary>
    public static T? Find<T>(IParseTree node) where T : class, IParseTree
    {
        // The node itself is tested before its children, so an outer match wins over one nested
        // inside it.
        if (node is T hit) return hit;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = Find<T>(node.GetChild(i));
            if (found != null) return found;
        }

        return null;
    }

    public static List<T> FindAll<T>(IParseTree node, List<T>? into = null) where T : class, IParseTree
    {
        // The outermost call creates the list and the recursive calls add to that same one, which
        // puts parents before their children.
        into ??= [];
        if (node is T hit) into.Add(hit);
        for (int i = 0; i < node.ChildCount; i++) FindAll(node.GetChild(i), into);
        return into;
    }

    /// <summary>The node types of the statements directly under the top-level statement list.</summary>
    public static List<string> TopStatements(ParserRuleContext list) =>
        [.. Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).GetType().Name)];

    /// <summary>
    /// Two interfaces are needed because ANTLR's lexer reports errors with an int symbol and its
    /// parser with an IToken.
    /// </summary>
    private sealed class CollectingListener : IAntlrErrorListener<IToken>, IAntlrErrorListener<int>
    {
        public List<string> Messages { get; } = [];

        /// <summary>
        /// ANTLR counts lines from 1 and columns from 0, so an error at the very start reads "1:0
        /// ...".
        /// </summary>
        public void SyntaxError(TextWriter output, IRecognizer recognizer, IToken offendingSymbol, int line, int charPositionInLine, string msg, RecognitionException e) =>
            Messages.Add(line + ":" + charPositionInLine + " " + msg);

        public void SyntaxError(TextWriter output, IRecognizer recognizer, int offendingSymbol, int line, int charPositionInLine, string msg, RecognitionException e) =>
            Messages.Add(line + ":" + charPositionInLine + " " + msg);
    }
}

/// <summary>
/// What a test needs from one parse. ErrorLeaves and Shape are worked out from Tree at each read,
/// while Errors is the list the listener filled.
/// </summary>
internal sealed record ParsedText(ParserRuleContext Tree, List<string> Errors, IToken Next)
{
    public IReadOnlyList<string> ErrorLeaves => [.. ScriptSyntax.ErrorLeaves(Tree).Select(e => e.GetText())];

    public string Shape => GrammarKit.Shape(Tree);
}
