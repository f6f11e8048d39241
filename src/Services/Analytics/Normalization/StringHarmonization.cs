namespace Velgor.Analytics;

/// <summary>Key helpers shared by the hub and the pipeline: lower-case names, reserved keys moved aside.</summary>
public static class StringHarmonization
{
    public const int MaxParameters = 64;
    public const string CustomPrefix = "custom_";

    /// <summary>Working array of the reserved-key step; guarded by a lock on itself.</summary>
    public static readonly string?[] ParameterKeys = new string?[MaxParameters];

    // The game sends the same few names and keys again and again.
    private static readonly TextCache _harmonized = new(1024);

    /// <summary>
    /// The normalised form (blanks to underscores, lower-cased) when the text holds a blank or an
    /// ASCII capital; null when it needs no change.
    /// </summary>
    public static string? HarmonizeString(string? str)
    {
        if (str is null) return null;
        foreach (var c in str)
        {
            if (c == ' ' || c is >= 'A' and <= 'Z') return _harmonized.GetOrMake(str, static s => s.Replace(' ', '_').ToLowerInvariant());
        }

        return null;
    }

    public static void RenameSingleForbiddenKey(string key, string? eventName, IDictionary<string, object?> parameters,
        IReadOnlyList<string> reservedKeys, string? logEmitterId)
    {
        // By index: a foreach over the interface would box an enumerator for every key.
        for (var i = 0; i < reservedKeys.Count; i++)
        {
            if (!string.Equals(key, reservedKeys[i], StringComparison.Ordinal)) continue;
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
