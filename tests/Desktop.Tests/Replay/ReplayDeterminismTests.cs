/*
 * Checks that a recorded run, played again from its input alone, reaches the same states.
 * RecordedBotRun records one long bot run through Program.Main, and xUnit shares it with the tests
 * of ReplayDeterminismTests, which replay it, replay altered copies or read its report.
 * RunRecordingTests records a shorter run in process and copies it while it is still going. Both
 * classes are in one collection because RunRecording.Current belongs to the whole process, so
 * recordings must not overlap.
 */
using System.Numerics;
using System.Text.Json;
using Roomrise.Desktop.Replay;
using Roomrise.Engine.Replay;
using Roomrise.Framework;
using Roomrise.Replay;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Replay;

/// <summary>One 20,000-frame bot run recorded, shared by the tests that replay it.</summary>
public sealed class RecordedBotRun : IDisposable
{
    public const int Frames = 20_000;

    public RecordedBotRun()
    {
        // The seed is fixed and the data folder lies in the fixture's own temporary folder, so no
        // earlier save can affect the run. A failed recording stops here, before any test uses it.
        Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--seed", "9", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(Folder.Path, "data"), "--record", ReplayPath, "--report", Path.Combine(Folder.Path, "recorded.json")]));
        Report = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder.Path, "recorded.json")));
    }

    public TempFolder Folder { get; } = new("replay-test");
    public string ReplayPath => Path.Combine(Folder.Path, "run.replay");
    public JsonDocument Report { get; }

    /// <summary>Plays <paramref name="replay"/> headless; the exit code and the report.</summary>
    public (int Exit, JsonElement Report) Replay(string replay, string name)
    {
        // The name decides the report's file, so calls that share the folder need different names
        // or they overwrite each other's report.
        var report = Path.Combine(Folder.Path, name + ".json");
        var exit = Program.Main(["--headless", "--replay", replay, "--report", report]);
        // After a failed exit the report is not read and a default element is returned, so callers
        // must check the exit code before reading properties.
        return (exit, exit == 0 ? JsonDocument.Parse(File.ReadAllText(report)).RootElement : default);
    }

    /// <summary>Writes a copy of the recording with <paramref name="change"/> made to every frame and header.</summary>
    public string Altered(string name, Func<string, string> header, Action<long, InputFrame> change)
    {
        var path = Path.Combine(Folder.Path, name + ".replay");
        using var reader = ReplayReader.Open(ReplayPath);
        // The writer is disposed when the method returns, so the file is closed before the caller
        // opens it.
        using var writer = ReplayWriter.Create(path, header(reader.HeaderJson));
        // One frame object is filled again by each read, so a change must be made at once and must
        // not keep the object. Frames are counted from 1.
        var frame = new InputFrame();
        for (long i = 1; reader.TryRead(frame); i++)
        {
            change(i, frame);
            writer.Write(frame);
        }
        return path;
    }

    public void Dispose()
    {
        Report.Dispose();
        Folder.Dispose();
    }
}

// The recording of the process is one for all: tests that record take turns.
[Collection(nameof(RunRecording))]
public sealed class ReplayDeterminismTests(RecordedBotRun run) : IClassFixture<RecordedBotRun>
{
    [Fact]
    public void A_recorded_bot_run_replays_to_the_same_state_on_every_frame()
    {
        var (exit, replayed) = run.Replay(run.ReplayPath, "replayed");

        Assert.Equal(0, exit);
        // The report has this property only when the states differed, so its absence means the two
        // runs agreed.
        var parted = replayed.TryGetProperty("replayPartedAtFrame", out var frame) ? frame.GetInt64() : (long?)null;
        Assert.True(parted is null, $"the replay parted from the recording at frame {parted}: something in the game no longer plays the same from the same input");
        // Without this, a replay that stopped early could pass for having found no difference.
        Assert.Equal(RecordedBotRun.Frames, replayed.GetProperty("frames").GetInt64());
        var recorded = run.Report.RootElement;
        Assert.Equal(recorded.GetProperty("stateHash").GetString(), replayed.GetProperty("stateHash").GetString());
        // The run went somewhere: levels were played and money was made.
        Assert.True(recorded.GetProperty("levelsStarted").GetInt32() >= 2);
        Assert.Equal(recorded.GetProperty("currentStage").GetInt32(), replayed.GetProperty("currentStage").GetInt32());
    }

    [Fact]
    public void Input_changed_at_one_frame_is_named_as_the_frame_where_the_states_part()
    {
        const long changed = 4_000;
        var altered = run.Altered("pushed", header => header, (i, frame) =>
        {
            // Pushes the stick left for frames 4,000 to 4,029 and leaves the rest of each frame as
            // it was read.
            if (i >= changed && i < changed + 30) frame.Stick = new Vector2(-1f, 0f);
        });

        var (exit, replayed) = run.Replay(altered, "pushed");

        Assert.Equal(0, exit);
        var parted = replayed.GetProperty("replayPartedAtFrame").GetInt64();
        // The states need not part at the first pushed frame, since the bot may have been steering
        // much the same way, but they must do so by the end of the push.
        Assert.InRange(parted, changed, changed + 30);
    }

    [Fact]
    public void A_replay_of_another_version_or_other_content_is_refused_and_plays_nothing()
    {
        // Turns a change of the header record into a change of its JSON text. Each copy differs in
        // one field only, so the refusal can be put down to that field.
        static Func<string, string> Edit(Func<ReplayHeader, ReplayHeader> change) => json => change(ReplayHeader.FromJson(json, "r")).ToJson();
        var otherVersion = run.Altered("version", Edit(h => h with { GameVersion = "0.0.1-elsewhere" }), (_, _) => { });
        var otherContent = run.Altered("content", Edit(h => h with { ContentHash = "0123456789abcdef" }), (_, _) => { });
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");

        var version = Assert.Throws<ReplayMismatchException>(() => ReplayPlayback.Open(otherVersion, contentRoot));
        var content = Assert.Throws<ReplayMismatchException>(() => ReplayPlayback.Open(otherContent, contentRoot));

        Assert.Contains("recorded by Roomrise 0.0.1-elsewhere; this is Roomrise " + GameVersion.Number, version.Message);
        Assert.Contains("recorded over other content", content.Message);
        // On the command line the same refusal comes out as exit code 1 instead of an exception.
        Assert.Equal(1, run.Replay(otherVersion, "refused").Exit);
    }

    [Fact]
    public void The_report_lists_each_level_played_holdings_over_play_time_and_portals_bought()
    {
        var report = run.Report.RootElement;
        var levels = report.GetProperty("levels").EnumerateArray().ToList();

        Assert.Equal(report.GetProperty("levelsStarted").GetInt32(), levels.Count);
        // A level still being played when the run ended has no "won" property, so it is looked up
        // and not assumed.
        Assert.Equal(report.GetProperty("levelsWon").GetInt32(), levels.Count(l => l.TryGetProperty("won", out var won) && won.GetBoolean()));
        var tutorial = levels[0];
        Assert.Equal(("tutorial", 0), (tutorial.GetProperty("family").GetString(), tutorial.GetProperty("stage").GetInt32()));
        Assert.All(levels.Where(l => l.TryGetProperty("won", out _)), l => Assert.True(l.GetProperty("seconds").GetSingle() > 0f));
        Assert.Contains(levels, l => l.GetProperty("dollars").GetInt32() > 0);
        // 333 seconds hold 11 whole steps of 30, and 11 steps have 12 ends, hence the count
        // expected below.
        var holdings = report.GetProperty("holdingsOverTime").EnumerateArray().Select(h => h.GetProperty("time").GetSingle()).ToList();
        // 20,000 frames are 333 seconds of play, sampled every 30.
        Assert.Equal(12, holdings.Count);
        Assert.Equal(holdings.Order(), holdings);
        // A portal may be bought after the last sample, but before the next one would have been
        // due, which is where the extra 30 seconds come from.
        Assert.All(report.GetProperty("portalsBought").EnumerateArray(), p => Assert.InRange(p.GetProperty("time").GetSingle(), 1f, holdings[^1] + 30f));
    }
}

[Collection(nameof(RunRecording))]
public sealed class RunRecordingTests
{
    [Fact]
    public void The_replay_of_a_run_so_far_can_be_taken_mid_run_and_plays_to_where_it_was_taken()
    {
        using var folder = new TempFolder("so-far");
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        string hash;
        var soFar = Path.Combine(folder.Path, "so-far.replay");
        // The recording is declared after the session and so is disposed first, while the session
        // it records still exists. The seed 4 is given to the session, the recording and the bot
        // alike.
        using (var session = Desktop.Session.GameSession.Start(Path.Combine(folder.Path, "data"), 4, contentRoot, new Engine.Devices.SilentSoundPlayer()))
        using (var recording = RunRecording.Begin(session, Path.Combine(folder.Path, "whole.replay"), contentRoot, 4, null))
        {
            var bot = Autoplay.AutoplayBot.Attach(session.Scene, 4);
            recording.Attach(session, bot);
            Assert.Same(recording, RunRecording.Current);
            new Engine.Hosting.HeadlessHost(session.World).RunFrames(1200);
            // The copy and the hash are both taken at frame 1,200, before the world moves on, so
            // they describe the same moment.
            recording.CopySoFarTo(soFar);
            hash = StateFingerprint.Text(new StateFingerprint(session.Scene).Compute());
            // Plays on after the copy, so that a copy still tied to the running recording would
            // show up as more than 1,200 frames.
            new Engine.Hosting.HeadlessHost(session.World).RunFrames(100);
        }
        // Disposing the recording clears Current, so the replay below starts with no recording
        // under way.
        Assert.Null(RunRecording.Current);

        var report = Path.Combine(folder.Path, "r.json");
        Assert.Equal(0, Program.Main(["--headless", "--replay", soFar, "--report", report]));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1200, json.RootElement.GetProperty("frames").GetInt64());
        // The replay of the copy has to end in the very state that was hashed while the run was
        // still going.
        Assert.Equal(hash, json.RootElement.GetProperty("stateHash").GetString());
        Assert.False(json.RootElement.TryGetProperty("replayPartedAtFrame", out _));
    }
}
