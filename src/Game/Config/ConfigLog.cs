using Korvessa.Engine;
using Tamber;

namespace Korvessa.Game;

/// <summary>
/// The configuration's errors: counted, so that only a text that parsed and applied without any
/// is kept as the last good one; and texts from the download shown escaped and cut short.
/// </summary>
internal static class ConfigLog
{
    [ThreadStatic] private static int _errors;

    /// <summary>Errors logged on this thread so far; compare two readings to learn whether a step failed.</summary>
    public static int Errors => _errors;

    public static void Error(string message)
    {
        _errors++;
        Log.Error(message);
    }

    /// <summary>Characters of an exception's text that reach the log: deeply nested scripts have long stacks.</summary>
    public const int MaxExceptionLength = 4000;

    /// <summary>An exception from a script or a patch, counted like an error; its text escaped and cut short.</summary>
    public static void Exception(Exception e)
    {
        _errors++;
        Log.Write(LogLevel.Exception, LogText.Excerpt(e.ToString(), MaxExceptionLength, keepLineBreaks: true));
    }

    /// <summary>Downloaded text as it may appear in the log.</summary>
    public static string Shown(string? text, int maxLength = LogText.DefaultLength) => LogText.Excerpt(text, maxLength);
}
