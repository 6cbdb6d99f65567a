namespace Roomrise.Engine.Audio;

/// <summary>
/// Keeps a mix under <see cref="Ceiling"/> without hard clipping. Its level follower jumps at once to any louder
/// sample and falls back over <see cref="ReleaseSeconds"/>; below <see cref="Knee"/> the signal passes untouched,
/// above it the level is bent smoothly towards the ceiling, which it never passes. Because the follower is never
/// below the sample it is applied to, no output sample can pass the ceiling, whatever is stacked at the input.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>How long the gain takes to come back after a loud moment: long enough not to pump on every hit.</summary>
    public const float ReleaseSeconds = 0.12f;

    private readonly float _release;
    private float _level;

    public SoftLimiter(int sampleRate, float ceiling = 0.89f, float knee = 0.6f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        if (!(ceiling is > 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling lies in (0, 1].");
        if (!(knee > 0f && knee < ceiling)) throw new ArgumentOutOfRangeException(nameof(knee), knee, "The knee lies under the ceiling.");
        Ceiling = ceiling;
        Knee = knee;
        _release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public float Ceiling { get; }
    public float Knee { get; }

    /// <summary>The gain applied to the last sample: 1 when nothing was held back.</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> samples)
    {
        var room = Ceiling - Knee;
        for (var i = 0; i < samples.Length; i++)
        {
            var magnitude = MathF.Abs(samples[i]);
            _level = magnitude > _level ? magnitude : _level * _release + magnitude * (1f - _release);
            if (_level <= Knee)
            {
                Gain = 1f;
                continue;
            }
            var bent = Knee + room * MathF.Tanh((_level - Knee) / room);
            Gain = bent / _level;
            // The clamp only catches the last bit of float rounding at the asymptote.
            samples[i] = Math.Clamp(samples[i] * Gain, -Ceiling, Ceiling);
        }
    }
}
