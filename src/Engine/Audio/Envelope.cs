using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Audio;

/// <summary>
/// An attack-decay-sustain-release envelope over a note of a given length: the note is held until its release
/// begins, <see cref="Release"/> seconds before its end, and is silent again at its end. Attack and release never
/// last less than <see cref="MinimumRamp"/>, because a gain that jumps is heard as a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Two milliseconds: short enough to keep a hit sharp, long enough not to click.</summary>
    public const float MinimumRamp = 0.002f;

    /// <summary>A struck sound that dies away by itself.</summary>
    public static Envelope Pluck => new(0.002f, 0.25f, 0f, 0.05f);

    /// <summary>A held note with soft edges.</summary>
    public static Envelope Soft => new(0.03f, 0.1f, 0.8f, 0.15f);

    /// <summary>The gain in 0..1 at <paramref name="time"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float Gain(float time, float duration) => Over(duration).Gain(time);

    /// <summary>The envelope laid over one note, for reading sample after sample.</summary>
    public EnvelopeCurve Over(float duration) => new(this, duration);
}

/// <summary>
/// An <see cref="Envelope"/> fixed to a note's length. PERF: everything that does not change along the note is worked
/// out once here, since the gain is read for every sample.
/// </summary>
public readonly struct EnvelopeCurve
{
    private readonly float _attack;
    private readonly float _decay;
    private readonly float _sustain;
    private readonly float _duration;
    private readonly float _releaseStart;
    private readonly float _release;
    private readonly float _releaseLevel;

    public EnvelopeCurve(Envelope envelope, float duration)
    {
        _attack = MathF.Max(envelope.Attack, Envelope.MinimumRamp);
        _decay = MathF.Max(envelope.Decay, 0f);
        _sustain = Math.Clamp(envelope.Sustain, 0f, 1f);
        _duration = duration;
        _release = MathF.Min(MathF.Max(envelope.Release, Envelope.MinimumRamp), duration);
        _releaseStart = duration - _release;
        _releaseLevel = 0f;
        _releaseLevel = Held(_releaseStart);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Gain(float time)
    {
        if (time < 0f || time >= _duration) return 0f;
        if (time < _releaseStart) return Held(time);
        var fall = 1f - (time - _releaseStart) / _release;
        return _releaseLevel * fall * fall;
    }

    private float Held(float time)
    {
        if (time < _attack) return time / _attack;
        var intoDecay = time - _attack;
        if (intoDecay >= _decay) return _sustain;
        var rest = 1f - intoDecay / _decay;
        return _sustain + (1f - _sustain) * rest * rest;
    }
}
