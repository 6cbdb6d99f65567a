using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// How many copies of an effect may ring at once, and how far its pitch may wander between plays. Sounds that come
/// in bursts get more voices and a little variation; one-off jingles get one voice and keep their tuning.
/// </summary>
internal readonly record struct CuePlayback(int Voices, float PitchJitter)
{
    public static CuePlayback For(SoundCue cue) => cue switch
    {
        SoundCue.MeleeHit => new(3, 0.05f),
        SoundCue.Shot => new(4, 0.04f),
        SoundCue.BulletImpact => new(4, 0.08f),
        SoundCue.CoinPickup => new(4, 0.02f),
        SoundCue.PaymentStep => new(3, 0f),
        SoundCue.BombBlast => new(2, 0.05f),
        SoundCue.Heal or SoundCue.Purchase or SoundCue.ChestOpen => new(2, 0f),
        _ => new(1, 0f),
    };
}
