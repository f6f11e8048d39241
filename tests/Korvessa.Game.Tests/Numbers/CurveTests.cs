/*
 * Checks the level curves and the random range against small hand-worked numbers. The plain curves
 * are evaluated directly at a level, while the two sequences carry a current level that Next or
 * SetLevel moves. The range test shares one seeded random state, so the order of seeding and
 * drawing matters.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public class CurveTests
{
    [Fact]
    public void Polynomial_float_and_floored_int()
    {
        // 0.5 * 9 + 0 * 3 + 1 = 5.5: the float overload keeps it, the int overload floors it to 5.
        var p = new Polynomial(0.5f, 0, 1);
        Assert.Equal(5, p.Evaluate(3));
        Assert.Equal(5.5f, p.Evaluate(3f));
        // -0.5 * 3 = -1.5 becomes -2, which tells flooring from truncation towards zero.
        Assert.Equal(-2, new Polynomial(0, -0.5f, 0).Evaluate(3));
        Assert.Equal(0, new Polynomial().Evaluate(9));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 30)]
    [InlineData(2, 90)]
    [InlineData(5, 2430)]
    public void Exponential_by_level(int x, double expected) =>
        Assert.Equal(expected, new Exponential { Value = 10, Multiplier = 3 }.Evaluate(x));

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    [InlineData(100, 8)]
    public void Designed_table_repeats_its_last_entry(int x, int expected) =>
        Assert.Equal(expected, new DesignedProgression(2, 4, 8).Evaluate(x));

    [Fact]
    public void Range_float_is_reproducible_and_within_bounds()
    {
        var range = new RangeFloat(2, 3);
        SharedRandom.InitState(7);
        var first = Enumerable.Range(0, 50).Select(_ => range.Random()).ToArray();
        // Seeding again with 7 rewinds the generator, so the second 50 draws must repeat the
        // first.
        SharedRandom.InitState(7);
        var second = Enumerable.Range(0, 50).Select(_ => range.Random()).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 2f, 3f));
        Assert.Equal(4f, new RangeFloat(4, 4).Random());
    }

    [Fact]
    public void Huge_sequence_steps_and_goes_back()
    {
        var seq = new HugeSequence(10, 2, 1, 0);
        var values = new List<double> { seq.CurrentValue.ToLossyDouble() };
        for (var i = 0; i < 3; i++)
        {
            seq.Next();
            values.Add(seq.CurrentValue.ToLossyDouble());
        }

        // The values follow 10 * 2^n + n: 10, 20 + 1, 40 + 2, 80 + 3.
        Assert.Equal([10, 21, 42, 83], values);
        seq.SetLevel(1);
        Assert.Equal(1, seq.level);
        Assert.Equal(new HugeNumber(21), seq.CurrentValue);
        seq.SetLevel(3);
        Assert.Equal(new HugeNumber(83), seq.CurrentValue);
    }

    [Fact]
    public void Huge_sequence_rounds_its_value_but_not_its_state()
    {
        var seq = new HugeSequence(1.25, 1.5, 0, 0.2);
        Assert.Equal(new HugeNumber(1), seq.CurrentValue);
        seq.SetLevel(2);
        // 1.25 * 1.5^2 = 2.8125 stays in state; had the rounded 1 been carried on, the result
        // would be 2.25.
        Assert.Equal(2.8125, seq.state.ToLossyDouble(), 12);
        Assert.Equal(new HugeNumber(3), seq.CurrentValue);
    }

    [Fact]
    public void Huge_sequence_polynomial_values_and_sums()
    {
        var seq = new HugeSequencePolynomial(2, 3, 1.5);
        Assert.Equal(new HugeNumber(2), seq.CurrentValue);
        seq.SetLevel(2);
        // 2 * 4 + 3 * 2 + 1.5 = 15.5. The sum below counts level 0 as 1.5, although CurrentValue
        // there is 2.
        Assert.Equal(new HugeNumber(15.5), seq.CurrentValue);
        Assert.Equal(new HugeNumber(1.5 + 6.5 + 15.5), seq.GetSum());
        Assert.Equal(HugeNumber.Zero, seq.GetSum(-1));
        Assert.Equal(2_003_001.5, seq.GetValue(1000).ToLossyDouble(), 6);
        seq.SetLevel(0);
        Assert.Equal(new HugeNumber(2), seq.CurrentValue);
    }
}
