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
