using Korvessa.Engine;
using Korvessa.TestSupport;
using Tamber.AST;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>
/// Text nested too deeply for the parser, the tree builder or the evaluation is refused with a
/// script error naming its line. Each text runs in a child process, so a stack overflow fails
/// the test instead of ending the test run.
/// </summary>
public class NestingLimitTests
{
    private static string Repeat(string piece, int count) => string.Concat(Enumerable.Repeat(piece, count));

    /// <summary>The hostile texts, each with its deep part on line 3.</summary>
    public static TheoryData<string> DeepTexts => new()
    {
        "parentheses 1400",
        "braces 7000",
        "negations 5000",
        "member-chain 5000",
        "if-chain 3000",
        "conditional-chain 3000",
        "lambdas 3000",
        "interpolations 2000",
        "array-initialisers 3000",
        "type-arguments 3000",
        "calls-in-arguments 3000",
    };

    private static string Text(string kind, int n) => "long a = 1;\n$x = 0;\n" + kind switch
    {
        "parentheses" => "$x = " + new string('(', n) + "1" + new string(')', n) + ";",
        "braces" => new string('{', n) + new string('}', n),
        "sum" => "$x = 1" + Repeat("+1", n) + ";",
        "concatenation" => "$x = \"a\"" + Repeat(" + \"b\"", n) + "; if ($x.Length != " + (n + 1) + ") $x = 0;",
        "conjunction" => "$x = a == 1" + Repeat(" && a == 1", n) + "; if (!$x) $x = 0;",
        "products-in-a-sum" => "$x = 1" + Repeat(" + 2 * a * 3 - 5", n) + "; if ($x != 1 + " + n + ") $x = 0;",
        "negations" => "$x = " + Repeat("!", n) + "true;",
        "member-chain" => "$x = \"a\"" + Repeat(".ToString()", n) + ";",
        "if-chain" => Repeat("if (a == 1) ", n) + "$x = 1;",
        "conditional-chain" => "$x = " + Repeat("a == 1 ? 1 : ", n) + "2;",
        "lambdas" => "function f = " + Repeat("x => ", n) + "1;",
        "interpolations" => "$x = " + Repeat("$\"{", n) + "1" + Repeat("}\"", n) + ";",
        "array-initialisers" => "$x = " + Repeat("new object[] {", n) + "1" + Repeat("}", n) + ";",
        "type-arguments" => "$x = new " + Repeat("List<", n) + "long" + Repeat(">", n) + "();",
        "calls-in-arguments" => "$x = " + Repeat("Math.Abs(", n) + "1" + Repeat(")", n) + ";",
        _ => throw new ArgumentException(kind),
    };

    [ChildJob("compile-deep")]
    private static int CompileDeep(string[] args)
    {
        using var capture = Log.Capture();
        try
        {
            var context = ScriptKit.Run(Text(args[0], int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)));
            Console.WriteLine("ran: " + context.GetVariable("$x"));
        }
        catch (ScriptException e)
        {
            Console.WriteLine("refused: " + e.Message + " / " + ScriptKit.Innermost(e).Message);
        }

        foreach (var error in capture.At(LogLevel.Error)) Console.WriteLine("logged: " + error);
        return 0;
    }

    [Theory]
    [MemberData(nameof(DeepTexts))]
    public void Text_nested_too_deeply_is_refused_with_its_line_instead_of_overflowing_the_stack(string deepText)
    {
        var (exitCode, output) = ChildProcess.Run(typeof(NestingLimitTests).Assembly, "compile-deep", deepText.Split(' '));

        Assert.True(exitCode == 0, "the child died (" + exitCode + "):\n" + output[..Math.Min(output.Length, 2000)]);
        Assert.Matches(@"^refused: Failed (Parsing script|Building Script AST) / Script nesting too deep at line 3\r?\n", output);
        Assert.Contains("logged: Script nesting too deep at line 3", output);
    }

    [Fact]
    public void A_long_deep_text_is_refused_where_its_brackets_pass_the_bound_before_it_is_parsed()
    {
        // one level a line: parsing it first would look ahead through the whole text at every level
        // (a minute for this text) before the parser's own depth limit said no, at another line
        var text = "$x = " + Repeat("new object[] {\n", 20000) + "1" + Repeat("}", 20000) + ";";
        using var capture = Log.Capture();

        var error = Assert.Throws<ScriptException>(() => ScriptKit.Run(text));

        Assert.Equal("Script nesting too deep at line " + (ScriptLimits.MaxBracketDepth + 1), ScriptKit.Innermost(error).Message);
    }

    /// <summary>Long chains of one operator nest only one level deeper than their operands.</summary>
    public static TheoryData<string> LongChains => new()
    {
        "sum 250",
        "sum 20000",
        "concatenation 300",
        "conjunction 300",
        "products-in-a-sum 5000",
    };

    [Theory]
    [MemberData(nameof(LongChains))]
    public void A_long_chain_of_one_operator_runs_without_nesting_a_level_per_term(string chain)
    {
        var (exitCode, output) = ChildProcess.Run(typeof(NestingLimitTests).Assembly, "compile-deep", chain.Split(' '));

        Assert.True(exitCode == 0, "the child died (" + exitCode + "):\n" + output[..Math.Min(output.Length, 2000)]);
        // each text leaves 0 in $x when its value is wrong
        Assert.Matches(@"^ran: [^0\s]", output);
    }

    [Theory]
    [InlineData("parentheses", 100)]
    [InlineData("braces", 150)]
    [InlineData("sum", 150)]
    [InlineData("member-chain", 90)]
    [InlineData("if-chain", 150)]
    public void Nesting_within_the_limits_still_runs(string kind, int depth)
    {
        var context = ScriptKit.Run(Text(kind, depth));
        if (kind != "braces") Assert.NotEqual(0L, context.GetVariable("$x"));
    }
}
