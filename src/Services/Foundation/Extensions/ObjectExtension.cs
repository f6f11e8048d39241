using System.Globalization;

namespace Velgor.Extensions;

public static class ObjectExtension
{
    /// <summary>The value's text in the invariant culture (a point as decimal separator, True/False).</summary>
    public static string? ToStringInvariantCulture(this object? value) => value switch
    {
        null => null,
        string s => s,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
