namespace Roomrise.Engine.Audio;

/// <summary>
/// A second-order filter section (transposed direct form II, in double precision so that very low corner frequencies
/// stay stable). Coefficients are normalised: a0 is 1.
/// </summary>
public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
{
    private double _z1;
    private double _z2;

    public double B0 { get; } = b0;
    public double B1 { get; } = b1;
    public double B2 { get; } = b2;
    public double A1 { get; } = a1;
    public double A2 { get; } = a2;

    /// <summary>A Butterworth high-pass (Q = 1/√2): what a small speaker does to everything below its corner.</summary>
    public static Biquad HighPass(double corner, int sampleRate)
    {
        var w0 = 2 * Math.PI * corner / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2 * (1 / Math.Sqrt(2)));
        var a0 = 1 + alpha;
        return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public double Process(double x)
    {
        var y = B0 * x + _z1;
        _z1 = B1 * x - A1 * y + _z2;
        _z2 = B2 * x - A2 * y;
        return y;
    }

    /// <summary>Filters <paramref name="input"/> from silence into a new array.</summary>
    public float[] Apply(ReadOnlySpan<float> input)
    {
        Reset();
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++) output[i] = (float)Process(input[i]);
        return output;
    }

    public void Reset()
    {
        _z1 = 0;
        _z2 = 0;
    }
}
