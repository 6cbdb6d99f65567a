/*
 * Tests the level analytics and the sink that writes them to a file. A recording sink takes the
 * calls of a level run on a stepped clock, which makes durations exact, and the file sink is read
 * back line by line. Starts and finishes have to pair up: an unmatched one sends nothing.
 */
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Flow;

public sealed class AnalyticsTests
{
    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 hundredths goes to the even
    /// 12, and 37.5 to 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(93.456f, 93.46f)]
    public void Durations_are_rounded_to_two_decimals_ties_to_even(float seconds, float expected) =>
        Assert.Equal(expected, VornAnalytic.LevelAnalytic.RoundDuration(seconds));

    [Fact]
    public void A_level_sends_one_start_then_its_duration_and_result_and_unpaired_calls_send_nothing()
    {
        using var world = new World();
        var sink = new RecordingAnalyticsSink();
        var analytic = new VornAnalytic.LevelAnalytic(sink, world.Clock);
        var host = new HeadlessHost(world, 0.25f);

        analytic.FinishStage(4, LevelResultOption.Complete);
        analytic.StartStage(4);
        host.RunFrames(2);
        // A second start neither sends nor restarts the timing: 2 + 4 frames of 0.25 s give 1.5,
        // where a restart would give 1.
        analytic.StartStage(4);
        host.RunFrames(4);
        analytic.FinishStage(4, LevelResultOption.Fail);
        analytic.FinishStage(4, LevelResultOption.Fail);

        Assert.Equal(["progression Start [Stage 4] 0", "design [Stage:Duration:4] 1.5", "progression Fail [Stage 4|Status Fail] 0"], sink.Calls);
    }

    [Fact]
    public void The_file_sink_writes_one_json_line_per_call_and_survives_an_unwritable_file()
    {
        using var folder = new TempFolder("analytics");
        var path = Path.Combine(folder.Path, "analytics.jsonl");
        var sink = new JsonLinesAnalyticsSink(path);
        sink.ProgressionEvent(ProgressionStatus.Complete, "Stage 2", "Status Complete", 0);
        sink.DesignEvent("Stage:Duration:2", 12.5f);
        // Durations are rounded to two places before they are written: the file shows that number, not its widening.
        foreach (var seconds in new[] { 41.63f, 0.1f, 151.37f, 35.57f }) sink.DesignEvent("Stage:Duration:3", seconds);
        var lines = File.ReadAllLines(path);
        Assert.Equal(6, lines.Length);
        Assert.Contains("\"labels\":[\"Stage 2\",\"Status Complete\"]", lines[0]);
        Assert.Contains("\"value\":0,", lines[0]);
        Assert.Contains("\"value\":12.5,", lines[1]);
        // Compares the raw text of the number, because parsing it back to a float would hide extra
        // digits.
        Assert.Equal(["41.63", "0.1", "151.37", "35.57"], lines[2..].Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("value").GetRawText()));

        using var capture = Logger.BeginCapture();
        // The path runs through an existing file, so its folder cannot be made. Both writes fail
        // without throwing, and only one warning is logged.
        var broken = new JsonLinesAnalyticsSink(Path.Combine(path, "not-a-folder", "analytics.jsonl"));
        broken.DesignEvent("a", 1);
        broken.DesignEvent("b", 2);
        Assert.Single(capture.Warnings);
    }
}
