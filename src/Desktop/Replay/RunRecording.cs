using Roomrise.Autoplay;
using Roomrise.Desktop.Session;
using Roomrise.Engine.Replay;
using Roomrise.Framework;
using Roomrise.Replay;

namespace Roomrise.Desktop.Replay;

/// <summary>
/// <c>--record FILE</c>: writes the run as a replay, from the save it began with to its last frame. Begin it right after
/// the session has started (before the designer's level is entered), attach it once everything that feeds input is in
/// place.
/// </summary>
public sealed class RunRecording : IDisposable
{
    private readonly string _path;
    private readonly ReplayHeader _header;
    private InputRecorder? _recorder;
    private AutoplayBot? _bot;

    private RunRecording(string path, ReplayHeader header)
    {
        _path = Path.GetFullPath(path);
        _header = header;
    }

    /// <summary>
    /// The run being recorded in this process, if one is: a crash report takes the replay of the run so far from here
    /// (<see cref="CopySoFarTo"/>).
    /// </summary>
    public static RunRecording? Current { get; private set; }

    /// <summary>The replay file being written.</summary>
    public string FilePath => _path;

    public long FramesRecorded => _recorder?.FramesRecorded ?? 0;

    /// <summary>Notes where the run begins: this version, the content, the seed, the save as it stands now and the designer's pair.</summary>
    public static RunRecording Begin(GameSession session, string path, string contentRoot, int? seed, (string Floor, string Elements)? level) =>
        Current = new(path, new ReplayHeader(GameVersion.Number, FolderHash.Of(contentRoot), seed, SavedValue.AllOf(session.Store),
            level is var (floor, elements) ? DesignerPairs.Of(floor, elements) : null));

    /// <summary>Starts writing frames; the bot's button presses go in as commands.</summary>
    public void Attach(GameSession session, AutoplayBot? bot)
    {
        var fingerprint = new StateFingerprint(session.Scene);
        _recorder = new InputRecorder(session.World, ReplayWriter.Create(_path, _header.ToJson()), fingerprint.Compute);
        _bot = bot;
        if (bot is not null) bot.Pressing += NotePress;
    }

    /// <summary>The window paused the game on losing focus: a replay must pause at the same frame.</summary>
    public void NotePause() => _recorder?.AddCommand(ReplayCommands.Pause);

    /// <summary>Hands every frame so far to the operating system, so the file can be read or copied now.</summary>
    public void Flush() => _recorder?.Flush();

    /// <summary>Writes the replay of every frame played so far to <paramref name="destination"/>; it plays with <c>--replay</c>.</summary>
    public void CopySoFarTo(string destination)
    {
        Flush();
        using var source = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var target = File.Create(destination);
        source.CopyTo(target);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (_bot is not null) _bot.Pressing -= NotePress;
        _recorder?.Dispose();
    }

    private void NotePress(Engine.Ui.Button button) => _recorder?.AddCommand(ReplayCommands.Click(button));
}
