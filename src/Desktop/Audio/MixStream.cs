using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// The one raylib stream everything is heard through, 32-bit float mono, whose samples raylib asks for on its audio
/// thread: the callback takes them from an <see cref="AudioMix"/>, so the game's frame loop has nothing to pump.
/// raylib's callback carries no context, so there is one such stream in the process (as there is one audio device).
/// </summary>
internal sealed unsafe class MixStream : IDisposable
{
    private static AudioMix? s_mix;

    private readonly AudioStream _stream;
    private bool _disposed;

    public MixStream(AudioMix mix, int sampleRate)
    {
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        Volatile.Write(ref s_mix, mix);
        Raylib.SetAudioStreamCallback(_stream, &FillFromMix);
        Raylib.PlayAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading takes the stream out of raylib's mixer under its lock: no callback runs after it.
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref s_mix, null);
    }

    // Runs on raylib's audio thread. It must not throw: an exception here would end the process.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromMix(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mix = Volatile.Read(ref s_mix);
        if (mix is null) output.Clear();
        else mix.Fill(output);
    }
}
