using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvessa.Game;

/// <summary>The text rules of the configuration format: comments, line trimming, keywords, versions.</summary>
public static class ConfigText
{
    private const string blockComments = @"/\*(.*?)\*/";
    private const string lineComments = @"//(.*?)\r?\n";
    private const string strings = @"""((\\[^\n]|[^""\n])*)""";
    private const string verbatimStrings = @"@(""[^""]*"")+";

    public static readonly char[] Empties = [' ', '\t'];
    public static readonly char[] NewLine = ['\n'];
    public static readonly char[] EmptiesAndColumn = [' ', '\t', ':', ';'];

    // Downloaded text: the scan is bounded in time like every other pattern run on it.
    private static readonly Regex _comments = new(
        blockComments + "|" + lineComments + "|" + strings + "|" + verbatimStrings,
        RegexOptions.Singleline | RegexOptions.CultureInvariant,
        TimeSpan.FromSeconds(1));

    /// <summary>Drops block and line comments; string literals keep any comment markers inside them.</summary>
    public static string RemoveComments(string text) =>
        _comments.Replace(text, match =>
        {
            if (match.Value.StartsWith("/*", StringComparison.Ordinal)) return "";
            if (match.Value.StartsWith("//", StringComparison.Ordinal)) return "\n";
            return match.Value;
        });

    /// <summary>The line trimmed at both ends, then of its trailing blanks, tabs, ":" and ";".</summary>
    public static string TrimLine(string line) => line.Trim().TrimEnd(EmptiesAndColumn);

    /// <summary>The first word lower-cased when others follow; a lone word stays as written.</summary>
    public static string Keyword(string trimmedLine)
    {
        int space = trimmedLine.IndexOfAny(Empties);
        return space < 0 ? trimmedLine : trimmedLine[..space].ToLowerInvariant();
    }

    public static string[] Tokens(string trimmedLine) =>
        trimmedLine.Split(Empties, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// "1.2.3" is worth 1.0203: piece i (capped at 99) times 0.01^i, so "1.2" equals "1.2.0".
    /// A piece that is not a whole number throws.
    /// </summary>
    public static decimal ParseVersion(string version)
    {
        decimal value = 0m;
        decimal weight = 1m;
        foreach (var piece in version.Split(['.', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            int number = int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture);
            value += Math.Min(number, 99) * weight;
            weight *= 0.01m;
        }

        return value;
    }

    /// <summary>A panel odds token: any invariant floating-point number.</summary>
    public static bool TryParseOdds(string token, out float odds) =>
        float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out odds);

    /// <summary>Platform tags name the platforms a panel or set is for; this build answers to "android".</summary>
    public static bool PlatformMatches(string token) => token.ToLowerInvariant().Contains("android", StringComparison.Ordinal);
}
