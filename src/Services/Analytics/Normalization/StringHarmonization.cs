namespace Velgor.Analytics;

/// <summary>Key helpers shared by the hub and the pipeline: lower-case names, reserved keys moved aside.</summary>
public static class StringHarmonization
{
    public const int MaxParameters = 64;
    public const string CustomPrefix = "custom_";

    /// <summary>Working array of the reserved-key step; guarded by a lock on itself.</summary>
    public static readonly string?[] ParameterKeys = new string?[MaxParameters];

    /// <summary>
    /// The normalised form (blanks to underscores, lower-cased) when the text holds a blank or an
    /// ASCII capital; null when it needs no change.
    /// </summary>
    public static string? HarmonizeString(string? str)
    {
        if (str is null) return null;
        foreach (var c in str)
        {
            if (c == ' ' || c is >= 'A' and <= 'Z') return str.Replace(' ', '_').ToLowerInvariant();
        }

        return null;
    }

    public static void RenameSingleForbiddenKey(string key, string? eventName, IDictionary<string, object?> parameters,
        IReadOnlyList<string> reservedKeys, string? logEmitterId)
    {
        foreach (var reserved in reservedKeys)
        {
            if (!string.Equals(key, reserved, StringComparison.Ordinal)) continue;
            if (!parameters.Remove(key, out var value)) return;
            parameters[CustomPrefix + key] = value;
            return;
        }
    }

    public static void RenameForbiddenKeysFor(string? eventName, IDictionary<string, object?> parameters,
        IReadOnlyList<string> reservedKeys, string? logEmitterId)
    {
        lock (ParameterKeys)
        {
            parameters.Keys.CopyTo(ParameterKeys!, 0);
            var count = parameters.Count;
            for (var i = 0; i < count; i++)
            {
                RenameSingleForbiddenKey(ParameterKeys[i]!, eventName, parameters, reservedKeys, logEmitterId);
            }

            Array.Clear(ParameterKeys, 0, Math.Max(count, parameters.Count));
        }
    }
}
