using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Desktop;

/// <summary>
/// Runs the --console command lines once, in order, through the debug console; a failing one does not stop the rest.
/// The game registers its commands only once its scene has started, a few frames in, so a line whose command is not
/// known yet waits (and holds back the lines after it) until the command exists, for as long as the boot still waits
/// for the services and then at most <see cref="MaxWaitFrames"/> frames; whatever still waits when the run ends runs
/// then and reports itself. A line that starts with "@N " (a frame number) waits besides until frame N is about to
/// run, so "@120 screenshot a.png" shoots frame 120, as a pointer script's "120 shot a.png" does.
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
        if (_pending.Count == 0 || !IsDue(_pending.Peek())) return;
        // The boot's time-outs run in game time, so they can outlast any fixed count of frames.
        Pump(force: !BootStillWaiting && ++_waitedFrames > MaxWaitFrames);
    }

    private static bool BootStillWaiting =>
        WaitForServicesManagerInit.Instance is not null && SceneManager.GetSceneByBuildIndex(MainScene.BuildIndex) is null;

    /// <summary>Called when the run ends: every line still waiting runs now, in order, and an unknown one reports itself.</summary>
    public static void Finish()
    {
        while (_pending.TryDequeue(out var line))
        {
            if (IsDue(line)) Run(line);
            else Log.Warning($"Console line \"{line}\" not run: the run ended after frame {Time.frameCount}.");
        }
    }

    /// <summary>The frame of an "@N " line, or null for a line without one; <paramref name="command"/> is the line without the mark.</summary>
    private static int? FrameOf(string line, out string command)
    {
        var frame = FrameMark(line, out var commandStart);
        command = frame is null ? line : line[commandStart..];
        return frame;
    }

    // Read without allocating: a waiting line is looked at after every frame.
    private static int? FrameMark(string line, out int commandStart)
    {
        commandStart = 0;
        var trimmed = line.AsSpan().TrimStart();
        if (trimmed.Length == 0 || trimmed[0] != '@') return null;
        var end = trimmed.IndexOfAny(' ', '\t');
        var number = end < 0 ? trimmed[1..] : trimmed[1..end];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame) || frame < 1)
            return null;
        commandStart = end < 0 ? line.Length : line.Length - trimmed.Length + end + 1;
        return frame;
    }

    // Due once the frames before its own have run (the engine counts the frame it is in, from 1).
    private static bool IsDue(string line) => FrameMark(line, out _) is not { } frame || Time.frameCount >= frame - 1;

    // force: the first line runs whether its command exists or not (its wait is over).
    private static void Pump(bool force)
    {
        while (_pending.TryPeek(out var line))
        {
            if (!IsDue(line)) return;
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
        FrameOf(line, out var command);
        DebugConsoleBridge.Execute(command);
    }

    private static string CommandName(string line)
    {
        FrameOf(line, out line);
        var trimmed = line.AsSpan().Trim();
        var end = trimmed.IndexOfAny(' ', '\t');
        return (end < 0 ? trimmed : trimmed[..end]).ToString();
    }
}
