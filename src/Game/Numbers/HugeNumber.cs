/*
 * Stores amounts beyond the range of a double as a mantissa and a power of 1000, with arithmetic,
 * comparison, rounding and lossy conversion. Arithmetic works on the raw fields, then passes the
 * result through Reduce, which restores the normal form that comparisons depend on. Both fields
 * are public, so code that writes them directly must call Reduce afterwards. Operands with
 * different exponents are lined up through PowerOf1000, a table lookup. A negative or non-finite
 * result does not throw: it is logged and becomes zero.
 */
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// An amount that grows without bound: <see cref="mantis"/> × 1000^<see cref="exponent"/>, kept in
/// normal form (mantissa in [1, 1000) with a positive exponent, or in [0, 1000) with exponent 0).
/// Never negative. Arithmetic and comparisons allocate nothing; only the text operations do.
/// </summary>
[JsonConverter(typeof(HugeNumberJsonConverter))]
public partial struct HugeNumber : IComparable<HugeNumber>, IEquatable<HugeNumber>
{
    public const string NegativeError = "HugeNumbers can not be negative";
    public const string NotFiniteError = "HugeNumbers can not be infinite or not a number";

    public double mantis;
    public ulong exponent;

    public HugeNumber(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    public static implicit operator HugeNumber(double d) => new(d);

    public static readonly HugeNumber Zero = default;

    public void Set(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    public void Set(double mantis, ulong exponent)
    {
        this.mantis = mantis;
        this.exponent = exponent;
        Reduce();
    }

    /// <summary>
    /// Carries or borrows thousands until the mantissa is in range: 2500 at exponent 0 becomes 2.5
    /// at exponent 1, and 0.5 at exponent 2 becomes 500 at exponent 1. A fraction at exponent 0
    /// stays, as nothing is left to borrow.
    /// </summary>
    public void Reduce()
    {
        // A non-finite mantissa would make the loops below spin for ever.
        if (!double.IsFinite(mantis))
        {
            Log.Error(NotFiniteError);
            mantis = 0;
            exponent = 0;
            return;
        }

        if (mantis < 0)
        {
            mantis = 0;
            Log.Error(NegativeError);
        }

        if (mantis == 0)
        {
            // Also folds -0 and skips walking a huge exponent down one step at a time.
            mantis = 0;
            exponent = 0;
            return;
        }

        while (mantis < 1 && exponent > 0)
        {
            exponent--;
            mantis *= 1000;
        }

        while (mantis >= 1000)
        {
            mantis /= 1000;
            exponent++;
        }
    }

    public readonly HugeNumber Add(HugeNumber second) => this + second;

    public readonly HugeNumber Sub(HugeNumber second) => this - second;

    public readonly HugeNumber Multiply(HugeNumber second) => this * second;

    public readonly HugeNumber Divivde(HugeNumber second) => this / second;

    /// <summary>
    /// Scales the operand with the lower exponent to the higher one: 2 at exponent 1 plus 500 at
    /// exponent 0 gives 500 / 1000 + 2 = 2.5 at exponent 1. Past the end of the power table the
    /// divisor is infinity, so the small operand adds 0.
    /// </summary>
    public static HugeNumber operator +(HugeNumber a, HugeNumber b)
    {
        var (big, small) = b.exponent > a.exponent ? (b, a) : (a, b);
        var result = new HugeNumber
        {
            mantis = small.mantis / PowerOf1000(big.exponent - small.exponent) + big.mantis,
            exponent = big.exponent,
        };
        result.Reduce();
        return result;
    }

    public static HugeNumber operator -(HugeNumber a, HugeNumber b)
    {
        // In normal form a higher exponent means a larger number, so the result would be negative
        // and is clamped to zero. With equal exponents, Reduce does the same for a negative
        // mantissa.
        if (b.exponent > a.exponent)
        {
            Log.Error(NegativeError);
            return Zero;
        }

        var result = new HugeNumber
        {
            mantis = a.mantis - b.mantis / PowerOf1000(a.exponent - b.exponent),
            exponent = a.exponent,
        };
        result.Reduce();
        return result;
    }

    public static HugeNumber operator *(HugeNumber a, HugeNumber b)
    {
        var result = new HugeNumber { mantis = a.mantis * b.mantis, exponent = a.exponent + b.exponent };
        result.Reduce();
        return result;
    }

    public static HugeNumber operator /(HugeNumber a, HugeNumber b)
    {
        var result = a;
        result.mantis /= b.mantis;
        result.Reduce();
        // The exponent is unsigned, so a shortfall has to go into the mantissa: 1 over 2, both at
        // exponent 1, first reduces to 500 at exponent 0, then 500 / 1000 = 0.5.
        if (result.exponent >= b.exponent)
        {
            result.exponent -= b.exponent;
        }
        else
        {
            result.mantis /= PowerOf1000(b.exponent - result.exponent);
            result.exponent = 0;
            result.Reduce();
        }

        return result;
    }

    /// <summary>
    /// Exponents decide first, which is valid only in normal form: 999 at exponent 0 is below 1 at
    /// exponent 1.
    /// </summary>
    public readonly int CompareTo(HugeNumber other)
    {
        if (exponent < other.exponent) return -1;
        if (exponent > other.exponent) return 1;
        if (mantis < other.mantis) return -1;
        return mantis > other.mantis ? 1 : 0;
    }

    public static bool operator >(HugeNumber a, HugeNumber b) => a.CompareTo(b) > 0;

    public static bool operator <(HugeNumber a, HugeNumber b) => a.CompareTo(b) < 0;

    public static bool operator >=(HugeNumber a, HugeNumber b) => a > b || a == b;

    public static bool operator <=(HugeNumber a, HugeNumber b) => a < b || a == b;

    public static bool operator ==(HugeNumber a, HugeNumber b) => a.mantis == b.mantis && a.exponent == b.exponent;

    public static bool operator !=(HugeNumber a, HugeNumber b) => !(a == b);

    public readonly bool Equals(HugeNumber other) => this == other;

    public override readonly bool Equals(object? obj) => obj is HugeNumber other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(mantis, exponent);

    /// <summary>Half to even: one decimal of the mantissa above a thousand, a whole number below.</summary>
    public void Round()
    {
        // At exponent 1, 1.25 goes through 12.5 and 12 to 1.2. Rounding can also reach 1000, as
        // 999.96 does there, so Reduce must follow.
        mantis = exponent > 0 ? Math.Round(mantis * 10, MidpointRounding.ToEven) / 10 : Math.Round(mantis, MidpointRounding.ToEven);
        Reduce();
    }

    public readonly HugeNumber Rounded
    {
        get
        {
            var copy = this;
            copy.Round();
            return copy;
        }
    }

    public void RoundNoDecimal()
    {
        mantis = Math.Round(mantis, MidpointRounding.ToEven);
        Reduce();
    }

    public readonly double Ratio(HugeNumber b)
    {
        // Dropping the shared exponent keeps the powers small for huge operands of similar size: 3
        // at exponent 5 over 2 at exponent 4 is 3 × 1000 / 2 = 1500.
        var k = Math.Min(exponent, b.exponent);
        return mantis * PowerOf1000(exponent - k) / (PowerOf1000(b.exponent - k) * b.mantis);
    }

    public readonly double ToLossyDouble()
    {
        var value = mantis;
        // Stops once the value is infinite, so a huge exponent does not keep the loop running.
        for (ulong i = 0; i < exponent && double.IsFinite(value); i++) value *= 1000;
        return value;
    }

    public readonly long ToLossyLong()
    {
        var value = Math.Round(ToLossyDouble(), MidpointRounding.ToEven);
        // As a double, long.MaxValue is 2^63; from there up the result saturates, since the cast
        // could not hold it.
        return value >= long.MaxValue ? long.MaxValue : (long)value;
    }

    public readonly int ToLossyInt()
    {
        var value = Math.Round(ToLossyDouble(), MidpointRounding.ToEven);
        return value >= int.MaxValue ? int.MaxValue : (int)value;
    }

    private static readonly double[] _powers = BuildPowers();

    private static double[] BuildPowers()
    {
        // 1000^103 is already beyond a double.
        var powers = new double[104];
        for (var i = 0; i < powers.Length; i++) powers[i] = Math.Pow(1000, i);
        return powers;
    }

    /// <summary>1000^n as a double; infinity once it no longer fits.</summary>
    internal static double PowerOf1000(ulong n) => n < (ulong)_powers.Length ? _powers[n] : double.PositiveInfinity;
}
