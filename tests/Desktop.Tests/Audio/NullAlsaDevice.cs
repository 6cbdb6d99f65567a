using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roomrise.Desktop.Tests.Audio;

/// <summary>
/// Gives raylib an audio device to open on a Linux machine without sound hardware: ALSA's null device, which takes
/// samples and plays them nowhere, the way Xvfb gives window tests a display. Left alone where ALSA is already
/// configured through ALSA_CONFIG_PATH.
/// </summary>
internal static partial class NullAlsaDevice
{
    private const string Config = """
        pcm.!default { type null }
        ctl.!default { type hw card 0 }
        """;

    /// <summary>
    /// Runs once as the test assembly loads, before any test starts: the C library's setenv is not safe while other
    /// threads read the environment (a process being started, a native library looking up a setting), and calling it in
    /// the middle of the run crashed the test host now and then.
    /// </summary>
    [ModuleInitializer]
    internal static void OfferIfNoneConfigured()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null) return;
        var path = Path.Combine(Path.GetTempPath(), "roomrise-null-alsa.conf");
        File.WriteAllText(path, Config);
        // ALSA reads the variable from the C library's environment, which Environment.SetEnvironmentVariable does not reach.
        SetEnv("ALSA_CONFIG_PATH", path, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
