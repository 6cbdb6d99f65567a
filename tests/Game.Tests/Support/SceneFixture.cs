using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The whole game scene over an in-memory store, run headless at 60 frames per second, on the shipped content or
/// another folder (<see cref="RuleContent"/>).
/// </summary>
public sealed class SceneFixture : IDisposable
{
    public SceneFixture(RecordingStore? store = null, int seed = 1, string? content = null)
    {
        Store = store ?? new RecordingStore();
        World = new World(seed);
        Scene = GameScene.Create(World, new GameSceneSettings(Store, Analytics, Haptics, Sound, content ?? ContentRoot));
        Host = new HeadlessHost(World);
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public RecordingStore Store { get; }
    public RecordingAnalyticsSink Analytics { get; } = new();
    public RecordingHapticDevice Haptics { get; } = new();
    public RecordingSoundPlayer Sound { get; } = new();
    public World World { get; }
    public GameScene Scene { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Scene.Dispose();
        World.Dispose();
    }
}
