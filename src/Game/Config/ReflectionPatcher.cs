using System.Globalization;
using System.Text.RegularExpressions;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Rewrites configuration code before the script language sees it: expands aliases (names
/// matched literally, never as patterns) and turns huge-number literals such as 1.5#3 into
/// HugeNumber.FromString("1.5#3"). Every pattern has a match time-out, since the text is downloaded.
/// </summary>
public static class ReflectionPatcher
{
    public const int MaxPasses = 11;

    /// <summary>Characters a rewrite may grow to: aliases that hold themselves several times grow exponentially by pass.</summary>
    public const int MaxRewrittenLength = 1024 * 1024;
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(500);

    private static readonly Dictionary<string, string> _aliasses = new(StringComparer.Ordinal);
    private static readonly List<string> _aliasOrder = [];
    private static Regex? _aliasRegexp;

    private static readonly Regex regexHugeNumbers =
        new("[0-9]+(.[0-9]+)?#[0-9]+", RegexOptions.CultureInvariant, MatchTimeout);

    static ReflectionPatcher()
    {
        EngineLoop.AddResetHandler(ClearAliases);
    }

    /// <summary>The combined alias pattern, built on first use after a change.</summary>
    public static Regex? AliasRegexp
    {
        get
        {
            if (_aliasRegexp != null || _aliasOrder.Count == 0) return _aliasRegexp;
            var pattern = string.Join("|", _aliasOrder.Select(name => @"(?<=([^\w.]|^))" + Regex.Escape(name) + @"(?=([^\w]|$))"));
            _aliasRegexp = new Regex(pattern, RegexOptions.CultureInvariant, MatchTimeout);
            return _aliasRegexp;
        }
    }

    /// <summary>Defines or redefines an alias; a leading "/" becomes "@", the script language's scene-object path.</summary>
    public static void AddAlias(string alias, string substitutes)
    {
        if (substitutes.StartsWith('/')) substitutes = "@" + substitutes[1..];
        if (!_aliasses.ContainsKey(alias)) _aliasOrder.Add(alias);
        _aliasses[alias] = substitutes;
        _aliasRegexp = null;
    }

    public static void ClearAliases()
    {
        _aliasses.Clear();
        _aliasOrder.Clear();
        _aliasRegexp = null;
    }

    /// <summary>The alias table in definition order, so a failed parse can put it back.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> SnapshotAliases() =>
        [.. _aliasOrder.Select(name => new KeyValuePair<string, string>(name, _aliasses[name]))];

    public static void RestoreAliases(IReadOnlyList<KeyValuePair<string, string>> snapshot)
    {
        ClearAliases();
        foreach (var (name, value) in snapshot)
        {
            _aliasOrder.Add(name);
            _aliasses[name] = value;
        }
    }

    public static string SubstitutesAliases(string str, bool hugeNumbersToCode)
    {
        if (AliasRegexp is { } aliases)
        {
            for (int pass = 0; pass < MaxPasses; pass++)
            {
                if (!SubstitutePass(aliases, ref str)) break;
            }
        }

        if (hugeNumbersToCode) str = regexHugeNumbers.Replace(str, match => "HugeNumber.FromString(\"" + CheckedHugeNumber(match.Value) + "\")");
        return str;
    }

    /// <summary>
    /// A literal whose mantissa does not fit a double (1e400#0) would become 0 with only a
    /// generic log line; the code that holds it is refused instead, naming the literal.
    /// </summary>
    private static string CheckedHugeNumber(string literal)
    {
        var mantissa = literal[..literal.IndexOf('#')];
        if (double.TryParse(mantissa, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && !double.IsFinite(value))
        {
            throw new FormatException("Huge number " + ConfigLog.Shown(literal) + " does not fit: its mantissa is not a finite number");
        }

        return literal;
    }

    /// <summary>
    /// One left-to-right pass; matches after an odd number of quotes lie in a string and stay.
    /// A pass that would grow the text past its bound stops at once: finishing it first would build
    /// up to eight times the bound, slow enough under load to hit the patterns' time-out instead.
    /// </summary>
    private static bool SubstitutePass(Regex aliases, ref string text)
    {
        var source = text;
        bool substituted = false;
        int quotes = 0;
        int counted = 0;
        long length = source.Length;
        var result = aliases.Replace(source, match =>
        {
            for (; counted < match.Index; counted++)
            {
                if (source[counted] == '"') quotes++;
            }

            if (quotes % 2 == 1) return match.Value;
            substituted = true;
            var substitute = _aliasses[match.Value];
            length += substitute.Length - match.Length;
            if (length > MaxRewrittenLength) throw new FormatException("Alias expansion grows beyond " + MaxRewrittenLength + " characters");
            return substitute;
        });
        text = result;
        return substituted;
    }
}
