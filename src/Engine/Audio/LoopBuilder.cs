namespace Roomrise.Engine.Audio;

/// <summary>
/// Writes a music loop on a grid of steps (sixteenth notes by default) and renders it into a looping buffer: a note
/// whose tail runs past the last step rings on at the start, so the loop repeats without a seam.
/// </summary>
public sealed class LoopBuilder
{
    private readonly List<Tone> _tones = [];

    public LoopBuilder(int sampleRate, float beatsPerMinute, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(beatsPerMinute, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(bars, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(beatsPerBar, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(stepsPerBeat, 0);
        SampleRate = sampleRate;
        StepsPerBar = beatsPerBar * stepsPerBeat;
        Steps = bars * StepsPerBar;
        StepDuration = 60f / beatsPerMinute / stepsPerBeat;
    }

    public int SampleRate { get; }
    public int Steps { get; }
    public int StepsPerBar { get; }
    public float StepDuration { get; }

    /// <summary>The loop's length in samples.</summary>
    public int Length => (int)Math.Round((double)Steps * StepDuration * SampleRate);

    public float Duration => Length / (float)SampleRate;

    /// <summary>Plays <paramref name="frequency"/> from <paramref name="step"/>, held for <paramref name="steps"/> steps.</summary>
    public LoopBuilder Note(Instrument instrument, int step, float steps, float frequency, float velocity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(step, Steps);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(steps, 0f);
        _tones.AddRange(instrument.Play(frequency, step * StepDuration, steps * StepDuration, velocity));
        return this;
    }

    /// <summary>Plays every note of a space-separated list ("C4 E4 G4") together.</summary>
    public LoopBuilder Note(Instrument instrument, int step, float steps, string notes, float velocity = 1f)
    {
        foreach (var frequency in Notes.Chord(notes)) Note(instrument, step, steps, frequency, velocity);
        return this;
    }

    public SampleBuffer Render() => new SampleBuffer(SampleRate, Length, looping: true).AddAll(_tones);
}
