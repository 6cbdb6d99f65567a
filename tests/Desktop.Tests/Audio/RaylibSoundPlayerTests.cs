/*
 * Checks the sound player without a device, by handing Start an opener that returns false, and
 * with whatever device this machine offers. Each test captures the log before it starts the
 * player, because starting already writes to it, and then reads the player's state back. Raylib's
 * audio device belongs to the whole process, so the class sits in the window tests' collection,
 * where tests run one at a time, and the tests that may open it end by checking that it is closed.
 */
using Raylib_cs;
using Roomrise.Desktop.Audio;
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Desktop.Tests.Audio;

[Collection(Window.WindowCollection.Name)]
public sealed class RaylibSoundPlayerTests
{
    private static readonly SoundVolumes Mute = new(0f, 0f, 0f);

    [Fact]
    public void Without_a_device_the_player_answers_everything_silently_and_says_so_once()
    {
        using var log = Logger.BeginCapture();
        var synthesized = false;

        // The second function builds the sounds; the flag shows that it stays uncalled when the
        // first reports no device.
        var player = RaylibSoundPlayer.Start(() => false, () =>
        {
            synthesized = true;
            return SoundBank.Synthesize();
        });
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            player.Play(cue);
            player.Play(cue);
        }
        player.PlayMusic(MusicCue.Headquarters);
        player.PlayMusic(MusicCue.Level);
        // Read before StopMusic, which clears it: the chosen music is remembered even though
        // nothing plays.
        var musicWhilePlaying = player.Music;
        player.StopMusic();
        player.Volumes = new SoundVolumes(0.5f, 0.25f, 0.75f);
        player.Dispose();
        player.Dispose();

        Assert.True(player.IsSilent);
        Assert.False(synthesized, "nothing is synthesized for a machine that cannot play it");
        Assert.Equal([RaylibSoundPlayer.NoDeviceWarning], log.Warnings);
        Assert.Equal(MusicCue.Level, musicWhilePlaying);
        Assert.Null(player.Music);
        Assert.Equal(new SoundVolumes(0.5f, 0.25f, 0.75f), player.Volumes);
    }

    [Fact]
    public void Starting_on_this_machine_never_fails_and_warns_only_when_silent()
    {
        using var log = Logger.BeginCapture();

        using (var player = RaylibSoundPlayer.Start())
        {
            player.Volumes = Mute;
            foreach (var cue in Enum.GetValues<SoundCue>()) player.Play(cue);
            player.PlayMusic(MusicCue.Level);
            player.StopMusic();

            Assert.Equal(player.IsSilent ? 1 : 0, log.Warnings.Count(w => w == RaylibSoundPlayer.NoDeviceWarning));
        }

        Assert.False(Raylib.IsAudioDeviceReady());
    }

    [SkippableFact]
    public void With_a_device_every_effect_is_in_the_mix_and_the_stream_pulls_it()
    {
        using var log = Logger.BeginCapture();

        var player = RaylibSoundPlayer.Start();
        try
        {
            // Skip.If throws, so on this path too it is the finally block that disposes of the
            // player.
            Skip.If(player.IsSilent, "no audio device can be opened here, not even ALSA's null device");
            // Muted so that nothing is heard on a machine with speakers.
            player.Volumes = Mute;

            Assert.Empty(log.Warnings);
            Assert.Contains(log.Lines, l => l.Message.StartsWith("Sound: 12 effects synthesized in", StringComparison.Ordinal));
            // This count follows the enum, but the 12 in the log check above is written out: a new
            // cue needs that number changed.
            Assert.Equal(Enum.GetValues<SoundCue>().Length, player.Mix!.Effects.ClipCount);
            foreach (var cue in Enum.GetValues<SoundCue>()) player.Play(cue);

            var before = player.FramesFed;
            player.PlayMusic(MusicCue.Headquarters);
            // The device must pull a tenth of a second of frames; the wait ends as soon as it has,
            // and gives up after five seconds.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (player.FramesFed < before + SoundBank.SampleRate / 10 && DateTime.UtcNow < deadline) Thread.Sleep(10);

            Assert.True(player.FramesFed >= before + SoundBank.SampleRate / 10, "the device never asked the mix for samples");
        }
        finally
        {
            player.Dispose();
        }

        Assert.False(Raylib.IsAudioDeviceReady());
    }
}
