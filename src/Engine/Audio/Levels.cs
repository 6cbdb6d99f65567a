/*
 * Reduces a span of samples to one linear level, dividing 16-bit results by 32767 so that they
 * compare with float ones.
 */
namespace Roomrise.Engine.Audio;

/// <summary>Loudness measures, as fractions of full scale.</summary>
public static class Levels
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        // Without this, an empty span would divide 0 by 0 and return NaN.
        if (samples.IsEmpty) return 0f;
        var sum = 0.0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        // Widened to int because Math.Abs throws on a short of -32768; that sample gives 32768 /
        // 32767, just above 1.
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / (float)short.MaxValue;
    }

    public static float Rms(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return 0f;
        var sum = 0.0;
        foreach (var s in samples) sum += (double)s * s;
        // Scaling once after the root equals scaling each sample first.
        return (float)(Math.Sqrt(sum / samples.Length) / short.MaxValue);
    }

    /// <summary>Decibels relative to full scale of a linear level (0 dBFS is full scale).</summary>
    public static float ToDecibels(float level) => level <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(level);
}
