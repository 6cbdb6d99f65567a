/*
 * Starts the game as a separate process whose ALSA setup names a missing card, and checks that
 * standard error carries a single warning while the audio details go to the log in the test's
 * temporary data folder.
 */
using Roomrise.Desktop.Audio;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Desktop.Tests.Window;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Audio;

public sealed class QuietStartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void A_machine_without_a_sound_card_hears_the_games_one_line_and_the_log_keeps_the_rest()
    {
        Display.Require();
        Skip.IfNot(OperatingSystem.IsLinux(), "the sound card is taken away through ALSA's configuration");
        // ALSA told to use a card that is not there: what a machine without sound hardware says at start.
        var alsa = _folder.File("no-card.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");

        var (exitCode, standardError) = GameProcess.Run(new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa },
            "--frames", "5", "--data-dir", _folder.Path);

        Assert.Equal(0, exitCode);
        // The whole of standard error is compared, so one extra line from ALSA or raylib fails the
        // test; only empty entries, such as the one after the final newline, are dropped.
        Assert.Equal(["warning: " + RaylibSoundPlayer.NoDeviceWarning], standardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var log = File.ReadAllText(_folder.File("roomrise.log"));
        Assert.Contains("detail: audio device: ", log, StringComparison.Ordinal);
        Assert.Contains(RaylibSoundPlayer.NoDeviceWarning, log, StringComparison.Ordinal);
    }
}
