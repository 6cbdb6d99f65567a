using Roomrise.Engine.Audio;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>Brings a rendered sound to a loudness, holding its peaks under full scale.</summary>
public static class LoudnessLevelling
{
    /// <summary>The loudest a single clip may peak: 1 dB of room under full scale.</summary>
    public const float ClipCeiling = 0.89f;

    private const float Knee = 0.7f;

    public static SampleBuffer Level(SampleBuffer buffer, double targetLufs)
    {
        // Limiting a peak takes a little loudness with it; a few more rounds make up for what the first took.
        for (var round = 0; round < 6; round++)
        {
            var loudness = Loudness.Integrated(buffer.Samples, buffer.SampleRate);
            if (double.IsNegativeInfinity(loudness)) return buffer;
            if (Math.Abs(targetLufs - loudness) < 0.05 && round > 0) return buffer;
            buffer.Scale((float)Math.Pow(10, (targetLufs - loudness) / 20));
            // Most sounds have the room: their loudness is then exactly the target.
            if (buffer.Peak <= Knee) return buffer;
            new SoftLimiter(buffer.SampleRate, ClipCeiling, Knee).Process(buffer.Samples);
        }
        return buffer;
    }
}
