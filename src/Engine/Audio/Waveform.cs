namespace Roomrise.Engine.Audio;

/// <summary>The shapes an <see cref="Oscillator"/> can make.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise; the frequency is ignored (shape it with a filter).</summary>
    Noise,
}
