/*
 * Feeds expressions to `ScriptKit.Eval` and compares the boxed result with a value that C#
 * computed while the row was built. `Agreed` holds hand-picked rows and `Generated` crosses the
 * operand tables with `_binary`; both expect equality with C#. The remaining tables hold the
 * exceptions: another value, a value where C# has none, or an error where C# has a value. Value
 * checks go through `AssertSameValueAndType`, so a change of result type fails like a change of
 * value. When an operator's behaviour changes, its row may have to move from one table to another.
 */
using System.Globalization;

namespace Korvessa.Script.Tests;

/// <summary>
/// The operators against the C# compiler: where the language follows C#, the expected value is
/// what C# itself computes (the row's C# expression, or a typed lambda over an operand table) and
/// the script must give the same value of the same type. Script literals are 64-bit integers and
/// doubles, so the C# side uses long and double operands. Where the language differs on purpose,
/// the row says so and why.
/// </summary>
public class OperatorAgainstCSharpTests
{
    /// <summary>
    /// Each C# expression mirrors its script text with long or double operands, so precedence and
    /// result type come from the compiler. `unchecked` is needed where constants overflow, since C#
    /// otherwise refuses to compile them. Some results worth knowing: `1 + 2 &lt;&lt; 3` is 24
    /// because the sum binds first, `-7 / 2` is -3 and `-7 % 2` is -1, and `1 &lt;&lt; 65` is 2
    /// because only the low six bits of the count are used, 65 &amp; 63 = 1. The row with
    /// 9007199254740993 is true because 2^53 + 1 rounds to 2^53 as a double.
    /// </summary>
    public static TheoryData<string, object?> Agreed => new()
    {
        { "1 - 2 - 3", 1L - 2L - 3L },
        { "1 + 2 * 3", 1L + 2L * 3L },
        { "(1 + 2) * 3", (1L + 2L) * 3L },
        { "2 * 3 % 4", 2L * 3L % 4L },
        { "6 ^ 3", 6L ^ 3L },
        { "1 ^ 2 ^ 4", 1L ^ 2L ^ 4L },
        { "1 | 6 & 3", 1L | 6L & 3L },
        { "1 + 2 << 3", 1L + 2L << 3 },
        { "1 < 2 == 3 < 4", 1L < 2L == 3L < 4L },
        { "7 / 2", 7L / 2L },
        { "-7 / 2", -7L / 2L },
        { "-7 % 2", -7L % 2L },
        { "9223372036854775807 + 1", unchecked(long.MaxValue + 1L) },
        { "9223372036854775807 * 3", unchecked(long.MaxValue * 3L) },
        { "1 << 65", 1L << 65 },
        { "1 << -1", 1L << -1 },
        { "-8 >> 1", -8L >> 1 },
        { "~5", ~5L },
        { "-(5)", -5L },
        { "1 + 2.5", 1L + 2.5 },
        { "0.1 + 0.2", 0.1 + 0.2 },
        { "7.0 / 2", 7.0 / 2L },
        { "7 % 2.5", 7L % 2.5 },
        { "-7.5 % 2", -7.5 % 2L },
        { "1.0 / 0", 1.0 / 0L },
        { "-1.0 / 0", -1.0 / 0L },
        { "0.0 / 0", 0.0 / 0L },
        { "1.0 == 1", 1.0 == 1L },
        { "0.0 / 0 == 0.0 / 0", 0.0 / 0L == 0.0 / 0L },
        { "0.0 / 0 != 0.0 / 0", 0.0 / 0L != 0.0 / 0L },
        { "9007199254740993 == 9007199254740992.0", 9007199254740993L == 9007199254740992.0 },
        { "'a' + 1", 'a' + 1L },
        { "1 - 'a'", 1L - 'a' },
        { "'a' == 'a'", 'a' == 'a' },
        { "'a' < 'b'", 'a' < 'b' },
        { "'a' == 97", 'a' == 97L },
        { "true == true", true == true },
        { "null == null", null == null },
        { "true != false", true != false },
        { "!true", !true },
        { "true && false || true", true && false || true },
        { "\"a\" + 5", "a" + 5L },
        { "5 + \"x\"", 5L + "x" },
        { "\"a\" + 1.5", "a" + 1.5 },
        { "\"a\" + true", "a" + true },
        { "'a' + \"b\"", 'a' + "b" },
        { "\"a\" + 'b'", "a" + 'b' },
        { "\"ab\" == \"ab\"", "ab" == "ab" },
        { "\"ab\" != \"ab\"", "ab" != "ab" },
        { "\"ab\" + \"c\" == \"abc\"", "ab" + "c" == "abc" },
        { "1 > 2 ? \"a\" : \"b\"", 1L > 2L ? "a" : "b" },
        { "(int)2.5", (int)2.5 },
        { "(float)1", (float)1L },
        { "(double)1.5f", (double)1.5f },
        { "(long)TestEnum.B", (long)Test.TestEnum.B },
        { "(Test.TestEnum)2", (Test.TestEnum)2 },
        { "TestEnum.A == TestEnum.B", Test.TestEnum.A == Test.TestEnum.B },
        { "TestEnum.A != TestEnum.B", Test.TestEnum.A != Test.TestEnum.B },
        { "TestEnum.A < TestEnum.B", Test.TestEnum.A < Test.TestEnum.B },
    };

    [Theory]
    [MemberData(nameof(Agreed))]
    public void The_script_computes_what_csharp_computes(string expression, object? csharp)
    {
        // The using lets rows write `TestEnum.B` without its full name; rows without an
        // enumeration ignore it.
        AssertSameValueAndType(csharp, ScriptKit.Eval(expression, "using Test.TestEnum;"));
    }

    /// <summary>Operands and their script text; negative ones read as a unary minus, as in C#.</summary>
    private static readonly (long Value, string Text)[] _integers =
        [(7, "7"), (-7, "-7"), (3, "3"), (long.MaxValue, "9223372036854775807")];

    /// <summary>
    /// Zero stands here and not among the integers: dividing by 0.0 gives an infinity or NaN, while
    /// an integer division by zero would throw in the C# lambda as the rows are built, and no row
    /// would run.
    /// </summary>
    private static readonly (double Value, string Text)[] _reals = [(2.5, "2.5"), (-0.5, "-0.5"), (0.0, "0.0")];

    /// <summary>
    /// The codes are 97 and 10, and they widen to long when passed to the integer lambda. The
    /// newline's text is escaped once more for C#, so the script receives a backslash and an n
    /// between the quotes.
    /// </summary>
    private static readonly (char Value, string Text)[] _characters = [('a', "'a'"), ('\n', "'\\n'")];

    /// <summary>
    /// The lambdas return object so that the box keeps the type C# gives: long, double or bool. A
    /// null third entry marks an operator that C# does not define for doubles. A new integer
    /// operand must keep `/` and `%` away from zero and from long.MinValue by -1, both of which
    /// throw. For the shifts, `(int)long.MaxValue` is -1, whose low six bits make 63, the same as
    /// those of the long itself, so `7 &lt;&lt; 9223372036854775807` gives long.MinValue on both
    /// sides.
    /// </summary>
    private static readonly (string Text, Func<long, long, object> Integer, Func<double, double, object>? Real)[] _binary =
    [
        ("+", (a, b) => unchecked(a + b), (a, b) => a + b),
        ("-", (a, b) => unchecked(a - b), (a, b) => a - b),
        ("*", (a, b) => unchecked(a * b), (a, b) => a * b),
        ("/", (a, b) => a / b, (a, b) => a / b),
        ("%", (a, b) => a % b, (a, b) => a % b),
        ("&", (a, b) => a & b, null),
        ("|", (a, b) => a | b, null),
        ("^", (a, b) => a ^ b, null),
        ("<<", (a, b) => a << (int)b, null),
        (">>", (a, b) => a >> (int)b, null),
        ("<", (a, b) => a < b, (a, b) => a < b),
        (">", (a, b) => a > b, (a, b) => a > b),
        ("<=", (a, b) => a <= b, (a, b) => a <= b),
        (">=", (a, b) => a >= b, (a, b) => a >= b),
        ("==", (a, b) => a == b, (a, b) => a == b),
        ("!=", (a, b) => a != b, (a, b) => a != b),
    ];

    /// <summary>
    /// Every operator over every pair of operands of the tables: integer with integer, a character
    /// with an integer, and a real with an integer or a real (C# widens the integer to a double, as
    /// the script does). A shift count is cast as C# requires; both take its low six bits.
    /// </summary>
    public static TheoryData<string, object?> Generated()
    {
        // Each of the 16 operators gives 16 integer pairs and 16 rows with a character; the 11
        // that have a real lambda give 33 more, 875 rows in all. One more operand multiplies
        // through every operator.
        var rows = new TheoryData<string, object?>();
        foreach (var (op, integer, real) in _binary)
        {
            foreach (var a in _integers)
            foreach (var b in _integers)
                rows.Add($"{a.Text} {op} {b.Text}", integer(a.Value, b.Value));

            // A character is paired only with integers. Two characters would give an int in C# and
            // a long in the script, so `'a' + 'b'` is listed in `Deviations`.
            foreach (var c in _characters)
            foreach (var n in _integers)
            {
                // Both orders are needed because many operators are not symmetric: `'a' - 7` is 90
                // and `7 - 'a'` is -90.
                rows.Add($"{c.Text} {op} {n.Text}", integer(c.Value, n.Value));
                rows.Add($"{n.Text} {op} {c.Text}", integer(n.Value, c.Value));
            }

            // Comes after the integer and character rows, so the bitwise and shift operators keep
            // those and skip just the real ones.
            if (real is null) continue;
            foreach (var x in _reals)
            {
                foreach (var n in _integers)
                {
                    // The long converts to double on its way into the lambda, so long.MaxValue
                    // takes part as 2^63 and the script has to round it the same way.
                    rows.Add($"{x.Text} {op} {n.Text}", real(x.Value, n.Value));
                    rows.Add($"{n.Text} {op} {x.Text}", real(n.Value, x.Value));
                }

                // Includes each real with itself, which brings in `0.0 / 0.0`, a NaN.
                foreach (var y in _reals) rows.Add($"{x.Text} {op} {y.Text}", real(x.Value, y.Value));
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Generated))]
    public void Every_operator_over_the_operand_table_computes_what_csharp_computes(string expression, object? csharp)
    {
        // No setup is passed: the generated expressions consist of literals and one operator, so
        // they need no using and no variable.
        AssertSameValueAndType(csharp, ScriptKit.Eval(expression));
    }

    /// <summary>
    /// Where C# computes a value and the language deliberately computes another (or the same value
    /// in another type). The C# column is there so a row that stops differing is noticed.
    /// </summary>
    public static TheoryData<string, string, object?, object?, string> Deviations => new()
    {
        { "i + 1", "int i = int.MaxValue;", (long)int.MaxValue + 1L, unchecked(int.MaxValue + 1), "integers widen to 64 bits and never wrap at 32" },
        { "int.MaxValue + 1", "", (long)int.MaxValue + 1L, unchecked(int.MaxValue + 1), "integers widen to 64 bits and never wrap at 32" },
        { "i / 2", "int i = 7;", 3L, 7 / 2, "every integer result is a 64-bit integer" },
        { "'a' + 'b'", "", (long)('a' + 'b'), 'a' + 'b', "every integer result is a 64-bit integer" },
        { "f * 3", "float f = 0.1f;", (double)0.1f * 3.0, 0.1f * 3, "every real result is a double, computed from the float widened first" },
        { "f + g", "float f = 0.1f; float g = 0.2f;", (double)0.1f + (double)0.2f, 0.1f + 0.2f, "every real result is a double, computed from the floats widened first" },
        { "TestEnum.B - TestEnum.A", "using Test.TestEnum;", 1L, Test.TestEnum.B - Test.TestEnum.A, "values of one enumeration operate as 64-bit integers" },
        { "TestEnum.A | TestEnum.B", "using Test.TestEnum;", 3L, Test.TestEnum.A | Test.TestEnum.B, "values of one enumeration operate as 64-bit integers" },
        { "(int)3.5", "", 4, (int)3.5, "a real converts to an integer rounded half to even, not truncated" },
        { "(int)2.7", "", 3, (int)2.7, "a real converts to an integer rounded to the nearest, not truncated" },
        { "5 is double", "", true, false, "'is' asks whether the value converts to the type" },
        { "null is string", "", true, false, "an absent value converts to any class type" },
        { "1.0 / -0.0", "", double.PositiveInfinity, 1.0 / -0.0, "a unary minus subtracts from 0, so -0.0 is +0.0" },
        { "0.1f == 0.1", "", true, 0.1f == 0.1, "a real literal's suffix is dropped: every real literal is a double" },
        { "10f", "", 10L, 10f, "an integer literal's suffix is dropped: 10f is the integer 10" },
        { "1 + d", "decimal d = 1;", 2.0, 1 + 1m, "a decimal beside a primitive on its left is read as a double" },
    };

    [Theory]
    [MemberData(nameof(Deviations))]
    public void Where_the_language_differs_from_csharp_it_yields_its_own_value(string expression, string setup, object? language, object? csharp, string reason)
    {
        // Checks the script against the language column alone; the reason is printed on failure so
        // that the rule behind the row is at hand.
        AssertSameValueAndType(language, ScriptKit.Eval(expression, setup), reason);
        // Compares the row's two columns, not the script's result. The boxes carry their types, so
        // 3L against 3 counts as a difference, which is what the row `i / 2` relies on.
        Assert.False(Equals(language, csharp), $"no longer differs from C#: {reason}");
    }

    /// <summary>Where C# throws at run time or does not compile the expression, and the language yields a value.</summary>
    public static TheoryData<string, object?, string> ValuesWhereCSharpHasNone => new()
    {
        { "5 / 0", 0L, "integer division by zero raises nothing and yields 0 (C# throws)" },
        { "5 % 0", 5L, "an integer remainder by zero yields the dividend (C# throws)" },
        { "(-9223372036854775807 - 1) / -1", long.MinValue, "the minimum divided by -1 wraps to the minimum (C# throws)" },
        { "(-9223372036854775807 - 1) % -1", 0L, "a remainder by -1 is 0 (C# throws for the minimum)" },
        { "true + 1.5", 2.5, "a boolean reads as 1 or 0 beside a real (C# does not compile it)" },
        { "true == 1", false, "values of different primitive types are never equal (C# does not compile it)" },
        { "\"1\" == 1", true, "beside a string, both sides compare as text (C# does not compile it)" },
        { "true == 1.0", true, "beside a real, a boolean reads as 1 or 0 (C# does not compile it)" },
    };

    /// <summary>
    /// With no C# value to set beside it, a row here pins just the language's own result and type.
    /// The minimum is written `(-9223372036854775807 - 1)` because a minus is an operator on a
    /// positive literal, and 9223372036854775808 does not fit in 64 bits.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValuesWhereCSharpHasNone))]
    public void Where_csharp_has_no_value_the_language_yields_one(string expression, object? language, string reason)
    {
        AssertSameValueAndType(language, ScriptKit.Eval(expression), reason);
    }

    /// <summary>Where C# yields a value and the language raises.</summary>
    public static TheoryData<string, string, object?, string> ErrorsWhereCSharpHasAValue => new()
    {
        { "'a' + 1.5", "Invalid + operation between System.Char and System.Double", 'a' + 1.5, "a character is not a real operand" },
        { "true & false", "Invalid & operation between System.Boolean and System.Boolean", true & false, "booleans have no bitwise operators" },
        { "true | false", "Invalid | operation between System.Boolean and System.Boolean", true | false, "booleans have no bitwise operators" },
        { "null + \"x\"", "Unhandled null operation", null + "x", "an absent operand takes part only in == and !=" },
        { "\"x\" + null", "Unhandled null operation", "x" + null, "an absent operand takes part only in == and !=" },
        { "(int)-2.5", "Invalid operator - between System.RuntimeType and System.Double", (int)-2.5, "a parenthesised expression beats a cast: this is the type int minus 2.5" },
        { "+5", "Unknown unary operator +", +5L, "there is no unary plus" },
    };

    [Theory]
    [MemberData(nameof(ErrorsWhereCSharpHasAValue))]
    public void Where_the_language_raises_csharp_yields_a_value(string expression, string message, object? csharp, string reason)
    {
        // The C# column is not compared with anything; this only makes sure that a row names a
        // real C# value, as the table promises. Even `null + "x"` has one, the string "x".
        Assert.NotNull(csharp);
        // `Fail` is given a whole statement, unlike `Eval`, so the expression is assigned to a
        // variable here.
        var (error, _) = ScriptKit.Fail("$value = " + expression + ";");
        // The operator's own message sits on the innermost exception. It is compared in full, so
        // rewording an error in the language means changing its row. `Assert.True` is used so that
        // the reason can be shown beside the actual message.
        Assert.True(message == ScriptKit.Innermost(error).Message, $"{reason}: {ScriptKit.Innermost(error).Message}");
    }

    /// <summary>
    /// The static `Equals` accepts null on either side, which rows expecting null would need. It
    /// treats 0.0 and -0.0 as equal, so a product such as `0.0 * -7` is not checked for the sign of
    /// its zero.
    /// </summary>
    private static void AssertSameValueAndType(object? expected, object? actual, string because = "")
    {
        // Equals, not ==: a boxed 3L is not a boxed 3, and a NaN equals a NaN
        Assert.True(Equals(expected, actual), $"expected {Show(expected)}, got {Show(actual)}. {because}");
    }

    /// <summary>
    /// The type name is printed because 3L and 3 would otherwise read alike in a failure message.
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Show(object? value) =>
        value is null ? "null" : string.Create(CultureInfo.InvariantCulture, $"{value} ({value.GetType().Name})");
}
