/*
 * Feeds frame times in milliseconds to FrameStats and checks the median, the 99th percentile and
 * the share of late frames, both with few frames and past its capacity.
 */
using HerdRun.Desktop;

namespace HerdRun.Tests.Desktop;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new[] { 10.0, 12, 14, 16, 40 }, 14, 40, 0.2)]
    // Exactly on the budget is on time; a hair over it is late.
    [InlineData(new[] { 16.7, 16.7, 16.71, 33.4 }, 16.7, 33.4, 0.5)]
    public void Median_p99_and_late_share(double[] frames, double median, double p99, double late)
    {
        // In the last case two of four frames, 16.71 and 33.4, are late: 0.5.
        var stats = new FrameStats();
        foreach (double ms in frames) stats.Add(ms);
        Assert.Equal(median, stats.Median);
        Assert.Equal(p99, stats.P99);
        Assert.Equal(late, stats.LateShare(), 6);
    }

    [Fact]
    public void Only_the_most_recent_frames_count_once_the_cap_is_reached()
    {
        // Six frames into four places leave 1, 2, 3 and 4; a 50 that stayed would raise both
        // results below.
        var stats = new FrameStats(capacity: 4);
        foreach (double ms in new[] { 50.0, 50, 1, 2, 3, 4 }) stats.Add(ms);
        Assert.Equal(4, stats.Count);
        Assert.Equal(0, stats.LateShare());
        Assert.Equal(4, stats.P99);
    }
}
