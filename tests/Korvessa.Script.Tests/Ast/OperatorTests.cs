/*
 * Pins down what script expressions evaluate to, from arithmetic and precedence to literals, casts
 * and equality. Source text goes through ScriptKit.Eval for a value or ScriptKit.Fail for an
 * error, while two theories hand literals straight to TypeConversions.ParseLitteral. Errors come
 * at two moments: unreadable literals and unknown types fail in the Script constructor, while
 * invalid operand types fail when the expression runs. The culture test changes the current
 * culture and puts it back in a finally block.
 */
using Tamber.AST;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>What operators and literals yield: the language keeps numbers 64-bit and never traps.</summary>
public class OperatorTests
{
    /// <summary>
    /// Rows pair source text with its boxed result, so the suffix matters: integer arithmetic
    /// yields long, but (int)2.5 yields int. Precedence rows tell groupings apart: "1 - 2 - 3" is
    /// (1 - 2) - 3 = -4, where right grouping would give 2. Division by zero gives 0 and the
    /// remainder gives the left operand, which keeps a == a / b * b + a % b: 0 * 0 + 5 = 5. Shift
    /// counts use their low six bits, so 65 acts as 1. Overflow wraps to long.MinValue.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        // folding and precedence
        { "1 - 2 - 3", -4L },
        { "2 * 3 % 4", 2L },
        { "6 ^ 3", 5L },
        { "1 ^ 2 ^ 4", 7L },
        { "1 + 2 * 3", 7L },
        { "(1 + 2) * 3", 9L },
        { "1 < 2 == 3 < 4", true },
        // integer rules
        { "7 / 2", 3L },
        { "-7 / 2", -3L },
        { "-7 % 2", -1L },
        { "5 / 0", 0L },
        { "5 % 0", 5L },
        { "-9223372036854775807 - 1", long.MinValue },
        { "(-9223372036854775807 - 1) / -1", long.MinValue },
        { "(-9223372036854775807 - 1) % -1", 0L },
        { "9223372036854775807 + 1", long.MinValue },
        { "1 << 65", 2L },
        { "-8 >> 1", -4L },
        { "6 & 3", 2L },
        { "6 | 3", 7L },
        { "~5", -6L },
        { "-(5)", -5L },
        // reals
        { "7.0 / 2", 3.5 },
        { "7 % 2.5", 2.0 },
        { "1.0 / 0", double.PositiveInfinity },
        { "1.5 < 2", true },
        // characters, booleans, null
        { "'a' + 1", 98L },
        { "true == true", true },
        { "true != false", true },
        { "true == 1", false },
        { "null == null", true },
        { "null != 1", true },
        { "1 == null", false },
        { "!true", false },
        { "!0", true },
        { "true && false || true", true },
        // strings
        { "\"a\" + 5", "a5" },
        { "5 + \"x\"", "5x" },
        { "\"1\" == 1", true },
        { "\"ab\" != \"ab\"", false },
        // ?? yields its left side unless that is null
        { "null ?? 3", 3L },
        { "2 ?? 3", 2L },
        { "\"x\" ?? \"y\"", "x" },
        // conditional
        { "1 > 2 ? \"a\" : \"b\"", "b" },
        // is / as
        { "5 is int", true },
        { "5 is double", true },
        { "5 is char", false },
        { "5 is string", false },
        { "5 is object", true },
        { "null is string", true },
        { "(5 as int) + 1", 6L },
        { "\"s\" as Test.TestObject", null },
        // literals
        { "10f", 10L },
        { "10d", 10L },
        { "10m", 10L },
        { "1.5f", 1.5 },
        { "0x10", 16L },
        { "0xFFFFFFFFFFFFFFFF", -1L },
        { "\"a\\tb\"", "a\tb" },
        { "@\"a\\tb\"", "a\\tb" },
        { "@\"say \"\"hi\"\"\"", "say \"\"hi\"\"" },
        { "'\\n'", '\n' },
        { "'\\''", '\'' },
        { "\"\\x41\\u0042\\0\"", "AB\0" },
        // casts and conversions
        { "(int)2.5", 2 },
        { "(int)3.5", 4 },
        { "(float)1", 1f },
        { "(string)12", "12" },
        { "(Test.TestEnum)2", Test.TestEnum.B },
        { "(long)TestEnum.A", 1L },
        { "(int)null", null },
        { "int.MaxValue", int.MaxValue },
    };

    /// <summary>
    /// Several rows differ from C#: null is string holds, 5 is double holds, "1" == 1 holds, and a
    /// verbatim string keeps its doubled quotes. Casting a real to int rounds a half to the even
    /// neighbour, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Expression_yields_its_value(string expression, object? expected)
    {
        // The using directive runs ahead of the expression, which lets the row with TestEnum.A use
        // the short name.
        Assert.Equal(expected, ScriptKit.Eval(expression, "using Test.TestEnum;"));
    }

    // Escapes the lexer lets through are few; the literal reader covers the whole table.
    [Theory]
    [InlineData("\"a\\.b\"", "a.b")]
    [InlineData("\"\\e\\a\\v\"", "\u001b\a\v")]
    [InlineData("\"\\101\\0\\7777\"", "A\0\u00ff7")]
    [InlineData("\"\\cA\\cz\"", "\u0001\u001a")]
    [InlineData("\"\\x41\\u00e9\"", "A\u00e9")]
    [InlineData("'\\t'", '\t')]
    public void Escape_sequences_read_as_their_characters(string literal, object expected)
    {
        // Octal escapes take at most three digits and keep the low byte: \7777 reads 777 (511),
        // keeps 255, then leaves a plain 7. Control escapes ignore case, so \cA is 1 and \cz is
        // 26. An escaped full stop stands for itself.
        Assert.Equal(expected, TypeConversions.ParseLitteral(literal));
    }

    [Theory]
    [InlineData("\"\\d\"")]
    [InlineData("\"\\8\"")]
    [InlineData("\"\\_\"")]
    [InlineData("\"\\x4\"")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\c1\"")]
    public void Unknown_escape_sequences_are_refused(string literal)
    {
        Assert.Throws<ScriptException>(() => TypeConversions.ParseLitteral(literal));
    }

    /// <summary>
    /// These expressions parse, but have no rule for the operand types met at run time. The limits
    /// are narrow: 'a' + 1 gives 98, yet 'a' + 1.5 is refused, and &amp;&amp; accepts booleans
    /// where &amp; does not.
    /// </summary>
    public static TheoryData<string, string> RunErrors => new()
    {
        { "true & false", "Invalid & operation between System.Boolean and System.Boolean" },
        { "null + 1", "Unhandled null operation" },
        { "\"a\" - \"b\"", "Unhandled string operator" },
        { "'a' + 1.5", "Invalid + operation between System.Char and System.Double" },
        { "new Test.TestObject() + 1", "Invalid operator + between Test.TestObject and System.Int64" },
        { "(Test.TestObject)5", "Cannot convert System.Int64 to Test.TestObject" },
        { "+1", "Unknown unary operator +" },
        { "1 + true", "Invalid + operation between System.Int64 and System.Boolean" },
    };

    [Theory]
    [MemberData(nameof(RunErrors))]
    public void Invalid_operations_raise_their_message(string expression, string message)
    {
        var (error, _) = ScriptKit.Fail("$value = " + expression + ";");
        // The message is compared on the deepest exception, since the one that reaches the caller
        // may wrap it.
        Assert.Equal(message, ScriptKit.Innermost(error).Message);
    }

    [Fact]
    public void Number_literals_read_the_same_in_every_culture_while_text_follows_the_current_one()
    {
        // Kept so that the finally block can restore it; otherwise code that runs later could
        // format numbers the German way.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            // German uses the point as a group separator, so a culture-bound parse would read 1.5
            // as 15.
            Assert.Equal(1.5, ScriptKit.Eval("1.5"));
            Assert.Equal(1234.5, ScriptKit.Eval("1234.5e0 + 0"));
            // Joining a number to text formats it with the current culture, hence the comma.
            Assert.Equal("1,5", ScriptKit.Eval("\"\" + 1.5"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_byte_out_of_range_is_an_overflow()
    {
        // The literal 300 is a long and a byte ends at 255, so the declaration's conversion fails.
        // The OverflowException arrives unwrapped, which is why its type is checked directly.
        var (error, _) = ScriptKit.Fail("byte b = 300;");
        Assert.IsType<OverflowException>(error);
    }

    /// <summary>
    /// Suffixes f, d and m are accepted elsewhere, but L and UL are not. An exponent without a
    /// decimal point, as in 1e5, is refused too, although 1234.5e0 reads well.
    /// </summary>
    [Theory]
    [InlineData("$v = 10L;")]
    [InlineData("$v = 10UL;")]
    [InlineData("$v = 1e5;")]
    [InlineData("$v = 0x10L;")]
    [InlineData("$v = \"a\\x4\";")]
    [InlineData("$v = (Unknown)1;")]
    public void Unreadable_literals_and_unknown_types_fail_the_build(string text)
    {
        // The constructor throws, so nothing has to run. Its message is general and the cause sits
        // in InnerException.
        var error = Assert.Throws<ScriptException>(() => new Tamber.Script(text));
        Assert.Equal("Failed Building Script AST", error.Message);
        Assert.NotNull(error.InnerException);
    }

    [Fact]
    public void An_unknown_type_name_is_named_in_the_build_error()
    {
        var error = Assert.Throws<ScriptException>(() => new Tamber.Script("$v = (Unknown)1;"));
        Assert.Equal("Failed parsing Namespace or Type Unknown", error.InnerException!.Message);
    }

    [Fact]
    public void Structs_without_an_equality_operator_compare_field_by_field()
    {
        // p and q agree in all three fields, while r differs in the last one, so a comparison that
        // skipped the enum would take p and r for equal.
        const string setup = "using Test.TestEnum; Test.TestStruct p = new Test.TestStruct(1, 2, TestEnum.A);" +
                             "Test.TestStruct q = new Test.TestStruct(1, 2, TestEnum.A);" +
                             "Test.TestStruct r = new Test.TestStruct(1, 2, TestEnum.B);";
        Assert.Equal(true, ScriptKit.Eval("p == q", setup));
        Assert.Equal(false, ScriptKit.Eval("p == r", setup));
        Assert.Equal(true, ScriptKit.Eval("p != r", setup));
    }

    [Fact]
    public void Objects_compare_by_identity_and_vectors_through_their_operators()
    {
        Assert.Equal(false, ScriptKit.Eval("new Test.TestObject() == new Test.TestObject()"));
        Assert.Equal(true, ScriptKit.Eval("o == o", "Test.TestObject o = new Test.TestObject();"));
        // The script's 2 is a long, so it has to be converted to float before the vector's
        // multiplication operator can take it.
        Assert.Equal(new System.Numerics.Vector3(2, 4, 6), ScriptKit.Eval("new Vector3(1, 2, 3) * 2"));
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), ScriptKit.Eval("new Vector3(1, 1, 1) + new Vector3(1, 1, 1)"));
    }
}
