namespace Korvessa.Game.Tests;

/// <summary>Time zones built here, so the tests need no zone database on the machine.</summary>
public static class TestTimeZones
{
    /// <summary>Nine hours ahead of UTC all year.</summary>
    public static readonly TimeZoneInfo NineAhead = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");

    /// <summary>
    /// One hour ahead of UTC in winter, two in summer: the clocks go forward at 02:00 on the last Sunday of March and
    /// back at 03:00 on the last Sunday of October (01:00 UTC both).
    /// </summary>
    public static readonly TimeZoneInfo CentralEurope = TimeZoneInfo.CreateCustomTimeZone("Test+1/+2", TimeSpan.FromHours(1), "Test+1/+2", "Test+1", "Test+2",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);
}
