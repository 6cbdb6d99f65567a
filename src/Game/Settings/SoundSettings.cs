using R3;
using Roomrise.Engine.Devices;

namespace Roomrise.Settings;

public static class SoundSettings
{
    /// <summary>Gives the player the settings' volumes now and after every change, until disposed.</summary>
    public static IDisposable ApplyVolumesTo(this GameSettings settings, ISoundPlayer player) =>
        Observable.CombineLatest(
                settings.MasterVolume.AsObservable(),
                settings.MusicVolume.AsObservable(),
                settings.EffectsVolume.AsObservable(),
                (master, music, effects) => new SoundVolumes(master, music, effects))
            .Subscribe(volumes => player.Volumes = volumes);
}
