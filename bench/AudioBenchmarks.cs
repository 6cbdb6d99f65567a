using BenchmarkDotNet.Attributes;
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Devices;

namespace Roomrise.Bench;

/// <summary>Start-up synthesis: every effect and both music loops, as the game makes them before it plays.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AudioBenchmarks
{
    [Benchmark]
    public SoundBank SynthesizeEverything() => SoundBank.Synthesize();

    [Benchmark]
    public int SynthesizeEffectsOnly()
    {
        var samples = 0;
        foreach (var design in EffectDesigns.All) samples += design.Render(SoundBank.SampleRate).Samples.Length;
        return samples;
    }

    [Benchmark]
    public int SynthesizeHeadquartersLoop() => MusicDesigns.For(MusicCue.Headquarters).Render(SoundBank.SampleRate).Samples.Length;
}

/// <summary>The audio thread's work for one device period of 512 samples in the middle of a loud fight.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MixBenchmarks
{
    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;
    private readonly float[] _period = new float[512];
    private Roomrise.Desktop.Audio.AudioMix _mix = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Synthesize();
        var clips = Enum.GetValues<SoundCue>().Select(cue => Roomrise.Engine.Audio.MixerClip.From(bank.Effect(cue), 4)).ToArray();
        _mix = new Roomrise.Desktop.Audio.AudioMix(new Roomrise.Desktop.Audio.LoopFeed(SoundBank.SampleRate), new Roomrise.Engine.Audio.EffectMixer(SoundBank.SampleRate, clips));
        _mix.Music.Play(bank.Music(MusicCue.Level).Samples);
    }

    [Benchmark]
    public float MixBusyPeriod()
    {
        // Every effect restarted each period: the mixer at its fullest, stealing voices as it goes.
        for (var cue = 0; cue < CueCount; cue++) _mix.Effects.Play(cue);
        _mix.Fill(_period);
        return _period[0];
    }
}
