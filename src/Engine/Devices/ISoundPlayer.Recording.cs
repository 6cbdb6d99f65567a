namespace Roomrise.Engine.Devices;

/// <summary>A sound player that remembers what it was asked, so that tests can see what the game would have played.</summary>
public sealed class RecordingSoundPlayer : ISoundPlayer
{
    public List<SoundCue> Played { get; } = [];

    /// <summary>Every change of music in order: a cue, or null where the music was stopped.</summary>
    public List<MusicCue?> MusicChanges { get; } = [];

    public MusicCue? Music { get; private set; }

    public SoundVolumes Volumes { get; set; } = SoundVolumes.Full;

    public void Play(SoundCue cue) => Played.Add(cue);

    public void PlayMusic(MusicCue cue)
    {
        if (Music == cue) return;
        Music = cue;
        MusicChanges.Add(cue);
    }

    public void StopMusic()
    {
        if (Music is null) return;
        Music = null;
        MusicChanges.Add(null);
    }
}
