using Raylib_cs;

namespace Roomrise.Desktop.Audio;

/// <summary>raylib's one audio device. Opening fails quietly (a machine without sound hardware, a missing library).</summary>
internal static class AudioDevice
{
    public static bool TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static void Close()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    public static void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);
}
