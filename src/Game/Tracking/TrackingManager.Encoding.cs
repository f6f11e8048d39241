using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

public partial class TrackingManager
{
    /// <summary>
    /// Splits a game event name into the base name and the design-event suffix: the values of the
    /// parameters named after the colons, each as ":" + value ("null" when missing or null).
    /// </summary>
    public static string ParseGAEventHierarchy(string id, out string path, IReadOnlyDictionary<string, object?>? additionalParameters)
    {
        path = string.Empty;
        if (additionalParameters is null) return id;

        if (id.IndexOf(':', 1 < id.Length ? 1 : id.Length) > 0)
        {
            var colon = id.IndexOf(':');
            var baseName = id[..colon];
            var suffix = new StringBuilder();
            foreach (var name in id[(colon + 1)..].Split(':'))
            {
                suffix.Append(':');
                if (additionalParameters.TryGetValue(name, out var value))
                {
                    suffix.Append(ValueText(value));
                }
                else
                {
                    Log.Warning("No parametter '" + name + "' in path for event '" + baseName + "', sending 'null'");
                    suffix.Append("null");
                }
            }

            path = suffix.ToString();
            return baseName;
        }

        if (additionalParameters.Count == 1)
        {
            foreach (var value in additionalParameters.Values) path = ":" + ValueText(value);
        }

        return id;
    }

    /// <summary>Numbers as the player's culture writes them, enumeration values by name.</summary>
    private static string ValueText(object? value) =>
        value is null ? "null" : Convert.ToString(value, CultureInfo.CurrentCulture) ?? "null";
}
