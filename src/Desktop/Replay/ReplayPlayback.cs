using Roomrise.Desktop.Cli;
using Roomrise.Desktop.Session;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Replay;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Replay;

namespace Roomrise.Desktop.Replay;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded run again, from its starting save, in a data folder of its own (the player's
/// save is never touched), frame by frame with the recorded input and frame lengths, and tells whether the state
/// stayed with the recording to the end.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly ReplayReader _reader;
    private readonly DirectoryInfo _dataFolder;
    private InputPlayer? _player;

    private ReplayPlayback(string path, ReplayReader reader, ReplayHeader header, DirectoryInfo dataFolder)
    {
        FilePath = path;
        _reader = reader;
        Header = header;
        _dataFolder = dataFolder;
    }

    public string FilePath { get; }
    public ReplayHeader Header { get; }

    public long FramesPlayed => _player?.FramesPlayed ?? 0;

    /// <summary>The first frame, counted from 1, whose state was not the recording's; null while it kept with it.</summary>
    public long? FirstPartedFrame => _player?.FirstPartedFrame;

    /// <summary>Reads the replay's header, refuses one this game cannot play, and lays out its starting save.</summary>
    /// <exception cref="InvalidDataException">The file is not a whole replay.</exception>
    /// <exception cref="ReplayMismatchException">Another version, other content or a changed level pair.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static ReplayPlayback Open(string path, string contentRoot)
    {
        var reader = ReplayReader.Open(path);
        try
        {
            var header = ReplayHeader.FromJson(reader.HeaderJson, path);
            header.CheckPlaysWith(GameVersion.Number, FolderHash.Of(contentRoot), path);
            if (header.Level is { } pair) DesignerPairs.CheckUnchanged(pair, path);
            var folder = Directory.CreateTempSubdirectory("roomrise-replay-");
            using (var store = SqliteKeyValueStore.Open(DataFolder.FromEnvironment(folder.FullName).StorePath)) header.RestoreSaveInto(store);
            return new ReplayPlayback(path, reader, header, folder);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    /// <summary>The options of the recorded run: its seed and level pair, played in the replay's own data folder.</summary>
    public CommandLineOptions Into(CommandLineOptions options) => options with
    {
        DataDir = _dataFolder.FullName,
        Seed = Header.Seed,
        Level = Header.Level is { } pair ? (pair.Floor, pair.Elements) : null,
    };

    /// <summary>Starts feeding the recorded frames into the session's world.</summary>
    public void Attach(GameSession session)
    {
        var fingerprint = new StateFingerprint(session.Scene);
        _player = new InputPlayer(session.World, _reader, new ReplayCommands(session.Scene).Run, fingerprint.Compute);
    }

    /// <summary>Plays every frame (or the first <paramref name="frameCap"/>) without a window.</summary>
    public void RunHeadless(World world, int? frameCap)
    {
        var player = _player ?? throw new InvalidOperationException("Attach the replay to a session first.");
        while ((frameCap is not { } cap || player.FramesPlayed < cap) && player.Next()) world.Tick(player.DeltaSeconds);
    }

    /// <summary>The window layer that feeds the recorded input before each frame and ends the run after the last one.</summary>
    public IScreenLayer WindowLayer(Func<WindowHost?> window) =>
        new PlaybackLayer(_player ?? throw new InvalidOperationException("Attach the replay to a session first."), _reader, window);

    /// <summary>The frame lengths the window ticks by: the recorded ones.</summary>
    public float RecordedFrameSeconds() => _player?.DeltaSeconds ?? 0f;

    /// <summary>What the replay came to, for the standard output.</summary>
    public string Summary(string stateHash)
    {
        var end = FirstPartedFrame is { } frame
            ? $"the state parted from the recording at frame {frame}"
            : "the state kept with the recording on every frame";
        var cut = _reader.EndedInsideAFrame ? " (the file ends inside a frame: the recording was cut short)" : "";
        return $"Replayed {FramesPlayed} frames of {FilePath}{cut}: {end}; state hash {stateHash}.";
    }

    public void Dispose()
    {
        _player?.Dispose();
        _reader.Dispose();
        try
        {
            _dataFolder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A folder left in the temporary directory harms nothing.
        }
    }

    private sealed class PlaybackLayer(InputPlayer player, ReplayReader reader, Func<WindowHost?> window) : IScreenLayer
    {
        public void ReadInput(in ScreenMapping screen)
        {
            if (!player.Next()) window()?.RequestStop();
        }

        public void Draw(in ScreenMapping screen)
        {
            if (!reader.HasMore) window()?.RequestStop();
        }
    }
}
