/*
 * Checks how CommandLineOptions.Parse treats recording, replaying and watching. The theory feeds
 * it combinations it must refuse with a CommandLineException naming the options at odds; the fact
 * feeds it headless combinations it must accept without a --frames argument.
 */
using Roomrise.Desktop.Cli;

namespace Roomrise.Desktop.Tests.Replay;

public sealed class ReplayOptionsTests
{
    [Theory]
    [InlineData("--watch", "--watch needs --level FLOOR ELEMENTS")]
    [InlineData("--record a.replay --replay b.replay", "--record and --replay cannot go together")]
    [InlineData("--level f.png e.png --watch --record a.replay", "--record cannot go with --watch")]
    [InlineData("--replay b.replay --seed 3", "--replay cannot go with --seed")]
    [InlineData("--replay b.replay --autoplay", "--replay cannot go with --autoplay")]
    [InlineData("--replay b.replay --data-dir d", "--replay cannot go with --data-dir")]
    [InlineData("--replay b.replay --level f.png e.png", "--replay cannot go with --level")]
    [InlineData("--replay b.replay --reset-save", "--replay cannot go with --reset-save")]
    [InlineData("--record", "--record needs a value for FILE.")]
    public void Options_a_replay_or_a_watch_cannot_take_are_refused_by_name(string line, string expected)
    {
        // The line is cut at each space, so no argument in a row can itself hold one. The expected
        // text need only be part of the message, and the last row, a lone --record, covers a
        // missing value instead of a clash.
        var error = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_headless_replay_or_watch_needs_no_frame_count()
    {
        Assert.Equal("r.replay", CommandLineOptions.Parse(["--headless", "--replay", "r.replay"]).ReplayPath);
        Assert.True(CommandLineOptions.Parse(["--headless", "--level", "f.png", "e.png", "--watch"]).Watch);
    }
}
