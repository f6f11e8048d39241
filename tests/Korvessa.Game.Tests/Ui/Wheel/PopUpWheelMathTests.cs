/*
 * Checks the wheel's static functions with plain numbers, without starting a scene. A segment
 * covers 60 degrees, and the cursor meets a border when the wheel angle plus 16.2 is a multiple of
 * 60; the stop angle, the tick index and the cursor's bend have to agree on that offset. The
 * remaining tests cover the random draw and the texts.
 */
namespace Korvessa.Game.Tests;

/// <summary>The wheel's arithmetic: where a spin stops, the haptic ticks, the cursor's bend and the texts.</summary>
public sealed class PopUpWheelMathTests
{
    [Fact]
    public void A_spin_from_0_to_segment_2_with_no_random_share_stops_at_1440_plus_109_8()
    {
        // The stop is (2 - 0.17 + 0) * 60 = 109.8 degrees, after four full turns. The tick index
        // there is (109.8 + 16.2) / 60 = 2.1, so 2.
        var end = PopUpWheel.EndAngle(0f, 2, 0f);
        Assert.Equal(1440f + 109.8f, end, 3);
        Assert.Equal(2, PopUpWheel.TickIndex(end % 360f));
    }

    public static TheoryData<float, int, float> Landings()
    {
        var data = new TheoryData<float, int, float>();
        foreach (var from in new[] { 0f, 45.5f, 109.8f, 300f, 359.9f })
        {
            for (var result = 0; result < PopUpWheel.NBSEGMENTS; result++)
            {
                foreach (var r in new[] { 0f, 0.4f, PopUpWheel.MaxLanding }) data.Add(from, result, r);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Landings))]
    public void Every_spin_turns_at_least_900_degrees_past_the_first_turn_and_stops_inside_its_segment(float from, int result, float r)
    {
        // Rest positions start 0.1 into a segment. For result 0 and r 0 the angle is 349.8 modulo
        // 360, and (349.8 + 16.2) / 60 = 6.1 gives index 6, which is why the index is taken modulo
        // the segment count.
        var end = PopUpWheel.EndAngle(from, result, r);
        var second = end - (from + 360f);
        Assert.InRange(second, 900f - 30f, 1260f + 360f);
        Assert.Equal(0f, (end - (result - 0.17f + r) * 60f) % 360f, 2);
        Assert.Equal(result, PopUpWheel.TickIndex(end) % PopUpWheel.NBSEGMENTS);
        // At rest the cursor stands straight or nearly so, never halfway into the next border.
        Assert.InRange(PopUpWheel.CursorAngle(end), -55f * (0.9f - 0.77f) / 0.23f - 0.05f, 0f);
    }

    /// <summary>
    /// The cursor stays straight up to 0.77 of a segment, then bends linearly towards -55 degrees
    /// at the border. At 40 degrees the share is 56.2 / 60 = 0.937, so the bend is about -39.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]            // (0 + 16.2) / 60 = 0.27: straight
    [InlineData(43.7f, 0, -55f * (59.9f / 60f - 0.77f) / 0.23f)] // just before the border: bent almost fully
    [InlineData(43.8f, 1, 0f)]         // the border passes: tick 1, snapped back
    [InlineData(40f, 0, -55f * (56.2f / 60f - 0.77f) / 0.23f)]
    [InlineData(359f, 6, 0f)]          // (359 + 16.2) / 60 = 6.25
    [InlineData(-1f, 6, 0f)]           // taken modulo 360
    [InlineData(720f + 44f, 1, 0f)]
    public void The_tick_index_and_the_cursor_bend_follow_the_wheel_angle(float z, int tick, float cursor)
    {
        Assert.Equal(tick, PopUpWheel.TickIndex(z));
        Assert.Equal(Math.Min(0f, cursor), PopUpWheel.CursorAngle(z), 2);
    }

    /// <summary>
    /// The arguments are the range's start, its end and then the value: (3 - 2) / (4 - 2) = 0.5.
    /// Values outside the range give 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0.77f, 1f, 0.5f, 0f)]
    [InlineData(0.77f, 1f, 1.5f, 1f)]
    [InlineData(2f, 4f, 3f, 0.5f)]
    public void Remap_is_the_share_of_the_range_clamped(float a, float b, float t, float expected) =>
        Assert.Equal(expected, PopUpWheel.Remap(a, b, t), 4);

    [Fact]
    public void A_draw_never_repeats_the_previous_segment_and_reaches_every_other()
    {
        // A fixed seed makes the 600 draws repeatable. Starting from -1 excludes no segment from
        // the first draw.
        Korvessa.Engine.SharedRandom.InitState(11);
        var seen = new HashSet<int>();
        var previous = -1;
        for (var i = 0; i < 600; i++)
        {
            var result = PopUpWheel.Draw(previous);
            Assert.NotEqual(previous, result);
            Assert.InRange(result, 0, PopUpWheel.NBSEGMENTS - 1);
            seen.Add(result);
            previous = result;
        }

        Assert.Equal(PopUpWheel.NBSEGMENTS, seen.Count);
    }

    [Theory]
    [InlineData(Prize.PrizeType.Unit, 3, "Lvl 3")]
    [InlineData(Prize.PrizeType.HC, 25, "+25")]
    [InlineData(Prize.PrizeType.FastForward, 120, "120m")]
    public void Each_prize_type_has_its_segment_text(Prize.PrizeType type, int amount, string text) =>
        Assert.Equal(text, PopUpWheel.SegmentText(new Prize(amount, type)));

    /// <summary>
    /// Only the smaller unit is padded to two digits, and from an hour on the seconds are dropped:
    /// 2:05:09 reads 2h 05m.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 9, "2h 05m")]
    [InlineData(1, 0, 0, "1h 00m")]
    [InlineData(0, 14, 7, "14m 07s")]
    [InlineData(0, 0, 3, "0m 03s")]
    public void The_refill_time_shows_hours_and_minutes_from_an_hour_on_else_minutes_and_seconds(int h, int m, int s, string text) =>
        Assert.Equal(text, PopUpWheel.RefillTime(new TimeSpan(h, m, s)));
}
