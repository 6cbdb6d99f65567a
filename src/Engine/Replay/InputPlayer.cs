using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Replay;

/// <summary>
/// Plays a replay into a world: <see cref="Next"/> reads a frame and puts its input into the world's
/// <see cref="InputState"/>, as a device layer does before the frame; the host ticks the world by its
/// <see cref="DeltaSeconds"/>, and the frame's commands run in its input phase, where a bot presses its buttons. After each frame the state's fingerprint is compared with the recorded one; the first frame where they
/// differ is kept in <see cref="FirstPartedFrame"/>.
/// </summary>
public sealed class InputPlayer : IDisposable
{
    private readonly World _world;
    private readonly InputState _input;
    private readonly ReplayReader _reader;
    private readonly Action<string> _runCommand;
    private readonly Func<ulong> _fingerprint;
    private readonly InputFrame _frame = new();
    private bool _loaded;

    public InputPlayer(World world, ReplayReader reader, Action<string> runCommand, Func<ulong> fingerprint)
    {
        _world = world;
        _input = InputState.Of(world);
        _reader = reader;
        _runCommand = runCommand;
        _fingerprint = fingerprint;
        world.InputPhase += RunCommands;
        world.FrameEnded += Compare;
    }

    /// <summary>The length of the frame read last.</summary>
    public float DeltaSeconds => _frame.DeltaSeconds;

    public long FramesPlayed { get; private set; }

    /// <summary>The first frame (counted from 1) whose state differed from the recording's; null while they agree.</summary>
    public long? FirstPartedFrame { get; private set; }

    public bool EndedInsideAFrame => _reader.EndedInsideAFrame;

    /// <summary>Reads the next frame to play and feeds its input; false once the replay is over.</summary>
    public bool Next()
    {
        _loaded = _reader.TryRead(_frame);
        if (_loaded) _frame.ApplyTo(_input);
        return _loaded;
    }

    public void Dispose()
    {
        _world.InputPhase -= RunCommands;
        _world.FrameEnded -= Compare;
        _reader.Dispose();
    }

    private void RunCommands()
    {
        if (!_loaded) return;
        for (var i = 0; i < _frame.Commands.Count; i++) _runCommand(_frame.Commands[i]);
    }

    private void Compare()
    {
        if (!_loaded) return;
        _loaded = false;
        FramesPlayed++;
        if (FirstPartedFrame is null && _fingerprint() != _frame.Fingerprint) FirstPartedFrame = FramesPlayed;
    }
}
