using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;

namespace Roomrise.Bench;

/// <summary>
/// Start-up as a player meets it, in a fresh process each time (cold: the code is compiled as it first runs): the scene
/// built from the shipped content over an empty save (a new game), then its first frame simulated, which builds the
/// headquarters and places the player. Drawing is left out (headless). Goal: the first frame under 2 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class StartupBenchmarks
{
    private string _contentRoot = "";
    private World? _world;
    private GameScene? _scene;

    [GlobalSetup]
    public void Setup() => _contentRoot = BenchContent.Find();

    [IterationCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _world?.Dispose();
    }

    [Benchmark]
    public void SceneToFirstFrame()
    {
        _world = new World(seed: 1);
        _scene = GameScene.Create(_world, new GameSceneSettings(new MemoryKeyValueStore(), new JsonLinesAnalyticsSink(Path.Combine(Path.GetTempPath(), "roomrise-bench-analytics.jsonl")),
            new CameraShakeHapticDevice(_world), new SilentSoundPlayer(), _contentRoot));
        _world.Tick(1f / 60f);
    }
}
