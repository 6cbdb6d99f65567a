using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Replay;

/// <summary>
/// Records a world's frames into a replay: the input as each frame begins (after every device and bot has fed it), the
/// commands the host adds for the frame, the frame's length and, once the frame is over, the fingerprint of the state.
/// Attach it after whatever feeds input in the world's input phase, so it sees what they fed.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly World _world;
    private readonly InputState _input;
    private readonly ReplayWriter _writer;
    private readonly Func<ulong> _fingerprint;
    private readonly InputFrame _frame = new();

    public InputRecorder(World world, ReplayWriter writer, Func<ulong> fingerprint)
    {
        _world = world;
        _input = InputState.Of(world);
        _writer = writer;
        _fingerprint = fingerprint;
        _frame.Clear();
        world.InputPhase += Capture;
        world.FrameEnded += Finish;
    }

    public long FramesRecorded => _writer.FramesWritten;

    /// <summary>Adds a command to the frame being played (or the next one, between frames); a replay runs it at the frame's start.</summary>
    public void AddCommand(string command) => _frame.AddCommand(command);

    /// <summary>Hands every frame so far to the operating system (before a crash report copies the file).</summary>
    public void Flush() => _writer.Flush();

    public void Dispose()
    {
        _world.InputPhase -= Capture;
        _world.FrameEnded -= Finish;
        _writer.Dispose();
    }

    private void Capture()
    {
        _frame.Capture(_input);
        _frame.DeltaSeconds = _world.Clock.UnscaledDeltaTime;
    }

    private void Finish()
    {
        _frame.Fingerprint = _fingerprint();
        _writer.Write(_frame);
        _frame.Clear();
    }
}
