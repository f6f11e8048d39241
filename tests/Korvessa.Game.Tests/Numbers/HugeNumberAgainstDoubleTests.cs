namespace Korvessa.Game.Tests.Numbers;

/// <summary>Within a double's range a huge number must agree with plain double arithmetic.</summary>
public class HugeNumberAgainstDoubleTests
{
    private static IEnumerable<(double A, double B)> Pairs()
    {
        var random = new Random(1234);
        double[] named = [0, 0.001, 0.5, 1, 999, 999.9999, 1000, 1000.0001, 1e6, 123456789, 1e15, 1e18, 1e100, 1e300];
        foreach (var a in named)
        {
            foreach (var b in named) yield return (a, b);
        }

        for (var i = 0; i < 500; i++)
            yield return (Math.Pow(10, random.NextDouble() * 200 - 3), Math.Pow(10, random.NextDouble() * 200 - 3));
    }

    // A difference of close amounts keeps only the precision of its operands.
    private static void Near(double expected, HugeNumber actual, string what, double scale = 0)
    {
        // Beyond a double's range only the huge number can hold the result.
        if (double.IsInfinity(expected)) return;
        var value = actual.ToLossyDouble();
        var tolerance = Math.Max(Math.Abs(expected), scale) * 1e-12;
        Assert.True(Math.Abs(expected - value) <= tolerance, $"{what}: expected {expected:R}, got {value:R} ({actual.ToPreciseString()})");
    }

    [Fact]
    public void ArithmeticAgreesWithDouble()
    {
        foreach (var (a, b) in Pairs())
        {
            HugeNumber ha = a, hb = b;
            Near(a + b, ha + hb, $"{a} + {b}");
            Near(a * b, ha * hb, $"{a} × {b}");
            if (b != 0) Near(a / b, ha / hb, $"{a} ÷ {b}");
            if (a >= b) Near(a - b, ha - hb, $"{a} − {b}", a);
        }
    }

    [Fact]
    public void ComparisonsAgreeWithDouble()
    {
        foreach (var (a, b) in Pairs())
        {
            HugeNumber ha = a, hb = b;
            Assert.Equal(a.CompareTo(b), ha.CompareTo(hb));
            Assert.Equal(a < b, ha < hb);
            Assert.Equal(a >= b, ha >= hb);
        }
    }

    [Fact]
    public void EveryResultIsInNormalForm()
    {
        foreach (var (a, b) in Pairs())
        {
            HugeNumber ha = a, hb = b;
            foreach (var n in new[] { ha + hb, ha * hb, b == 0 ? ha : ha / hb, ha >= hb ? ha - hb : hb - ha, (ha * hb).Rounded })
            {
                if (n.exponent == 0) Assert.InRange(n.mantis, 0, 999.9999999999999);
                else Assert.InRange(n.mantis, 1, 999.9999999999999);
            }
        }
    }
}
