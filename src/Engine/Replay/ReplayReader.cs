/*
 * Turns a recorded replay stream back into input frames. The constructor checks the header and
 * leaves the stream at the first frame; each TryRead then refills the caller's InputFrame from the
 * next record, strictly forwards. Records carry no length of their own, so ReadInto must consume
 * exactly the bytes that ReplayWriter.Write produced, in the same order. The end is found by
 * comparing stream position with length, which needs a seekable stream.
 */
using System.Numerics;
using System.Text;
using Roomrise.Engine.Input;

namespace Roomrise.Engine.Replay;

/// <summary>Reads what <see cref="ReplayWriter"/> wrote: the header, then the frames one by one.</summary>
public sealed class ReplayReader : IDisposable
{
    private readonly BinaryReader _reader;
    private readonly string _source;

    /// <exception cref="InvalidDataException">The stream is not a replay, or one of a format this game does not read.</exception>
    public ReplayReader(Stream stream, string source)
    {
        _source = source;
        // The reader owns the stream from here on, so disposing it, also when the header is
        // refused, closes the caller's stream.
        _reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        try
        {
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so a
            // tiny file fails the comparison below, not the end-of-stream catch.
            var magic = _reader.ReadBytes(ReplayWriter.Magic.Length);
            if (!magic.AsSpan().SequenceEqual(ReplayWriter.Magic)) throw new InvalidDataException($"{source} is not a Roomrise replay.");
            var format = _reader.ReadInt32();
            if (format != ReplayWriter.FormatVersion)
                throw new InvalidDataException($"{source} is a replay of format {format}; this game reads format {ReplayWriter.FormatVersion}.");
            HeaderJson = _reader.ReadString();
        }
        catch (EndOfStreamException)
        {
            _reader.Dispose();
            throw new InvalidDataException($"{source} ends before its header does: it is not a whole replay.");
        }
        catch
        {
            // A constructor that throws gives the caller no instance to dispose, so the stream is
            // closed here.
            _reader.Dispose();
            throw;
        }
    }

    public string HeaderJson { get; }

    public long FramesRead { get; private set; }

    /// <summary>Whether the last frame was cut off (a run that ended abruptly while writing it); the frames before it are whole.</summary>
    public bool EndedInsideAFrame { get; private set; }

    /// <summary>Whether a frame follows the one read last.</summary>
    public bool HasMore => _reader.BaseStream.Position < _reader.BaseStream.Length;

    public static ReplayReader Open(string path) => new(File.OpenRead(path), path);

    /// <summary>Reads the next frame into <paramref name="frame"/>; false at the end of the replay.</summary>
    /// <exception cref="InvalidDataException">The frame holds what no writer writes.</exception>
    public bool TryRead(InputFrame frame)
    {
        var stream = _reader.BaseStream;
        if (stream.Position >= stream.Length) return false;
        // A record leaves out idle sections, so whatever the reused frame held before must go
        // first.
        frame.Clear();
        try
        {
            ReadInto(frame);
        }
        catch (EndOfStreamException)
        {
            EndedInsideAFrame = true;
            // Half-read input must not be played; FramesRead also stays at the count of whole
            // frames.
            frame.Clear();
            return false;
        }
        FramesRead++;
        return true;
    }

    public void Dispose() => _reader.Dispose();

    private void ReadInto(InputFrame frame)
    {
        frame.DeltaSeconds = _reader.ReadSingle();
        frame.Fingerprint = _reader.ReadUInt64();
        var flags = _reader.ReadByte();
        if ((flags & ReplayWriter.HasStick) != 0) frame.Stick = new Vector2(_reader.ReadSingle(), _reader.ReadSingle());
        if ((flags & ReplayWriter.HasKeys) != 0)
        {
            int count = _reader.ReadByte();
            for (var i = 0; i < count; i++)
            {
                var key = _reader.ReadByte();
                var bits = _reader.ReadByte();
                if (key >= InputFrame.KeyCount) throw Bad($"key {key}");
                // Bit 1 is down and bit 2 pressed: 3 means both, 2 a key pressed but no longer
                // down.
                frame.KeyDown[key] = (bits & 1) != 0;
                frame.KeyPressed[key] = (bits & 2) != 0;
            }
        }
        if ((flags & ReplayWriter.HasButtons) != 0)
        {
            // The low 16 bits hold the buttons that are down, the high 16 those pressed: button 2
            // with both gives 0x00040004.
            var mask = _reader.ReadInt32();
            for (var i = 0; i < InputFrame.ButtonCount; i++)
            {
                frame.ButtonDown[i] = (mask & (1 << i)) != 0;
                frame.ButtonPressed[i] = (mask & (1 << (i + 16))) != 0;
            }
        }
        if ((flags & ReplayWriter.HasPointers) != 0)
        {
            int count = _reader.ReadByte();
            for (var i = 0; i < count; i++)
            {
                var id = _reader.ReadByte();
                if (id >= InputState.MaxPointers) throw Bad($"pointer {id}");
                var position = new Vector2(_reader.ReadSingle(), _reader.ReadSingle());
                var bits = _reader.ReadByte();
                frame.Pointers[id] = new PointerState(id, position, (bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0, (bits & 8) != 0);
            }
        }
        if ((flags & ReplayWriter.HasCommands) != 0)
        {
            int count = _reader.ReadByte();
            for (var i = 0; i < count; i++) frame.AddCommand(_reader.ReadString());
        }
    }

    /// <summary>
    /// FramesRead counts finished frames only, so after 41 whole frames the faulty one is reported
    /// as 42.
    /// </summary>
    private InvalidDataException Bad(string what) => new($"{_source}: frame {FramesRead + 1} names {what}, which no game input has.");
}
