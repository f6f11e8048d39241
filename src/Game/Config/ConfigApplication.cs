namespace Korvessa.Game;

/// <summary>
/// Bounds one application of the global set or of a panel. Sets may include sets many times, so a
/// small text can ask for a hundred million patch applications, or nest sets deeper than the stack.
/// </summary>
internal static class ConfigApplication
{
    /// <summary>Item applications one panel (or the global set) may make: far above any real text, about a second at worst.</summary>
    public const int MaxItemApplications = 10_000;

    /// <summary>How deep sets may include sets.</summary>
    public const int MaxSetNesting = 100;

    [ThreadStatic] private static int _depth;
    [ThreadStatic] private static int _applicationsLeft;
    [ThreadStatic] private static bool _reported;

    /// <summary>Enters a set or panel; the outermost one starts a fresh bound. False when nested too deeply.</summary>
    public static bool Enter(string kind, string name)
    {
        if (_depth == 0)
        {
            _applicationsLeft = MaxItemApplications;
            _reported = false;
        }

        if (_depth >= MaxSetNesting)
        {
            ConfigLog.Error("CFG> " + kind + " " + ConfigLog.Shown(name) + " nests sets more than " + MaxSetNesting + " deep; the inclusion is skipped");
            return false;
        }

        _depth++;
        return true;
    }

    public static void Exit() => _depth--;

    /// <summary>Counts one item application of the set or panel named; false once the bound is spent.</summary>
    public static bool Count(string kind, string name)
    {
        if (_applicationsLeft-- > 0) return true;
        if (!_reported)
        {
            _reported = true;
            ConfigLog.Error("CFG> " + kind + " " + ConfigLog.Shown(name) + " exceeds " + MaxItemApplications
                + " item applications in one panel (sets included too many times); the rest is skipped");
        }

        return false;
    }
}
