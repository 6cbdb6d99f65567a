using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

/// <summary>Measures on rendered samples, for checking pitch and level without listening.</summary>
internal static class Signals
{
    public const int Rate = 44100;

    /// <summary>Upward zero crossings per second between two times: the pitch of a simple tone.</summary>
    public static double Pitch(ReadOnlySpan<float> samples, double from, double to)
    {
        var start = (int)(from * Rate);
        var end = (int)(to * Rate);
        var crossings = 0;
        for (var i = start + 1; i < end; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        }
        return crossings / (to - from);
    }

    public static float[] Render(Waveform waveform, double frequency, float seconds, float pulseWidth = 0.5f, uint seed = 1)
    {
        var oscillator = new Oscillator(waveform, Rate, pulseWidth, seed);
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = oscillator.Next(frequency);
        return samples;
    }

    public static float[] Sine(double frequency, float seconds) => Render(Waveform.Sine, frequency, seconds);
}
