/*
 * Checks the frame-time figures and the exact summary text of FrameTimeStats, for a short run, for
 * one longer than its sample capacity and for an empty one.
 */
using Korvessa.Desktop;

namespace Korvessa.Desktop.Tests;

public class FrameTimeStatsTests
{
    [Fact]
    public void Mean_percentile_slowest_and_counts_are_taken_over_the_frames()
    {
        var stats = new FrameTimeStats();
        // Times of 1 to 100 ms sum to 5050, so the mean is 50.5. Odd frames have one texture
        // switch, 50 in 100 frames, which gives 0.5.
        for (var i = 1; i <= 100; i++) stats.Record(i, drawCalls: 10, textureSwitches: i % 2);

        Assert.Equal(50.5, stats.MeanMilliseconds);
        Assert.Equal(95, stats.Percentile95Milliseconds);
        Assert.Equal(
            "Frame times over 100 frames: mean 50.50 ms, 95th percentile 95.00 ms, slowest 100.00 ms (frame 100); per frame 10.0 draw calls, 0.5 texture switches.",
            stats.Summary());
    }

    [Fact]
    public void The_percentile_of_a_long_run_is_of_the_last_frames_kept_while_the_mean_and_slowest_cover_all()
    {
        // The 500 ms frame drops out of the ten kept samples, but still counts in the mean: (500 +
        // 20 × 10) / 21.
        var stats = new FrameTimeStats(capacity: 10);
        stats.Record(500, 0, 0);
        for (var i = 0; i < 20; i++) stats.Record(10, 0, 0);

        Assert.Equal(10, stats.Percentile95Milliseconds);
        Assert.Contains("95th percentile (of the last 10) 10.00 ms, slowest 500.00 ms (frame 1)", stats.Summary());
        Assert.Equal(700.0 / 21, stats.MeanMilliseconds, 6);
    }

    [Fact]
    public void A_run_without_frames_reports_zeros()
    {
        Assert.Equal(
            "Frame times over 0 frames: mean 0.00 ms, 95th percentile 0.00 ms, slowest 0.00 ms (frame 0); per frame 0.0 draw calls, 0.0 texture switches.",
            new FrameTimeStats().Summary());
    }
}
