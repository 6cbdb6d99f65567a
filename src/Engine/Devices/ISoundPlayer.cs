namespace Roomrise.Engine.Devices;

/// <summary>
/// Where the game asks for sound. Asking never fails: a machine without an audio device plays nothing, and a sound
/// asked for again while it still rings starts once more over it.
/// </summary>
public interface ISoundPlayer
{
    void Play(SoundCue cue);

    /// <summary>Starts a loop, fading from the one playing; asking for the loop already playing leaves it be.</summary>
    void PlayMusic(MusicCue cue);

    /// <summary>Fades the music out.</summary>
    void StopMusic();

    SoundVolumes Volumes { get; set; }
}

/// <summary>Gains in 0..1: the master gain over everything, and that of the music and of the effects under it.</summary>
public readonly record struct SoundVolumes
{
    public SoundVolumes(float master, float music, float effects)
    {
        Master = Check(master, nameof(master));
        Music = Check(music, nameof(music));
        Effects = Check(effects, nameof(effects));
    }

    public static SoundVolumes Full => new(1f, 1f, 1f);

    public float Master { get; }
    public float Music { get; }
    public float Effects { get; }

    private static float Check(float volume, string name) =>
        volume is >= 0f and <= 1f ? volume : throw new ArgumentOutOfRangeException(name, volume, "A volume lies in 0..1.");
}

/// <summary>Plays nothing: for headless runs.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    public SoundVolumes Volumes { get; set; } = SoundVolumes.Full;
    public void Play(SoundCue cue) { }
    public void PlayMusic(MusicCue cue) { }
    public void StopMusic() { }
}
