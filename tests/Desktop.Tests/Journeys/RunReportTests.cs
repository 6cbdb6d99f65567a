using System.Text.Json;
using Roomrise.Desktop.Session;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Journeys;

public sealed class RunReportTests
{
    [Fact]
    public void A_headless_run_reports_its_frame_time_allocations_memory_and_pools()
    {
        using var folder = new TempFolder("report");
        var report = Path.Combine(folder.Path, "r.json");
        var exit = Program.Main(["--headless", "--frames", "900", "--report", report, "--data-dir", Path.Combine(folder.Path, "data"), "--seed", "3"]);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.InRange(root.GetProperty("averageFrameMs").GetDouble(), 1e-4, 1000);
        // 900 frames leave 300 after the warm-up: enough for a median.
        var p99 = root.GetProperty("p99FrameMs").GetDouble();
        var worst = root.GetProperty("worstFrameMs").GetDouble();
        Assert.InRange(p99, 1e-4, worst);
        Assert.InRange(root.GetProperty("worstFrame").GetInt64(), 2, 900);
        Assert.InRange(root.GetProperty("allocatedBytesPerFrame").GetInt64(), 0, 1_000_000);
        Assert.InRange(root.GetProperty("peakWorkingSetMB").GetDouble(), 1, 100_000);
        // A collection of an older generation counts for the younger ones too.
        var collections = root.GetProperty("collections").EnumerateArray().Select(c => c.GetInt32()).ToArray();
        Assert.Equal(3, collections.Length);
        Assert.True(collections[0] >= collections[1] && collections[1] >= collections[2] && collections[2] >= 0, string.Join(", ", collections));
        foreach (var pool in new[] { "effectPools", "bulletPools", "progressBars", "currencyBlanks" })
            Assert.True(root.GetProperty(pool).GetInt32() >= 0, pool);
    }

    [Theory]
    // Low and high values after the warm-up, interleaved; the warm-up itself allocates far more and is left out.
    [InlineData(49, 51, 9L)]
    [InlineData(51, 49, 1L)]
    [InlineData(60, 39, null)]
    public void The_allocation_figure_is_the_median_of_the_frames_after_the_warm_up(int lowFrames, int highFrames, long? median)
    {
        var values = Enumerable.Repeat(1_000_000L, SessionReport.WarmUpFrames).ToList();
        for (var i = 0; i < Math.Max(lowFrames, highFrames); i++)
        {
            if (i < highFrames) values.Add(9);
            if (i < lowFrames) values.Add(1);
        }

        Assert.Equal(median, SessionReport.MedianAfterWarmUp(values));
    }

    [Theory]
    // The first frame builds the scene and is left out of both figures.
    [InlineData(new long[] { 500, 3, 9, 1 }, 9L, 3L, 9L)]
    [InlineData(new long[] { 500 }, 0L, 0L, 0L)]
    [InlineData(new long[] { 500, 4, 4 }, 4L, 2L, 4L)]
    public void Worst_and_percentile_frames_leave_out_the_first(long[] ticks, long worst, long worstFrame, long p99)
    {
        Assert.Equal(worst, SessionReport.WorstAfterFirst(ticks, out var frame));
        Assert.Equal(worstFrame, frame);
        Assert.Equal(p99, SessionReport.PercentileAfterFirst(ticks, 0.99));
    }

    [Fact]
    public void The_99th_percentile_ignores_the_slowest_hundredth()
    {
        // 1 slow frame among 200 after the first: within the slowest 1 %, so the percentile is the ordinary frame.
        var ticks = new List<long> { 10_000 };
        ticks.AddRange(Enumerable.Repeat(5L, 199));
        ticks.Add(800);

        Assert.Equal(5L, SessionReport.PercentileAfterFirst(ticks, 0.99));
        Assert.Equal(800L, SessionReport.WorstAfterFirst(ticks, out var frame));
        Assert.Equal(201L, frame);
    }

    [Fact]
    public void Long_frames_are_read_to_within_a_hundredth_and_the_worst_exactly()
    {
        // Real frame times are millions of ticks and never repeat exactly: they are counted in 1 % buckets.
        var ticks = new List<long> { 1 };
        ticks.AddRange(Enumerable.Range(0, 300).Select(i => 2_500_000L + i));
        ticks.AddRange([9_000_001, 9_000_003, 9_000_002]);

        Assert.InRange(SessionReport.PercentileAfterFirst(ticks, 0.99), 2_500_299L, 2_500_299L * 101 / 100);
        Assert.Equal(9_000_003L, SessionReport.WorstAfterFirst(ticks, out var frame));
        Assert.Equal(303L, frame);
    }
}
