
namespace Korvessa.Desktop;

/// <summary>When a run ends: after --frames, after --seconds of the loop's clock, or never.</summary>
public sealed class RunLimit(int? frames, double? seconds)
{
    public static RunLimit From(DesktopOptions options) => new(options.Frames, options.Seconds);

    public bool Reached(int framesRun, double secondsRun) =>
        (frames is { } f && framesRun >= f) || (seconds is { } s && secondsRun >= s - 1e-9);
}
