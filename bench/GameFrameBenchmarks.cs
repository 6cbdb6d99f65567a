using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Bench;

/// <summary>
/// One frame of the whole game scene, headless, in the busiest shipped level (the most elements): every room shown,
/// every enemy chasing the player, the canvas with its health bars, the camera and the effects all running. Nobody dies:
/// a fighter brought below half its health is healed back to full before the next frame, so the frame stays the same
/// after warm-up, with real hit points on the bars. Goal: under 2 ms median, 0 B.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int WarmUpFrames = 3600;

    private World _world = null!;
    private GameScene _scene = null!;
    private Health[] _fighters = [];

    /// <summary>The level played, for the summary line.</summary>
    public string LevelName { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var contentRoot = BenchContent.Find();
        var content = LevelContent.Load(contentRoot);
        var level = BusiestShipped(content);
        LevelName = level.Name;
        _world = new World(seed: 1);
        _scene = GameScene.Create(_world, new GameSceneSettings(new MemoryKeyValueStore(), new SilentAnalytics(), new CameraShakeHapticDevice(_world), new SilentSoundPlayer(), contentRoot));
        var levels = _scene.Container.Resolve<LevelService>();
        levels.SetDesignerLevel(level);
        // Past the tutorial, as a player who walks into the first portal.
        _scene.Storage.CurrentStage.Value = 1;
        _scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
        for (var i = 0; i < 120 && levels.CurrentLevel?.MapGenerator.IsGenerated != true; i++) _world.Tick(Frame);
        var map = levels.CurrentLevel?.MapGenerator ?? throw new InvalidOperationException($"the level {level.Name} was not built");
        _world.Tick(Frame);

        var player = levels.CurrentLevel.GameObject.GetComponentInChildren<PlayerService>() ?? throw new InvalidOperationException("the level has no player");
        foreach (var room in map.Rooms) room.ShowRoom();
        // The enemies of the rooms just shown take their statistics on their first frames.
        for (var i = 0; i < 10; i++) _world.Tick(Frame);
        // From the middle of the level a hurt enemy's watch reaches every corner.
        player.Transform.Position = MiddleOf(map);
        var enemies = levels.CurrentLevel.GameObject.GetComponentsInChildren<EnemyService>();
        // A scratch widens each enemy's watch to the whole level.
        foreach (var enemy in enemies) enemy.EnemyHealth.GetDamage(0.1f);
        _fighters = [player.PlayerHealth, .. enemies.Select(e => e.EnemyHealth)];

        for (var i = 0; i < WarmUpFrames; i++) SimulateFrame();
        var chasing = enemies.Count(e => e.EnemyAI.HasSpottedPlayer);
        Console.WriteLine($"// {level.Name} after warm-up: {chasing} of {enemies.Length} enemies chasing, {map.Rooms.Count} rooms shown.");
        if (_fighters.Any(f => f.Currenthealth <= 0f)) throw new InvalidOperationException("a fighter died during the warm-up");
        if (chasing != enemies.Length) throw new InvalidOperationException($"only {chasing} of {enemies.Length} enemies chase the player");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public void SimulateFrame()
    {
        foreach (var fighter in _fighters)
        {
            if (fighter.Currenthealth < fighter.MaxHealth * 0.5f) fighter.GetHealth((int)fighter.MaxHealth);
        }
        _world.Tick(Frame);
    }

    private static LevelTemplate BusiestShipped(LevelContent content) =>
        content.Levels.Families.SelectMany(f => f.Levels).Select(content.LoadLevel)
            .OrderByDescending(t => Opaque(t.Elements))
            .ThenByDescending(t => Opaque(t.Floor))
            .First();

    private static int Opaque(LevelImage image)
    {
        var count = 0;
        for (var x = 0; x < image.Width; x++)
        {
            for (var y = 0; y < image.Height; y++)
            {
                if (image.GetPixel(x, y).A > 0f) count++;
            }
        }
        return count;
    }

    /// <summary>The floor square nearest the middle of the level's squares, at floor height.</summary>
    internal static Vector3 MiddleOf(MapGenerator map)
    {
        var squares = map.Rooms.SelectMany(r => r.RoomSquads).Select(s => s.Transform.Position).ToList();
        var middle = squares.Aggregate(Vector3.Zero, (sum, p) => sum + p) / squares.Count;
        // Stand on a real square, the one nearest the middle.
        return squares.OrderBy(p => Vector3.DistanceSquared(p, middle)).First() with { Y = 0f };
    }

    internal sealed class SilentAnalytics : IAnalyticsSink
    {
        public void ProgressionEvent(ProgressionStatus status, string label, int score) { }
        public void ProgressionEvent(ProgressionStatus status, string label, string secondLabel, int score) { }
        public void DesignEvent(string eventName, float value) { }
    }
}
