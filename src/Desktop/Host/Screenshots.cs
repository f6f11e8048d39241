using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>
/// Screenshots asked for during a run (the screenshot command, a pointer script's shot lines): each is written
/// from the next frame drawn. Without a window there is nothing to shoot, which the log says.
/// </summary>
public static class Screenshots
{
    private static readonly List<string> _pending = [];

    /// <summary>Set by the window runner while frames are drawn.</summary>
    public static bool HasWindow { get; set; }

    public static IReadOnlyList<string> Pending => _pending;

    /// <summary>Queues a PNG of the next drawn frame; false (and a log line) when nothing will be drawn.</summary>
    public static bool Request(string file)
    {
        if (!HasWindow)
        {
            Log.Warning($"No window to shoot: the screenshot {file} is not written in a headless run.");
            return false;
        }

        _pending.Add(file);
        return true;
    }

    /// <summary>The renderer, after a frame has been drawn: the files to write from it, then forgotten.</summary>
    public static void Taken() => _pending.Clear();

    public static void Reset()
    {
        _pending.Clear();
        HasWindow = false;
    }
}
