using Velgor.Utils;

namespace Korvessa.Desktop;

/// <summary>
/// The device clock of a scripted run: it moves on by exactly the time each frame is given, so what the game
/// counts in real time (free supplies refilling, drop zones filling, countdowns) reaches the same frame on a
/// busy machine, at any window size, as on an idle one. Timers and timestamps stay real.
/// </summary>
public sealed class FrameClock(DateTimeOffset start) : TimeProvider
{
    private double _seconds;

    public void Advance(float seconds) => _seconds += seconds;

    public override DateTimeOffset GetUtcNow() => start.AddTicks((long)Math.Round(_seconds * TimeSpan.TicksPerSecond));

    /// <summary>Puts a frame clock in place of the device clock until the returned scope ends.</summary>
    public static Scope Install()
    {
        var clock = new FrameClock(DeviceClock.UtcNow);
        var previous = DeviceClock.Provider;
        DeviceClock.Provider = clock;
        return new Scope(clock, previous);
    }

    public sealed class Scope(FrameClock clock, TimeProvider previous) : IDisposable
    {
        public FrameClock Clock => clock;

        public void Dispose() => DeviceClock.Provider = previous;
    }
}
