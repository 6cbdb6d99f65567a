namespace Roomrise.Engine.Audio;

/// <summary>
/// Integrated loudness in LUFS, as broadcast meters measure it: the signal is K-weighted (a high shelf for the
/// head's boost of the upper mids, a high-pass for the ear's deafness to rumble), its power taken over 400 ms
/// blocks stepping by 100 ms, and blocks of near-silence and the quiet tail left out by an absolute gate at
/// −70 LUFS and a relative gate 10 LU under the rest. Sounds are mono here.
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const double AbsoluteGate = -70;
    private const double RelativeGate = -10;

    /// <summary>
    /// The loudness of <paramref name="samples"/>. A sound shorter than one block is measured as one block over its
    /// own length: a 70 ms tick is judged by what it is while it sounds, not diluted by silence after it.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.IsEmpty) return double.NegativeInfinity;
        var power = KWeightedPower(samples, sampleRate);
        var block = (int)Math.Round(BlockSeconds * sampleRate);
        if (power.Length <= block) return ToLufs(Mean(power, 0, power.Length));

        var step = (int)Math.Round(StepSeconds * sampleRate);
        var blocks = new List<double>();
        for (var start = 0; start + block <= power.Length; start += step) blocks.Add(Mean(power, start, block));

        var audible = blocks.Where(b => ToLufs(b) > AbsoluteGate).ToList();
        if (audible.Count == 0) return double.NegativeInfinity;
        var threshold = ToLufs(audible.Average()) + RelativeGate;
        var kept = audible.Where(b => ToLufs(b) > threshold).ToList();
        return ToLufs(kept.Average());
    }

    public static double Integrated(ReadOnlySpan<short> samples, int sampleRate)
    {
        var floats = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) floats[i] = samples[i] / (float)short.MaxValue;
        return Integrated(floats, sampleRate);
    }

    /// <summary>The shelf of the K-weighting at <paramref name="sampleRate"/>, from its analogue design.</summary>
    public static Biquad Shelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>The high-pass of the K-weighting at <paramref name="sampleRate"/>.</summary>
    public static Biquad Rumble(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static double[] KWeightedPower(ReadOnlySpan<float> samples, int sampleRate)
    {
        var shelf = Shelf(sampleRate);
        var rumble = Rumble(sampleRate);
        var power = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var y = rumble.Process(shelf.Process(samples[i]));
            power[i] = y * y;
        }
        return power;
    }

    private static double Mean(double[] values, int start, int count)
    {
        var sum = 0.0;
        for (var i = start; i < start + count; i++) sum += values[i];
        return sum / count;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);
}
