using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// The music's raylib stream, 16-bit mono, whose samples raylib asks for on its audio thread: the callback reads
/// them from a <see cref="LoopFeed"/>, so the game's frame loop has nothing to pump. raylib's callback carries no
/// context, so there is one music stream in the process (as there is one audio device).
/// </summary>
internal sealed unsafe class MusicStream : IDisposable
{
    private static LoopFeed? s_feed;

    private readonly AudioStream _stream;
    private bool _disposed;

    public MusicStream(LoopFeed feed, int sampleRate)
    {
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        Volatile.Write(ref s_feed, feed);
        Raylib.SetAudioStreamCallback(_stream, &FillFromFeed);
        Raylib.PlayAudioStream(_stream);
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading takes the stream out of raylib's mixer under its lock: no callback runs after it.
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref s_feed, null);
    }

    // Runs on raylib's audio thread. It must not throw: an exception here would end the process.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromFeed(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        var feed = Volatile.Read(ref s_feed);
        if (feed is null) output.Clear();
        else feed.Fill(output);
    }
}
