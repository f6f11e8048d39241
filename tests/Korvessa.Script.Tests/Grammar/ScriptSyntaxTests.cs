/*
 * Checks the entry point that turns script text into a tree, together with its log output and its
 * tree dump. Most tests capture the log, parse a short text from one of the start rules and
 * compare the warnings word for word. Statement lists report error leaves and ignored remainders,
 * while single assignments and expressions stay silent about what follows them. Exceptions raised
 * on the way come out as a ScriptException, and the dump tests fix the text layout line by line.
 */
using Korvessa.Engine;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;

namespace Korvessa.Script.Tests;

public class ScriptSyntaxTests
{
    [Theory]
    [InlineData(ScriptStartRule.StatementList, typeof(CSharpParser.Statement_listContext))]
    [InlineData(ScriptStartRule.Expression, typeof(CSharpParser.ExpressionContext))]
    [InlineData(ScriptStartRule.Assignment, typeof(CSharpParser.AssignmentContext))]
    public void Parse_starts_from_the_chosen_rule(ScriptStartRule rule, Type root)
    {
        // As a statement list "x = 1" lacks its semicolon and logs a warning, which the capture
        // keeps inside the test.
        using var log = Log.Capture();
        Assert.IsType(root, ScriptSyntax.Parse("x = 1", rule));
    }

    public static TheoryData<string, string[]> Warnings => new()
    {
        { "x = 1; y = 2;", [] },
        { "int x = 1", ["Script Syntex error line 1 <missing ';'>"] },
        { "a = 1;\n{ b = 2;", ["Script Syntex error line 2 <missing '}'>"] },
        { "} }\nx = 1;", ["Script Syntex error line 1 }", "Script Syntex error line 1 }", "Script Syntex error line 2 x", "Script Syntex error line 2 =", "Script Syntex error line 2 1", "Script Syntex error line 2 ;"] },
        { "class Foo { }", ["Script Syntex error line 1 class", "Script Syntex error line 1 Foo"] },
        // a failed adjacency check and an empty section leave no leaf, so nothing is logged
        { "x = a > > 1;", [] },
        { "switch (v) { case 1: }", [] },
        { "// only a comment", [] },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Each_error_leaf_is_one_warning_in_source_order(string text, string[] warnings)
    {
        using var log = Log.Capture();
        ScriptSyntax.Parse(text, ScriptStartRule.StatementList);
        // The whole list is compared, so an extra warning or a different order fails as well.
        Assert.Equal(warnings, log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData("x = 1; } y = 2;", "Script text ignored from line 1: the statement list ends at \"}\"")]
    [InlineData("x = 1;\n)\ny = 2;", "Script text ignored from line 2: the statement list ends at \")\"")]
    [InlineData("x = 1;\n\n# note\ny = 2;", "Script text ignored from line 3: the statement list ends at \"#\"")]
    public void A_statement_list_that_ends_early_says_where_the_rest_was_ignored(string text, string warning)
    {
        using var log = Log.Capture();
        var tree = ScriptSyntax.Parse(text, ScriptStartRule.StatementList);
        Assert.Equal([warning], log.At(LogLevel.Warning));
        // The second assignment is valid by itself but lies behind the stopping point, so one
        // statement is left.
        Assert.Single(GrammarKit.TopStatements(tree));
    }

    [Theory]
    [InlineData("x = 5; y = 6", ScriptStartRule.Assignment)]
    [InlineData("a + b )", ScriptStartRule.Expression)]
    public void Single_assignments_and_expressions_ignore_what_follows_quietly(string text, ScriptStartRule rule)
    {
        using var log = Log.Capture();
        ScriptSyntax.Parse(text, rule);
        // Entries of every level are checked here, not warnings alone.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failure_while_parsing_or_listing_is_raised_as_a_parse_failure()
    {
        void Throwing(LogEntry entry) => throw new InvalidOperationException("sink down");
        Log.AddSink(Throwing);
        try
        {
            // The missing semicolon causes a warning, the warning reaches the throwing sink, and
            // the sink's exception has to come back wrapped as the inner one.
            var error = Assert.Throws<ScriptException>(() => ScriptSyntax.Parse("int x = 1", ScriptStartRule.StatementList));
            Assert.Equal("Failed Parsing script", error.Message);
            Assert.Equal("sink down", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
        }
        finally
        {
            // Sinks are shared through the static log, so one left behind would throw in later
            // tests that log something.
            Log.RemoveSink(Throwing);
        }

        Assert.Throws<ScriptException>(() => ScriptSyntax.Parse(null!, ScriptStartRule.Expression));
    }

    [Fact]
    public void Dump_collapses_single_child_chains_and_indents_wider_rules()
    {
        using var log = Log.Capture();
        var tree = ScriptSyntax.Parse("x = f(1, y);", ScriptStartRule.StatementList);
        // Wrapper rules with one child vanish, so the output opens with simple_embedded_statement
        // and a lone leaf such as x shows no rule name. The empty last line of the literal stands
        // for the final line feed, and its line endings are normalised because they depend on how
        // the source was checked out.
        Assert.Equal(
            """
            simple_embedded_statement
                assignment
                    x
                    =
                    primary_expression
                        f
                        method_invocation
                            (
                            argument_list
                                1
                                ,
                                y
                            )
                ;

            """.ReplaceLineEndings("\n"),
            ScriptSyntax.Dump(tree, verbose: false));
    }

    [Fact]
    public void Verbose_dump_names_every_rule()
    {
        using var log = Log.Capture();
        var tree = ScriptSyntax.Parse("a;", ScriptStartRule.StatementList);
        var lines = ScriptSyntax.Dump(tree, verbose: true).Split('\n');
        // A rule with one child does not indent that child, so these four names stand at the left
        // edge. The last of them has two children, and the indent starts below it.
        Assert.Equal(
            ["statement_list", "statement", "embedded_statement", "simple_embedded_statement"],
            lines[..4]);
        // The chain of expression rules in between is not compared. The empty last entry comes
        // from splitting after the final line feed.
        Assert.Equal(["    identifier", "    a", "    ;", ""], lines[^4..]);
    }

    [Fact]
    public void Dump_writes_error_leaves_and_the_given_indent()
    {
        using var log = Log.Capture();
        var tree = ScriptSyntax.Parse("int x = 1", ScriptStartRule.StatementList);
        using var writer = new StringWriter();
        ScriptSyntax.DumpTree(tree, writer, 2, verbose: false);
        // The given indent of 2 applies to the root, and one level below adds 4, which makes six
        // spaces.
        Assert.EndsWith("      <missing ';'>\n", writer.ToString());
        Assert.StartsWith("  statement\n", writer.ToString());

        // A null tree must be accepted by both forms; for the string form the result is empty.
        ScriptSyntax.DumpTree(null, writer, 0, verbose: true);
        Assert.Equal("", ScriptSyntax.Dump(null, verbose: true));
    }
}
