/*
 * Runs one parsed script many times in a context whose variables change value and type between
 * runs. The tests compare its results with values worked out by hand, with its own first result,
 * and with the log of a freshly parsed script that fails in the same way.
 */
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>
/// An arithmetic expression kept and run again and again follows whatever its variables hold at
/// each run: numbers of either kind give the operators' values, anything else the tree's own
/// error, and numbers again after it.
/// </summary>
public class ArithmeticProgramTests
{
    [Fact]
    public void A_kept_expression_computes_for_what_its_variables_hold_at_each_run()
    {
        var context = new ScriptContext();
        var expression = new Tamber.Script("$r = x * 2 + 10 / y - x % 4;");
        var seen = new List<object?>();
        // Sets the variables in the shared context, runs the kept script, and records either $r or
        // the innermost error message, so failures take their place in the same list as values.
        void RunWith(string values)
        {
            ScriptKit.Run(values, context);
            try
            {
                expression.Run(context);
                seen.Add(context.GetVariable("$r"));
            }
            catch (Exception error)
            {
                seen.Add(ScriptKit.Innermost(error).Message);
            }
        }

        // 3 * 2 + 10 / 5 - 3 % 4 is 6 + 2 - 3 = 5.
        RunWith("long x = 3; long y = 5;");
        RunWith("x = 7;");
        // Integer division by zero gives 0 in the script language, so this is 14 + 0 - 3 = 11.
        RunWith("y = 0;");
        // Here y is still the integer 0, so 10 / y stays 0 and the result is 3.0 + 0 - 1.5 = 1.5;
        // only a real zero, in the next run, gives infinity.
        RunWith("double x = 1.5;");
        RunWith("double y = 0.0;");
        RunWith("int x = 6; long y = -2;");
        RunWith("string x = \"ab\";");
        // Doubling the largest long wraps to -2; then -2 + 3 - 3 = -2. It also shows that numbers
        // work again after the string error.
        RunWith("long x = 9223372036854775807; y = 3;");

        Assert.Equal<object?>(
            [5L, 13L, 11L, 1.5, double.PositiveInfinity, 5L, "Unhandled string operator", -2L],
            seen);
    }

    public static TheoryData<string> Expressions() =>
    [
        "7 / 0 + 7 % 0", "n / -1 + n % -1", "n * 2 - 1", "(n + 1) / 2", "1 << 65", "-9 >> 70", "5 & 3 | 8 ^ 2",
        "r % 0.5 + 7 / 2", "r / 0 - 1", "0.0 * -1 + 0", "i * 3 + r", "i / 2 + i % 4", "(i & 6) * (n | 1)",
    ];

    [Theory]
    [MemberData(nameof(Expressions))]
    public void A_kept_expression_gives_at_each_run_what_it_gave_at_the_first(string expression)
    {
        // This n is the smallest long, reached by subtraction because its positive counterpart
        // does not fit a long.
        var context = ScriptKit.Run("long n = -9223372036854775807 - 1; double r = 2.75; int i = 13;");
        var kept = new Tamber.Script("$r = " + expression + ";");
        kept.Run(context);
        var first = context.GetVariable("$r")!;

        for (int run = 0; run < 4; run++)
        {
            kept.Run(context);
            var again = context.GetVariable("$r")!;

            Assert.Equal(first.GetType(), again.GetType());
            // Doubles are compared by their bits because 0.0 and -0.0 are otherwise equal.
            Assert.Equal(first is double f ? BitConverter.DoubleToInt64Bits(f) : first, again is double a ? BitConverter.DoubleToInt64Bits(a) : again);
        }
    }

    [Fact]
    public void An_expression_that_fails_logs_the_same_lines_kept_or_fresh()
    {
        // Two good runs come first, so the failure hits an expression that has already computed
        // with numbers.
        var kept = new Tamber.Script("$r = a + b * 2;");
        var context = ScriptKit.Run("long a = 1; long b = 2;");
        kept.Run(context);
        kept.Run(context);
        ScriptKit.Run("string b = \"t\";", context);

        using var capture = Korvessa.Engine.Log.Capture();
        Assert.ThrowsAny<Exception>(() => kept.Run(context));
        var keptLines = capture.Entries.Select(e => e.Message).ToList();
        // The fresh script is kept on one line because the log messages carry line numbers.
        var (_, freshLines) = ScriptKit.Fail("long a = 1; string b = \"t\"; $r = a + b * 2;");

        Assert.NotEmpty(keptLines);
        Assert.Equal(freshLines, keptLines);
    }
}
