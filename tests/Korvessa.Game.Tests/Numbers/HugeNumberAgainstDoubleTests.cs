using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// Within a double's range a huge number must agree with plain double arithmetic, over named
/// tables of values and with every arithmetic and comparison operator. The type is never
/// negative: a negative operand, and a difference below zero, count as 0 (with the error logged).
/// </summary>
public class HugeNumberAgainstDoubleTests
{
    /// <summary>
    /// Relative tolerance of a result: of the exact double result, or for a sum or difference of
    /// the larger operand (a difference of close amounts keeps only its operands' precision).
    /// </summary>
    private const double Tolerance = 1e-12;

    private static readonly Dictionary<string, double[]> _tables = new()
    {
        ["small"] = [1, 2, 7, 42, 999],
        ["fractional"] = [0.5, 0.1, 0.001, 2.75, 123.456, 999.5],
        // Not below 1e-300: a mantissa quotient by a smaller divisor passes a double's range (the type
        // then yields 0 with its error) and a mantissa product falls among the subnormal doubles.
        ["near zero"] = [0, 1e-12, 1e-100, 1e-300],
        ["large"] = [1e6, 123456789, 1e15, 9007199254740993, 1e18, 1e100, 1e300],
        // each side of where the mantissa passes 1000 and the exponent steps, and the top of a double
        ["exponent boundaries"] = [999.9999999999999, 1000, 1000.0000000000002, 999999.9999999999, 1e6 + 1e-9, 1e306, 1e308, double.MaxValue],
        ["negative"] = [-1, -0.5, -1e300, -0.0],
        ["random spread"] = RandomSpread(),
    };

    private static double[] RandomSpread()
    {
        var random = new Random(1234);
        return [.. Enumerable.Range(0, 40).Select(_ => Math.Pow(10, random.NextDouble() * 200 - 3))];
    }

    private static readonly (string Name, Func<HugeNumber, HugeNumber, HugeNumber> Huge, Func<double, double, double> Double)[] _arithmetic =
    [
        ("+", (a, b) => a + b, (a, b) => a + b),
        ("-", (a, b) => a - b, (a, b) => a - b),
        ("*", (a, b) => a * b, (a, b) => a * b),
        ("/", (a, b) => a / b, (a, b) => a / b),
        ("Add", (a, b) => a.Add(b), (a, b) => a + b),
        ("Sub", (a, b) => a.Sub(b), (a, b) => a - b),
        ("Multiply", (a, b) => a.Multiply(b), (a, b) => a * b),
        ("Divivde", (a, b) => a.Divivde(b), (a, b) => a / b),
    ];

    private static readonly (string Name, Func<HugeNumber, HugeNumber, object> Huge, Func<double, double, object> Double)[] _comparisons =
    [
        ("<", (a, b) => a < b, (a, b) => a < b),
        (">", (a, b) => a > b, (a, b) => a > b),
        ("<=", (a, b) => a <= b, (a, b) => a <= b),
        (">=", (a, b) => a >= b, (a, b) => a >= b),
        ("==", (a, b) => a == b, (a, b) => a == b),
        ("!=", (a, b) => a != b, (a, b) => a != b),
        ("Equals", (a, b) => a.Equals(b), (a, b) => a.Equals(b)),
        ("CompareTo", (a, b) => Math.Sign(a.CompareTo(b)), (a, b) => Math.Sign(a.CompareTo(b))),
    ];

    public static TheoryData<string, string> TablePairs()
    {
        var rows = new TheoryData<string, string>();
        foreach (var a in _tables.Keys)
        foreach (var b in _tables.Keys)
            rows.Add(a, b);
        return rows;
    }

    private static IEnumerable<(double A, double B)> Pairs(string tableA, string tableB) =>
        from a in _tables[tableA] from b in _tables[tableB] select (a, b);

    /// <summary>What the type holds for a double: itself, or 0 for a negative one.</summary>
    private static double InDomain(double value) => value > 0 ? value : 0;

    /// <summary>Two amounts so close that the type may hold them as one value.</summary>
    private static bool TooClose(double a, double b) => a != b && Math.Abs(a - b) <= Tolerance * Math.Max(Math.Abs(a), Math.Abs(b));

    [Theory]
    [MemberData(nameof(TablePairs))]
    public void Arithmetic_agrees_with_double_within_the_tolerance(string tableA, string tableB)
    {
        foreach (var (a, b) in Pairs(tableA, tableB))
        {
            var (da, db) = (InDomain(a), InDomain(b));
            foreach (var (name, huge, plain) in _arithmetic)
            {
                if (name is "/" or "Divivde" && db == 0) continue; // outside the type's domain
                using var log = Log.Capture();
                var actual = huge(a, b);
                var expected = InDomain(plain(da, db));
                var what = $"{a:R} {name} {b:R}";

                if (double.IsInfinity(expected))
                {
                    // only the huge number holds it; its lossy double is then infinite too
                    Assert.True(double.IsPositiveInfinity(actual.ToLossyDouble()), $"{what}: {actual.ToPreciseString()} should be beyond a double");
                    continue;
                }

                var scale = name is "+" or "-" or "Add" or "Sub" ? Math.Max(expected, Math.Max(da, db)) : expected;
                var value = actual.ToLossyDouble();
                Assert.True(Math.Abs(expected - value) <= Tolerance * scale, $"{what}: expected {expected:R}, got {value:R} ({actual.ToPreciseString()})");

                if (TooClose(da, db)) continue;
                var negative = a < 0 || b < 0 || (name is "-" or "Sub" && da < db);
                Assert.True(negative == log.Messages.Contains(HugeNumber.NegativeError), $"{what}: the negative error is {(negative ? "missing" : "logged")}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TablePairs))]
    public void Comparisons_agree_with_double(string tableA, string tableB)
    {
        using var log = Log.Capture();
        foreach (var (a, b) in Pairs(tableA, tableB))
        {
            var (da, db) = (InDomain(a), InDomain(b));
            // within the tolerance the type may hold the two as one value
            if (TooClose(da, db)) continue;
            HugeNumber ha = a, hb = b;
            foreach (var (name, huge, plain) in _comparisons)
                Assert.True(Equals(plain(da, db), huge(ha, hb)), $"{a:R} {name} {b:R}: expected {plain(da, db)}");
        }
    }

    [Fact]
    public void Amounts_closer_than_the_tolerance_never_compare_in_the_wrong_order()
    {
        foreach (var at in new[] { 1.0, 999.9999999999999, 1000, 1e6, 1e300 })
        {
            HugeNumber low = at, high = Math.BitIncrement(at);
            Assert.False(low > high, $"{at:R}");
            Assert.True(low <= high, $"{at:R}");
        }
    }

    [Theory]
    [MemberData(nameof(TablePairs))]
    public void Every_result_is_in_normal_form(string tableA, string tableB)
    {
        using var log = Log.Capture();
        foreach (var (a, b) in Pairs(tableA, tableB))
        {
            HugeNumber ha = a, hb = b;
            foreach (var n in new[] { ha, ha + hb, ha * hb, hb == HugeNumber.Zero ? ha : ha / hb, ha >= hb ? ha - hb : hb - ha, (ha * hb).Rounded })
            {
                if (n.exponent == 0) Assert.InRange(n.mantis, 0, 999.9999999999999);
                else Assert.InRange(n.mantis, 1, 999.9999999999999);
                Assert.False(double.IsNegative(n.mantis), $"{a:R}, {b:R}: a negative zero");
            }
        }
    }
}
