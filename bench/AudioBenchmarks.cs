using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Devices;

namespace Roomrise.Bench;

/// <summary>Start-up synthesis: every effect and both music loops, as the game makes them before it plays.</summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class AudioBenchmarks
{
    // In process: the bench project's file name differs from its assembly's, which BenchmarkDotNet's generated
    // project cannot find; a short job is enough for a number measured once.
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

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
