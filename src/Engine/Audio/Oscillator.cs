using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Audio;

/// <summary>
/// One oscillator, advanced one sample at a time at whatever frequency the caller asks for, so that pitch sweeps and
/// vibrato stay continuous. Square and saw are band-limited (polyBLEP) so that high notes do not alias into a hiss;
/// every shape starts at phase zero, and the noise is repeatable for a given seed.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform _waveform;
    private readonly double _sampleRate;
    private readonly double _pulseWidth;
    private uint _noiseState;
    private double _phase;

    /// <summary>
    /// <paramref name="pulseWidth"/> is, for the square, the part of each period spent high (0.05..0.95);
    /// <paramref name="seed"/> picks the noise's repeatable sequence.
    /// </summary>
    public Oscillator(Waveform waveform, int sampleRate, float pulseWidth = 0.5f, uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        _waveform = waveform;
        _sampleRate = sampleRate;
        _pulseWidth = Math.Clamp(pulseWidth, 0.05f, 0.95f);
        _noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The current sample in -1..1, then one step forward at <paramref name="frequency"/> Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(double frequency)
    {
        var step = Math.Clamp(frequency / _sampleRate, 0.0, 0.5);
        var t = _phase;
        var value = _waveform switch
        {
            Waveform.Sine => Math.Sin(2.0 * Math.PI * t),
            Waveform.Triangle => 1.0 - 4.0 * Math.Abs(Wrap(t + 0.25) - 0.5),
            Waveform.Saw => 2.0 * Wrap(t + 0.5) - 1.0 - PolyBlep(Wrap(t + 0.5), step),
            Waveform.Square => Square(t, step),
            Waveform.Noise => NextNoise(),
            _ => 0.0,
        };
        var next = t + step;
        _phase = next >= 1.0 ? next - 1.0 : next;
        return (float)value;
    }

    private double Square(double t, double step)
    {
        var value = t < _pulseWidth ? 1.0 : -1.0;
        return value + PolyBlep(t, step) - PolyBlep(Wrap(t + 1.0 - _pulseWidth), step);
    }

    // Smooths the jump of a discontinuous wave over the two samples around it (a polynomial band-limited step).
    private static double PolyBlep(double t, double step)
    {
        if (step <= 0) return 0;
        if (t < step)
        {
            var x = t / step;
            return x + x - x * x - 1.0;
        }
        if (t > 1.0 - step)
        {
            var x = (t - 1.0) / step;
            return x * x + x + x + 1.0;
        }
        return 0;
    }

    private double NextNoise()
    {
        // xorshift32: fast, and the same seed gives the same sound on every machine.
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return x / (double)uint.MaxValue * 2.0 - 1.0;
    }

    // Phases stay in 0..1 and offsets are below 1, so one subtraction wraps them (PERF: no floor per sample).
    private static double Wrap(double phase) => phase >= 1.0 ? phase - 1.0 : phase;
}
