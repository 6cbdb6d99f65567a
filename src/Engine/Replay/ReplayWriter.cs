using System.Text;

namespace Roomrise.Engine.Replay;

/// <summary>
/// Writes a replay: a header the game describes in JSON (what must match for the replay to be valid, and where it
/// started), then one record per frame. Frames go to the file as they are played, so a run that ends abruptly keeps
/// every frame written before; <see cref="Flush"/> hands them to the operating system.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    internal static readonly byte[] Magic = "ROOMRISE-REPLAY\n"u8.ToArray();
    internal const int FormatVersion = 1;

    internal const byte HasStick = 1;
    internal const byte HasKeys = 2;
    internal const byte HasButtons = 4;
    internal const byte HasPointers = 8;
    internal const byte HasCommands = 16;

    private readonly BinaryWriter _writer;

    public ReplayWriter(Stream stream, string headerJson)
    {
        _writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        _writer.Write(Magic);
        _writer.Write(FormatVersion);
        _writer.Write(headerJson);
    }

    public long FramesWritten { get; private set; }

    /// <summary>Creates <paramref name="path"/> (and its folder) and writes the header.</summary>
    public static ReplayWriter Create(string path, string headerJson)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new ReplayWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), headerJson);
    }

    // PERF: runs every frame of a recorded run; most frames write the length, the fingerprint, a flag and the stick.
    public void Write(InputFrame frame)
    {
        var keys = CountKeys(frame);
        var buttons = Mask(frame.ButtonDown) | (Mask(frame.ButtonPressed) << 16);
        var pointers = CountPointers(frame);
        var flags = (byte)((frame.Stick != default ? HasStick : 0) | (keys > 0 ? HasKeys : 0) | (buttons != 0 ? HasButtons : 0)
            | (pointers > 0 ? HasPointers : 0) | (frame.Commands.Count > 0 ? HasCommands : 0));
        _writer.Write(frame.DeltaSeconds);
        _writer.Write(frame.Fingerprint);
        _writer.Write(flags);
        if ((flags & HasStick) != 0)
        {
            _writer.Write(frame.Stick.X);
            _writer.Write(frame.Stick.Y);
        }
        if ((flags & HasKeys) != 0)
        {
            _writer.Write((byte)keys);
            for (var i = 0; i < InputFrame.KeyCount; i++)
            {
                if (!frame.KeyDown[i] && !frame.KeyPressed[i]) continue;
                _writer.Write((byte)i);
                _writer.Write((byte)((frame.KeyDown[i] ? 1 : 0) | (frame.KeyPressed[i] ? 2 : 0)));
            }
        }
        if ((flags & HasButtons) != 0) _writer.Write(buttons);
        if ((flags & HasPointers) != 0)
        {
            _writer.Write((byte)pointers);
            for (var i = 0; i < frame.Pointers.Length; i++)
            {
                ref readonly var p = ref frame.Pointers[i];
                if (InputFrame.IsIdle(p)) continue;
                _writer.Write((byte)i);
                _writer.Write(p.Position.X);
                _writer.Write(p.Position.Y);
                _writer.Write((byte)((p.IsDown ? 1 : 0) | (p.WasPressed ? 2 : 0) | (p.WasReleased ? 4 : 0) | (p.IsPresent ? 8 : 0)));
            }
        }
        if ((flags & HasCommands) != 0)
        {
            _writer.Write((byte)frame.Commands.Count);
            for (var i = 0; i < frame.Commands.Count; i++) _writer.Write(frame.Commands[i]);
        }
        FramesWritten++;
    }

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();

    private static int CountKeys(InputFrame frame)
    {
        var count = 0;
        for (var i = 0; i < InputFrame.KeyCount; i++)
        {
            if (frame.KeyDown[i] || frame.KeyPressed[i]) count++;
        }
        return count;
    }

    private static int CountPointers(InputFrame frame)
    {
        var count = 0;
        foreach (ref readonly var p in frame.Pointers.AsSpan())
        {
            if (!InputFrame.IsIdle(p)) count++;
        }
        return count;
    }

    private static int Mask(bool[] bits)
    {
        var mask = 0;
        for (var i = 0; i < bits.Length; i++)
        {
            if (bits[i]) mask |= 1 << i;
        }
        return mask;
    }
}
