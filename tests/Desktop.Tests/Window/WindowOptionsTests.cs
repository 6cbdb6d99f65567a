using Roomrise.Desktop.Window;

namespace Roomrise.Desktop.Tests.Window;

public sealed class WindowOptionsTests
{
    public static TheoryData<WindowOptions, string> BadOptions => new()
    {
        { new WindowOptions { Width = 0 }, "Window size" },
        { new WindowOptions { ScreenshotPath = "shot.png" }, "frame count" },
        { new WindowOptions { FrameLimit = -1 }, "Frame count" },
        { new WindowOptions { FixedFrameSeconds = 0f }, "Fixed frame time" },
        { new WindowOptions { TargetFps = -5 }, "Target frame rate" },
        { new WindowOptions { ScreenshotWhen = () => true }, "screenshot file" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_are_refused_before_a_window_opens(WindowOptions options, string named)
    {
        var error = Assert.Throws<ArgumentException>(options.Validate);
        Assert.Contains(named, error.Message);
        new WindowOptions { FrameLimit = 3, ScreenshotPath = "shot.png" }.Validate();
        new WindowOptions { ScreenshotPath = "shot.png", ScreenshotWhen = () => true }.Validate();
    }

    [Fact]
    public void The_report_gives_the_median_and_percentiles_of_the_draw_times()
    {
        var report = new WindowRunReport { DrawMilliseconds = [9.0, 1.0, 5.0, 3.0, 7.0] };
        Assert.Equal(5.0, report.MedianDrawMilliseconds);
        Assert.Equal(9.0, report.Percentile(1.0));
        Assert.Equal(1.0, report.Percentile(0.0));
        Assert.True(double.IsNaN(new WindowRunReport().MedianDrawMilliseconds));
    }
}
