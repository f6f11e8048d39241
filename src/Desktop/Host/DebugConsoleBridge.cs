using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>The program's one door to the engine's command registry (used by --console and the overlay).</summary>
public static class DebugConsoleBridge
{
    /// <summary>Runs a command line; the outcome goes to the log (and the console's own output).</summary>
    public static ConsoleResult Execute(string line)
    {
        var result = DebugConsole.Run(line);
        if (result.Message.Length > 0) Log.Write(result.Success ? LogLevel.Info : LogLevel.Warning, result.Message);
        return result;
    }
}
