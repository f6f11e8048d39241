using Velgor.Utils;

namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// The clocks of the ads library: <see cref="Time"/> for its delays and <see cref="GameTime"/>
/// (focus seconds since start) for pacing and load times. Tests put fake clocks here.
/// </summary>
public static class AdsClock
{
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    public static Func<float> GameTime { get; set; } = GameTimer.GetTime;

    public static Task Delay(int milliseconds) =>
        milliseconds <= 0 ? Task.CompletedTask : Task.Delay(TimeSpan.FromMilliseconds(milliseconds), Time);
}
