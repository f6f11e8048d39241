using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Desktop;

/// <summary>
/// Runs the --console command lines once, in order, through the debug console; a failing one does not stop the rest.
/// The game registers its commands only once its scene has started, a few frames in, so a line whose command is not
/// known yet waits (and holds back the lines after it) until the command exists, for as long as the boot still waits
/// for the services and then at most <see cref="MaxWaitFrames"/> frames; whatever still waits when the run ends runs
/// then and reports itself.
/// </summary>
public static class StartupCommands
{
    public const int MaxWaitFrames = 600;

    private static readonly Queue<string> _pending = new();
    private static int _waitedFrames;

    public static bool IsIdle => _pending.Count == 0;

    /// <summary>Queues the lines and runs those whose commands exist already.</summary>
    public static void Start(IReadOnlyList<string> commandLines)
    {
        _pending.Clear();
        foreach (var line in commandLines) _pending.Enqueue(line);
        _waitedFrames = 0;
        Pump(force: false);
    }

    /// <summary>Called after each frame.</summary>
    public static void AfterFrame()
    {
        if (_pending.Count == 0) return;
        // The boot's time-outs run in game time, so they can outlast any fixed count of frames.
        Pump(force: !BootStillWaiting && ++_waitedFrames > MaxWaitFrames);
    }

    private static bool BootStillWaiting =>
        WaitForServicesManagerInit.Instance is not null && SceneManager.GetSceneByBuildIndex(MainScene.BuildIndex) is null;

    /// <summary>Called when the run ends: every line still waiting runs now, in order, and an unknown one reports itself.</summary>
    public static void Finish()
    {
        while (_pending.TryDequeue(out var line)) Run(line);
    }

    // force: the first line runs whether its command exists or not (its wait is over).
    private static void Pump(bool force)
    {
        while (_pending.TryPeek(out var line))
        {
            // A blank line names no command that could still come: it runs (and reports itself) at once.
            var name = CommandName(line);
            if (!force && name.Length > 0 && !DebugConsole.Exists(name)) return;
            _pending.Dequeue();
            _waitedFrames = 0;
            force = false;
            Run(line);
        }
    }

    private static void Run(string line)
    {
        Log.Info($"> {line}");
        DebugConsoleBridge.Execute(line);
    }

    private static string CommandName(string line)
    {
        var trimmed = line.AsSpan().Trim();
        var end = trimmed.IndexOfAny(' ', '\t');
        return (end < 0 ? trimmed : trimmed[..end]).ToString();
    }
}
