using Korvessa.Engine;

namespace Korvessa.Desktop.Host;

/// <summary>Runs the --console command lines once, in order, through the debug console; a failing one does not stop the rest.</summary>
public static class StartupCommands
{
    public static void Run(IReadOnlyList<string> commandLines)
    {
        foreach (var line in commandLines)
        {
            Log.Info($"> {line}");
            DebugConsoleBridge.Execute(line);
        }
    }
}
