using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korvessa.Game;

public partial struct HugeNumber
{
    public const string Suffixes = "kmbtq";

    // Display text follows the player's culture but never shows more than 15 significant digits.
    private const string DisplayFormat = "G15";

    private static readonly string?[] _exponentStrings = new string?[1024];

    public override readonly string ToString() => ToString(1, true);

    public readonly string ToString(int decimals, bool noDecimalunderThousand)
    {
        var culture = CultureInfo.CurrentCulture;
        if (noDecimalunderThousand && exponent == 0)
            return Math.Round(mantis, MidpointRounding.ToEven).ToString(DisplayFormat, culture);

        var factor = decimals == 1 ? 10 : Math.Pow(10, decimals);
        // Cut, never rounded up: a price must not look covered before it is.
        var shown = Math.Floor(mantis * factor) / factor;
        return shown.ToString(DisplayFormat, culture) + ExponentString(exponent);
    }

    public readonly string ToLongString(int powers)
    {
        var value = mantis;
        var remaining = exponent;
        if (powers > 0 && remaining > 0)
        {
            var steps = Math.Min((ulong)powers, remaining);
            for (ulong i = 0; i < steps; i++) value *= 1000;
            remaining -= steps;
        }

        var digits = double.IsFinite(value)
            ? new BigInteger(Math.Floor(value)).ToString(CultureInfo.InvariantCulture)
            : "0";
        var text = new StringBuilder(digits.Length + digits.Length / 3 + 4);
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) text.Append(',');
            text.Append(digits[i]);
        }

        return text.Append(ExponentString(remaining)).ToString();
    }

    /// <summary>k, m, b, t, q, then letters A..Z as base-26 digits: A, B, …, Z, BA, BB, … (no AA).</summary>
    public static string ExponentString(ulong exp)
    {
        if (exp < (ulong)_exponentStrings.Length)
            return _exponentStrings[exp] ??= BuildExponentString(exp);
        return BuildExponentString(exp);
    }

    private static string BuildExponentString(ulong exp)
    {
        if (exp == 0) return "";
        if (exp <= 5) return Suffixes[(int)exp - 1].ToString();
        var n = exp - 6;
        Span<char> buffer = stackalloc char[16];
        var pos = buffer.Length;
        do
        {
            buffer[--pos] = (char)('A' + (int)(n % 26));
            n /= 26;
        } while (n > 0);

        return new string(buffer[pos..]);
    }

    /// <summary>
    /// The text form, mantissa "#" exponent. Written and read in the invariant culture, losslessly,
    /// because configuration files carry it whatever the player's culture.
    /// </summary>
    public readonly string ToPreciseString() =>
        mantis.ToString("R", CultureInfo.InvariantCulture) + "#" + exponent.ToString(CultureInfo.InvariantCulture);

    public void Set(string preciseString)
    {
        ArgumentNullException.ThrowIfNull(preciseString);
        var parts = preciseString.Split('#');
        if (parts.Length != 2)
            throw new FormatException($"A huge number is written mantissa#exponent, not \"{preciseString}\"");
        mantis = double.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        exponent = ulong.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
        Reduce();
    }

    public static HugeNumber FromString(string preciseString)
    {
        var number = new HugeNumber();
        number.Set(preciseString);
        return number;
    }
}
