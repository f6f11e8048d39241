using Korvessa.Engine;

namespace Korvessa.Desktop.Host;

/// <summary>The program's one door to the engine's command registry (used by --console and the overlay).</summary>
public static class DebugConsoleBridge
{
    /// <summary>Runs a command line; what it prints goes to the log and the overlay.</summary>
    public static void Execute(string line)
    {
        Log.Warning($"The debug console is not available yet; ignored \"{line}\".");
    }
}
