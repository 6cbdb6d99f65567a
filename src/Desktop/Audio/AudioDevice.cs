using Raylib_cs;

namespace Roomrise.Desktop.Audio;

/// <summary>raylib's one audio device. Opening fails quietly (a machine without sound hardware, a missing library).</summary>
internal static class AudioDevice
{
    /// <summary>
    /// Opens the device; what ALSA and raylib print while it opens is handed back in <paramref name="nativeLines"/>
    /// instead of reaching the terminal.
    /// </summary>
    public static bool TryOpen(out IReadOnlyList<string> nativeLines)
    {
        try
        {
            (var ready, nativeLines) = NativeOutputCapture.Run(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
            return ready;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeLines = [];
            return false;
        }
    }

    public static void Close()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    public static void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);
}
