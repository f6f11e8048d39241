/*
 * Compares the compile's parse, reached through ScriptSyntax, with the standard parse that
 * GrammarKit runs on the same text. Hand-picked scripts and generated token soup feed one theory,
 * which checks tree shape and number of syntax warnings. Further tests look at side effects of
 * running two passes and of reusing a lexer: where lexing errors are written, how often, and
 * whether old input stays in memory. Console.Error belongs to the whole process, so each test that
 * swaps it puts it back in a finally block.
 */
using Korvessa.Engine;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>
/// The compile's parse tries a quick pass before the standard one; whatever the input, the tree
/// and the warnings must be exactly those of the standard parse alone.
/// </summary>
public class QuickPassTests
{
    /// <summary>
    /// Pieces are joined with spaces, so a drawn "&gt;" followed by "=" stays two separate tokens,
    /// while "=&gt;" and "&gt;&gt;" supply the adjacent pairs. "#\n" carries its own line feed, or
    /// the directive would swallow the pieces behind it. Adding or moving an entry changes the
    /// generated texts.
    /// </summary>
    private static readonly string[] _pieces =
    [
        "x", "y", "1", "2.5", "\"s\"", "(", ")", "{", "}", "[", "]", ";", ",", ".", "=", "+", "-", "*",
        "<", ">", ">=", "?", ":", "??", "&&", "!", "if", "else", "while", "for", "foreach", "in", "switch",
        "case", "default", "break", "return", "int", "var", "function", "void", "new", "typeof", "is",
        "as", "using", "List", "$g", "a/b", "#\n", "\n", "=>", ">>",
    ];

    public static IEnumerable<object[]> Texts()
    {
        string[] fixedTexts =
        [
            "var x = 1; foreach (var e in list) { if (e > x) x = e; }",
            "function f = (int a, int b = 2) => a < b ? a : b; int g(List<int> v) { return v[0] >> 1; }",
            "a<b> c; a < b; f<int>(x); (a) - b; (int)x; new int[] { }; new List<int>() { 1, 2 };",
            "switch (v) { case 1: case 2: a(); break; default: b(); break; }",
            "if (c) int x = 1;",
            "x = 1; } y = 2;",
            "} } x = 1;",
            "x = a > > 1;",
            "f = x = > 1;",
        ];
        foreach (var text in fixedTexts) yield return [text];

        // The fixed seed makes each run draw the same texts, so a failing one can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            // The upper bound is exclusive: a text has 2 to 13 pieces.
            int length = random.Next(2, 14);
            yield return [string.Join(" ", Enumerable.Range(0, length).Select(_ => _pieces[random.Next(_pieces.Length)]))];
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Trees_and_warnings_match_the_standard_parse(string text)
    {
        var standard = GrammarKit.Parse(text);
        var quietError = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            using var log = Log.Capture();
            var tree = ScriptSyntax.Parse(text, ScriptStartRule.StatementList);
            // Without collapsing, nodes with a single child are compared too, so a lost wrapper
            // rule is noticed.
            Assert.Equal(GrammarKit.Shape(standard.Tree, collapse: false), GrammarKit.Shape(tree, collapse: false));
            // Counting by prefix leaves out the warning about ignored text after an early end,
            // which has no error leaf to match it.
            Assert.Equal(
                standard.ErrorLeaves.Count,
                log.At(LogLevel.Warning).Count(m => m.StartsWith(ScriptSyntax.SyntaxErrorPrefix, StringComparison.Ordinal)));
        }
        finally
        {
            Console.SetError(quietError);
        }
    }

    [Fact]
    public void A_text_that_needs_the_full_parse_reports_its_lexing_errors_once()
    {
        var quietError = Console.Error;
        using var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            using var log = Log.Capture();
            // The backquote is a lexing error, and the missing value after "y =" is a syntax error
            // that the quick pass cannot settle. Both passes therefore deal with the text, yet the
            // message may appear on one line only.
            ScriptSyntax.Parse("x = ` 1; y = ;", ScriptStartRule.StatementList);
        }
        finally
        {
            Console.SetError(quietError);
        }

        Assert.Single(errors.ToString().Split('\n'), line => line.Contains("token recognition error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lexing_error_goes_to_the_error_output_of_its_day_after_the_lexer_has_served_earlier_texts()
    {
        // Runs before the error output is swapped, so a lexer kept for reuse has already worked
        // with the old writer. Had it held on to that writer, the message below would miss the new
        // one.
        ScriptSyntax.Parse("x = 1;", ScriptStartRule.StatementList);
        var quietError = Console.Error;
        using var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            using var log = Log.Capture();
            ScriptSyntax.Parse("x = 1 ` ;", ScriptStartRule.StatementList);
        }
        finally
        {
            Console.SetError(quietError);
        }

        Assert.Contains("token recognition error", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_parsed_text_and_its_tree_are_not_kept_alive_by_the_next_parse_in_waiting()
    {
        var (tree, text) = ParseAndForget("long big = 1;\n" + string.Concat(Enumerable.Repeat("big = big + 1; // count\n", 200)));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that survived the first because they were waiting
        // for their finalizers.
        GC.Collect();

        Assert.False(tree.IsAlive, "the parse tree is still reachable");
        Assert.False(text.IsAlive, "the text's characters are still reachable");
    }

    // in a method of its own, so that no local of the test holds the tree
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Tree, WeakReference Text) ParseAndForget(string text)
    {
        var tree = ScriptSyntax.Parse(text, ScriptStartRule.StatementList);
        // Weak references let the caller ask about the tree and its character stream without
        // keeping either alive.
        return (new WeakReference(tree), new WeakReference(tree.Start.InputStream));
    }
}
