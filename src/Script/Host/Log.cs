namespace Tamber.Host;

/// <summary>
/// The log as scripts see it: plain, warning and error messages only. The engine's log also
/// adds sinks and opens log files by path, which downloaded scripts must not reach.
/// </summary>
public static class Log
{
    public static void Info(string message) => Korvessa.Engine.Log.Info(message);

    public static void Warning(string message) => Korvessa.Engine.Log.Warning(message);

    public static void Error(string message) => Korvessa.Engine.Log.Error(message);
}
