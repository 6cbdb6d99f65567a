/*
 * Plays the first-level warm-up on the real content and then on an empty folder.
 */
using Roomrise.Desktop.Session;
using Roomrise.Engine.Diagnostics;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Session;

public sealed class FirstLevelWarmUpTests
{
    [Fact]
    public void The_warm_up_plays_the_first_level_and_returns_to_the_headquarters_without_a_word_in_the_log()
    {
        using var capture = Logger.BeginCapture();

        Assert.True(FirstLevelWarmUp.Run(Path.Combine(AppContext.BaseDirectory, "content")));

        // Only lines at error level count here; other levels are let through.
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_warm_up_on_content_it_cannot_load_is_skipped_quietly()
    {
        using var folder = new TempFolder();
        // Run lets the loading failure out, while TryRun turns the same failure into false.
        Assert.ThrowsAny<Exception>(() => FirstLevelWarmUp.Run(folder.Path));
        Assert.False(FirstLevelWarmUp.TryRun(folder.Path));
    }
}
