namespace Korvessa.Desktop;

/// <summary>What the command line asked of one run of the program.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Quit after this many seconds (of the loop's clock: real time in a window, 1/60 s steps headless).</summary>
    public double? Seconds { get; init; }

    /// <summary>PNG written after the last frame.</summary>
    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Console command lines run once at start, in order.</summary>
    public IReadOnlyList<string> ConsoleCommands { get; init; } = [];

    public int? Seed { get; init; }

    /// <summary>The window's size in pixels (headless: the screen's).</summary>
    public WindowSize Size { get; init; } = WindowSize.Default;

    /// <summary>Pointer events (and screenshots) by frame, in place of the mouse.</summary>
    public string? PointerScript { get; init; }

    /// <summary>Start the engine's sample scene instead of the game's boot.</summary>
    public bool EngineSample { get; init; }

    /// <summary>What the game's boot is handed (--config-url, --europe, --use-machine-time, --opened-from-notification).</summary>
    public Korvessa.Game.StartOptions Start { get; init; } = new();
}
