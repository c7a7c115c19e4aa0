namespace Tigerlands.Engine.Tests.Core;

public class FrameStatisticsTests
{
    /// <summary>
    /// Frames of 10 ms allocating 100 bytes, with a slow frame (at <paramref name="slowAt"/>, 80 ms, 5000
    /// bytes): the first second never counts as a hitch and the first seconds never as steady allocation.
    /// </summary>
    [Theory]
    [InlineData(10, 10.0, 100.0)]   // in the first second: neither figure sees it
    [InlineData(100, 80.0, 100.0)]  // after the first second, before steady play: a hitch, no allocation
    [InlineData(300, 80.0, 124.5)]  // in steady play: both (100 + 4900 / 200 frames)
    public void The_slow_frame_counts_where_it_falls(int slowAt, double worst, double meanBytes)
    {
        var stats = new FrameStatistics { SettleFrames = 60, SteadyFrames = 200 };
        for (int f = 0; f < 400; f++) stats.Add(f == slowAt ? 80 : 10, f == slowAt ? 5000 : 100);
        Assert.Equal(400, stats.Frames);
        Assert.Equal(10, stats.Median);
        Assert.Equal(worst, stats.Worst);
        Assert.Equal(meanBytes, stats.MeanBytes, 6);
        Assert.Contains($"worst after the first second {worst:0.00} ms ({worst / 10:0.0} times the median)", stats.Summary(), StringComparison.Ordinal);
        if (worst > 10)
        {
            Assert.Equal(slowAt, stats.WorstFrame);
            Assert.EndsWith($"; the worst was frame {slowAt}", stats.Summary(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_run_shorter_than_a_second_has_no_figures()
    {
        var stats = new FrameStatistics();
        for (int f = 0; f < 30; f++) stats.Add(16, 64);
        Assert.Equal(0, stats.Median);
        Assert.Equal(0, stats.Worst);
        Assert.Equal(0, stats.MeanBytes);
        Assert.StartsWith("Frame statistics: 30 frames", stats.Summary(), StringComparison.Ordinal);
    }
}
