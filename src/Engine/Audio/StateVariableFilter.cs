using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Audio;

public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form: stable at any cutoff below half the sample rate, so a
/// cutoff can sweep sample by sample without blowing up.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly FilterMode _mode;
    private readonly float _sampleRate;
    private readonly double _damping;
    private double _a1, _a2, _a3;
    private double _state1, _state2;
    private float _cutoff = float.NaN;

    /// <summary><paramref name="resonance"/> is 0 for a plain slope, towards 1 for a ringing peak at the cutoff.</summary>
    public StateVariableFilter(FilterMode mode, int sampleRate, float resonance = 0f)
    {
        _mode = mode;
        _sampleRate = sampleRate;
        // Damping 1.414 is a flat (Butterworth) response; it shrinks towards 0.1 as the resonance rises.
        _damping = 1.414 - 1.314 * Math.Clamp(resonance, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input, float cutoff)
    {
        if (cutoff != _cutoff) SetCutoff(cutoff);
        var v3 = input - _state2;
        var v1 = _a1 * _state1 + _a2 * v3;
        var v2 = _state2 + _a2 * _state1 + _a3 * v3;
        _state1 = 2 * v1 - _state1;
        _state2 = 2 * v2 - _state2;
        return (float)(_mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1 * _damping,
            _ => input - _damping * v1 - v2,
        });
    }

    private void SetCutoff(float cutoff)
    {
        _cutoff = cutoff;
        var hz = Math.Clamp(cutoff, 10f, _sampleRate * 0.45f);
        var g = Math.Tan(Math.PI * hz / _sampleRate);
        _a1 = 1 / (1 + g * (g + _damping));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }
}
