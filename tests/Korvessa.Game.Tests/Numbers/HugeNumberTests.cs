/*
 * Pins down HugeNumber, a mantissa times a power of 1000, through tables of exact fields and
 * texts. Most tests build their operands with H, which normalises through Set, and compare results
 * with AssertFields. They cover arithmetic, ordering, rounding, display, the text form and JSON.
 * Input outside the type's domain is expected to give zero plus a logged error, so those tests
 * capture the log before they act.
 */
using System.Globalization;
using System.Text.Json;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public class HugeNumberTests
{
    /// <summary>
    /// Set normalises, so the arguments need not be in normal form: H(1000) holds mantissa 1 and
    /// exponent 1.
    /// </summary>
    private static HugeNumber H(double mantis, ulong exponent = 0)
    {
        var n = new HugeNumber();
        n.Set(mantis, exponent);
        return n;
    }

    /// <summary>
    /// The exponent must match exactly, since one step is a factor of 1000; the mantissa is
    /// compared to 12 decimals to allow for floating-point error.
    /// </summary>
    private static void AssertFields(HugeNumber n, double mantis, ulong exponent)
    {
        Assert.Equal(exponent, n.exponent);
        Assert.Equal(mantis, n.mantis, 12);
    }

    /// <summary>
    /// The exponent counts steps of 1000 and cannot go below 0. So 0.002 at exponent 2 moves down
    /// to 2 at exponent 1, 0.5 at exponent 0 stays a fraction, and a zero mantissa drops its
    /// exponent.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 1, 1)]
    [InlineData(1_234_567, 0, 1.234567, 2)]
    [InlineData(0.5, 0, 0.5, 0)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(0.002, 2, 2, 1)]
    [InlineData(999.999, 0, 999.999, 0)]
    [InlineData(1e18, 0, 1, 6)]
    public void A_value_is_normalised_to_a_mantissa_below_a_thousand(double mantis, ulong exponent, double expectedMantis, ulong expectedExponent) =>
        AssertFields(H(mantis, exponent), expectedMantis, expectedExponent);

    /// <summary>
    /// Without a suffix the number is rounded to a whole, halves to even: 2.5 gives 2, 13.5 gives
    /// 14, and 999.5 gives 1000 rather than 1k. With a suffix the one decimal is cut, not rounded:
    /// 12.37k shows 12.3k, so 999.99k never shows as 1000k.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, "1k")]
    [InlineData(1_234_567, 0, "1.2m")]
    [InlineData(1e18, 0, "1A")]
    [InlineData(1e93, 0, "1Z")]
    [InlineData(1e96, 0, "1BA")]
    [InlineData(999.5, 0, "1000")]
    [InlineData(2.5, 0, "2")]
    [InlineData(12.5, 0, "12")]
    [InlineData(13.5, 0, "14")]
    [InlineData(12.37, 1, "12.3k")]
    [InlineData(1, 2, "1m")]
    [InlineData(999.99, 1, "999.9k")]
    [InlineData(0, 0, "0")]
    public void Display_text(double mantis, ulong exponent, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, H(mantis, exponent).ToString());
    }

    [Fact]
    public void Display_text_uses_the_culture_and_fifteen_digits_at_most()
    {
        // The inner scope ends with its block, so the French culture is gone before the invariant
        // one is set.
        using (new CultureScope(new CultureInfo("fr-FR")))
        {
            Assert.Equal("12,3k", H(12.37, 1).ToString());
            Assert.Equal("1,5m", H(1.5, 2).ToString(1, true));
            Assert.Equal("0,333", H(1.0 / 3).ToString(3, false));
        }

        using (new CultureScope(CultureInfo.InvariantCulture))
        {
            // 17 digits would show 0.33333333333333331.
            Assert.Equal("0.333333333333333", H(1.0 / 3).ToString(16, false));
            Assert.Equal("12.37k", H(12.37, 1).ToString(2, false));
            Assert.Equal("12k", H(12.37, 1).ToString(0, false));
            Assert.Equal("0.5", H(0.5).ToString(1, false));
        }
    }

    /// <summary>
    /// From exponent 6 on, the suffix is exponent - 6 written in base 26 with A as 0. That is why
    /// BA follows Z: 32 - 6 = 26 = 1 * 26 + 0. For 5000, 4994 = 7 * 676 + 10 * 26 + 2, giving HKC.
    /// </summary>
    [Theory]
    [InlineData(0UL, "")]
    [InlineData(1UL, "k")]
    [InlineData(2UL, "m")]
    [InlineData(3UL, "b")]
    [InlineData(4UL, "t")]
    [InlineData(5UL, "q")]
    [InlineData(6UL, "A")]
    [InlineData(7UL, "B")]
    [InlineData(31UL, "Z")]
    [InlineData(32UL, "BA")]
    [InlineData(33UL, "BB")]
    [InlineData(57UL, "BZ")]
    [InlineData(58UL, "CA")]
    [InlineData(681UL, "ZZ")]
    [InlineData(682UL, "BAA")]
    [InlineData(5000UL, "HKC")]
    public void Exponent_suffixes(ulong exponent, string expected) => Assert.Equal(expected, HugeNumber.ExponentString(exponent));

    /// <summary>
    /// The powers argument is how many steps of 1000 are written out as digits, and it stops at
    /// exponent 0. 12.345m with one step becomes 12,345k, with none the fraction is dropped to 12m,
    /// and 1.5k with five steps uses just one.
    /// </summary>
    [Theory]
    [InlineData(12.345, 2UL, 1, "12,345k")]
    [InlineData(12.345, 2UL, 0, "12m")]
    [InlineData(1.5, 1UL, 5, "1,500")]
    [InlineData(1, 3UL, 3, "1,000,000,000")]
    [InlineData(999, 0UL, 2, "999")]
    public void Long_string(double mantis, ulong exponent, int powers, string expected) =>
        Assert.Equal(expected, H(mantis, exponent).ToLongString(powers));

    /// <summary>
    /// The rows cover a carry (600 + 600 = 1200, so 1.2 at exponent 1), unequal exponents in both
    /// operand orders, and an addend too small to change the larger mantissa: 1 beside 1e21 is lost
    /// in a double.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, HugeNumber> Sums => new()
    {
        { H(1, 7), H(1), H(1, 7) },
        { H(600), H(600), H(1.2, 1) },
        { H(1, 1), H(500), H(1.5, 1) },
        { H(500), H(1, 1), H(1.5, 1) },
        { H(1, 200), H(1, 1), H(1, 200) },
        { H(0), H(0), H(0) },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Sums_match_the_table(HugeNumber a, HugeNumber b, HugeNumber expected)
    {
        AssertFields(a + b, expected.mantis, expected.exponent);
        AssertFields(a.Add(b), expected.mantis, expected.exponent);
    }

    /// <summary>
    /// Mantissas multiply and exponents add before normalising: 2 * 600 = 1200 at exponent 3
    /// becomes 1.2 at exponent 4. A zero factor must also clear the exponent 9 of the other
    /// operand.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, HugeNumber> Products => new()
    {
        { H(2, 1), H(600, 2), H(1.2, 4) },
        { H(0.5), H(0.5), H(0.25) },
        { H(0), H(5, 9), H(0) },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void Products_match_the_table(HugeNumber a, HugeNumber b, HugeNumber expected) =>
        AssertFields(a.Multiply(b), expected.mantis, expected.exponent);

    /// <summary>
    /// Where the divisor has the larger exponent, the difference cannot go negative, so the
    /// mantissa shrinks instead: 1 / 1k is 0.001 at exponent 0. 1b / 2k is 0.5 at exponent 2,
    /// normalised to 500 at exponent 1.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, HugeNumber> Quotients => new()
    {
        { H(1), H(1, 1), H(0.001) },
        { H(1, 3), H(2, 1), H(500, 1) },
        { H(3), H(2), H(1.5) },
        { H(1, 2), H(1, 2), H(1) },
        { H(1), H(1, 4), H(1e-12) },
    };

    [Theory]
    [MemberData(nameof(Quotients))]
    public void Quotients_match_the_table(HugeNumber a, HugeNumber b, HugeNumber expected)
    {
        var q = a.Divivde(b);
        Assert.Equal(expected.exponent, q.exponent);
        // Twelve decimals would leave a single significant digit of the expected 1e-12, so the
        // tolerance scales with the mantissa, above a tiny floor of 1e-20.
        Assert.Equal(expected.mantis, q.mantis, 1e-20 + expected.mantis * 1e-12);
    }

    [Fact]
    public void Subtracts_and_never_goes_below_zero()
    {
        AssertFields(H(1, 1) - H(1), 999, 0);
        AssertFields(H(5, 2) - H(5, 2), 0, 0);
        // One pair shares an exponent and the other does not, so a negative result is caught by
        // mantissa and by exponent alike. The log is captured per pair to prove that each
        // subtraction reports exactly one error.
        foreach (var (a, b) in new[] { (H(5), H(7)), (H(5), H(1, 1)) })
        {
            using var cap = Log.Capture();
            AssertFields(a.Sub(b), 0, 0);
            Assert.Equal([HugeNumber.NegativeError], cap.At(LogLevel.Error));
        }
    }

    [Fact]
    public void Negative_value_becomes_zero_with_an_error()
    {
        using var cap = Log.Capture();
        AssertFields(new HugeNumber(-3), 0, 0);
        Assert.Contains(HugeNumber.NegativeError, cap.Messages);
    }

    /// <summary>
    /// Negative infinity is also below zero, yet it must log the not-finite error alone, so that
    /// case takes precedence over the negative one.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.NaN)]
    public void Non_finite_mantissa_becomes_zero_with_an_error(double value)
    {
        using var cap = Log.Capture();
        AssertFields(new HugeNumber(value), 0, 0);
        Assert.Equal([HugeNumber.NotFiniteError], cap.At(LogLevel.Error));
    }

    [Fact]
    public void Division_by_zero_and_overflowing_literal_give_zero()
    {
        using var cap = Log.Capture();
        AssertFields(H(5, 3) / HugeNumber.Zero, 0, 0);
        AssertFields(HugeNumber.Zero / HugeNumber.Zero, 0, 0);
        // 1e400 is beyond a double's range. It is the third source of the not-finite error counted
        // below, after the two divisions.
        AssertFields(HugeNumber.FromString("1e400#0"), 0, 0);
        Assert.Equal(3, cap.At(LogLevel.Error).Count(m => m == HugeNumber.NotFiniteError));
    }

    /// <summary>
    /// Bringing a zero mantissa into range by lowering the exponent one step at a time would take
    /// 2^64 - 1 steps, so zero needs its own short cut.
    /// </summary>
    [Fact]
    public void Zero_with_the_largest_exponent_normalises_at_once() =>
        AssertFields(HugeNumber.FromString("0#18446744073709551615"), 0, 0);

    [Fact]
    public void Comparisons_are_lexicographic_on_exponent_then_mantissa()
    {
        // Strictly ascending, so comparing two indexes gives the expected answer for the two
        // values. CompareTo is held to the same -1, 0 or 1 that int returns.
        HugeNumber[] ascending = [H(0), H(0.5), H(999), H(1, 1), H(999.9, 1), H(1, 2), H(2, 2), H(1, 40)];
        for (var i = 0; i < ascending.Length; i++)
        {
            for (var j = 0; j < ascending.Length; j++)
            {
                var (a, b) = (ascending[i], ascending[j]);
                Assert.Equal(i.CompareTo(j), a.CompareTo(b));
                Assert.Equal(i < j, a < b);
                Assert.Equal(i > j, a > b);
                Assert.Equal(i <= j, a <= b);
                Assert.Equal(i >= j, a >= b);
                Assert.Equal(i == j, a == b);
                Assert.Equal(i != j, a != b);
            }
        }
    }

    /// <summary>
    /// At exponent 0 rounding goes to a whole number, above it to one decimal of the mantissa,
    /// halves to even. The result is normalised again: 999.96k rounds to 1000k, which is 1m.
    /// Rounded returns a changed copy, while Round changes the value itself.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0UL, 2, 0UL)]
    [InlineData(3.5, 0UL, 4, 0UL)]
    [InlineData(2.25, 1UL, 2.2, 1UL)]
    [InlineData(2.35, 2UL, 2.4, 2UL)]
    [InlineData(999.96, 1UL, 1, 2UL)]
    [InlineData(999.5, 0UL, 1, 1UL)]
    public void Round_half_to_even(double mantis, ulong exponent, double expectedMantis, ulong expectedExponent)
    {
        var n = H(mantis, exponent);
        var copy = n.Rounded;
        AssertFields(n, mantis, exponent);
        AssertFields(copy, expectedMantis, expectedExponent);
        n.Round();
        AssertFields(n, expectedMantis, expectedExponent);
    }

    [Fact]
    public void Round_no_decimal_rounds_the_mantissa_whatever_the_exponent()
    {
        var n = H(2.5, 3);
        n.RoundNoDecimal();
        AssertFields(n, 2, 3);
    }

    [Fact]
    public void Ratio_and_lossy_conversions()
    {
        Assert.Equal(0.5, H(500).Ratio(H(1, 1)), 12);
        Assert.Equal(2000, H(2, 2).Ratio(H(1, 1)), 9);
        Assert.Equal(1.5e9, H(1.5, 3).ToLossyDouble());
        Assert.Equal(1_500_000_000L, H(1.5, 3).ToLossyLong());
        Assert.Equal(2, H(2.5).ToLossyInt());
        // 1e60 does not fit a long, so the conversion stops at the largest long instead of
        // wrapping.
        Assert.Equal(long.MaxValue, H(1, 20).ToLossyLong());
    }

    [Theory]
    [InlineData("1.5#3", 1.5, 3UL, "1.5#3")]
    [InlineData("1500#2", 1.5, 3UL, "1.5#3")]
    [InlineData("0.25#0", 0.25, 0UL, "0.25#0")]
    [InlineData("1e6#0", 1, 2UL, "1#2")]
    public void Text_form_parses_and_prints(string text, double mantis, ulong exponent, string printed)
    {
        var n = HugeNumber.FromString(text);
        AssertFields(n, mantis, exponent);
        Assert.Equal(printed, n.ToPreciseString());
    }

    [Fact]
    public void Text_form_round_trips_exactly_in_any_culture()
    {
        // German writes a decimal comma, so this fails if printing or parsing follows the current
        // culture.
        using var _ = new CultureScope(new CultureInfo("de-DE"));
        foreach (var n in new[] { H(1.0 / 3, 7), H(123.456789012345678, 2), H(0.001), H(999.999999, 900) })
        {
            var text = n.ToPreciseString();
            Assert.DoesNotContain(",", text);
            // Full equality, not AssertFields: the text must carry enough digits to restore the
            // same double.
            Assert.Equal(n, HugeNumber.FromString(text));
        }
    }

    /// <summary>
    /// The text needs exactly one # with a number on each side, and the exponent is unsigned, so -1
    /// is refused. ThrowsAny also accepts types derived from FormatException.
    /// </summary>
    [Theory]
    [InlineData("15")]
    [InlineData("1#2#3")]
    [InlineData("abc#1")]
    [InlineData("1#-1")]
    [InlineData("")]
    public void Malformed_text_form_throws(string text) => Assert.ThrowsAny<FormatException>(() => HugeNumber.FromString(text));

    [Fact]
    public void Json_writes_short_keys_and_reads_normalised()
    {
        var omit = new JsonSerializerOptions { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingDefault };
        // Leaving out defaults drops e at exponent 0, and both keys for zero, so a missing key
        // must read back as 0.
        Assert.Equal("{\"m\":30}", JsonSerializer.Serialize(H(30), omit));
        Assert.Equal("{}", JsonSerializer.Serialize(HugeNumber.Zero, omit));
        Assert.Equal("{\"m\":1.5,\"e\":3}", JsonSerializer.Serialize(H(1.5, 3), omit));
        Assert.Equal("{\"m\":0,\"e\":0}", JsonSerializer.Serialize(HugeNumber.Zero));

        // Reading accepts the keys in either order, skips unknown ones with their nested content,
        // and normalises. The text form and a plain number are accepted too: 2500 becomes 2.5 at
        // exponent 1.
        Assert.Equal(H(1.5, 3), JsonSerializer.Deserialize<HugeNumber>("{\"e\":3,\"m\":1.5,\"x\":[1]}"));
        Assert.Equal(H(1.5, 3), JsonSerializer.Deserialize<HugeNumber>("{\"m\":1500,\"e\":2}"));
        Assert.Equal(H(30), JsonSerializer.Deserialize<HugeNumber>("{\"m\":30}"));
        Assert.Equal(HugeNumber.Zero, JsonSerializer.Deserialize<HugeNumber>("{}"));
        Assert.Equal(H(1.5, 3), JsonSerializer.Deserialize<HugeNumber>("\"1.5#3\""));
        Assert.Equal(H(2.5, 1), JsonSerializer.Deserialize<HugeNumber>("2500"));

        foreach (var n in new[] { H(1.0 / 3, 7), H(42), H(0.5) })
            Assert.Equal(n, JsonSerializer.Deserialize<HugeNumber>(JsonSerializer.Serialize(n, omit)));
    }

    [Fact]
    public void Damaged_json_value_is_normalised_with_an_error()
    {
        using var cap = Log.Capture();
        Assert.Equal(HugeNumber.Zero, JsonSerializer.Deserialize<HugeNumber>("{\"m\":-4,\"e\":2}"));
        Assert.Contains(HugeNumber.NegativeError, cap.Messages);
    }
}
