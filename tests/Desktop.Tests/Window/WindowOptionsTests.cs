/*
 * Checks the window rules that can be tested without opening a window, so these tests need no
 * display and stay outside the window collection. They cover the refusal of bad options, the draw
 * time statistics, the first window size for a given monitor, and which wins when saved settings
 * and a command line size disagree.
 */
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
        // A screenshot path needs something that says when to take it: a frame limit or a
        // ScreenshotWhen condition is enough.
        new WindowOptions { FrameLimit = 3, ScreenshotPath = "shot.png" }.Validate();
        new WindowOptions { ScreenshotPath = "shot.png", ScreenshotWhen = () => true }.Validate();
    }

    [Fact]
    public void The_report_gives_the_median_and_percentiles_of_the_draw_times()
    {
        // Given out of order on purpose: sorted they are 1, 3, 5, 7, 9, so the middle is 5 and the
        // ends are 1 and 9.
        var report = new WindowRunReport { DrawMilliseconds = [9.0, 1.0, 5.0, 3.0, 7.0] };
        Assert.Equal(5.0, report.MedianDrawMilliseconds);
        Assert.Equal(9.0, report.Percentile(1.0));
        Assert.Equal(1.0, report.Percentile(0.0));
        Assert.True(double.IsNaN(new WindowRunReport().MedianDrawMilliseconds));
    }

    /// <summary>
    /// For 3440 by 1440, 80 % of the width is 2752, which needs a height of 1548; that exceeds
    /// 1152, so the height decides and gives 2048 by 1152.
    /// </summary>
    [Theory]
    // 80 % of the monitor's width where a 16:9 window of it fits in 80 % of its height, else 80 % of its height.
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1280, 1024, 1024, 576)]
    [InlineData(3440, 1440, 2048, 1152)]
    [InlineData(1080, 1920, 864, 486)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_is_a_landscape_16_by_9_over_most_of_the_monitor(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), WindowHost.LandscapeFit(monitorWidth, monitorHeight));

    [Fact]
    public void A_window_size_from_the_command_line_wins_over_the_saved_place_and_fullscreen_and_keeps_them_unsaved()
    {
        using var store = new Roomrise.Engine.Storage.MemoryKeyValueStore();
        var settings = new Roomrise.Settings.GameSettings(store);
        settings.Window.Value = new Roomrise.Settings.WindowPlacement(10, 20, 700, 900);
        settings.Fullscreen.Value = true;

        var played = new WindowOptions().WithPlayerSettings(settings);
        var sized = played.WithSize((1920, 1080));

        Assert.Equal((700, 900, true), (played.Width, played.Height, played.Fullscreen));
        Assert.Equal((1920, 1080, false, false, true), (sized.Width, sized.Height, sized.Fullscreen, sized.FitToMonitor, sized.FixedSize));
        // The saved X of 10 must not carry over to a window sized by the command line.
        Assert.Null(sized.X);
        Assert.Same(played, played.WithSize(null));
        // Treated as a scripted run: the settings, applied again, leave the size as given.
        Assert.Equal((1920, 1080), (sized.WithPlayerSettings(settings).Width, sized.WithPlayerSettings(settings).Height));
    }
}
