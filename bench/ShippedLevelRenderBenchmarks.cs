using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Desktop.Canvas;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Bench;

/// <summary>
/// One windowed frame of the game in the largest shipped level (the most floor squares) at 1920 × 1080: the whole game
/// scene with its canvas, every room shown, the camera following the hero in the middle of the level. With
/// <see cref="ExtraEnemies"/> more of the level's own kinds of enemy are placed over its squares, up to 200 in all, and
/// they crowd round the hero. Nobody dies: a fighter below half its health is healed before the next frame.
/// One operation is a whole frame, simulation included; the cleanup prints the median time of drawing alone, as
/// <c>--bench-frames</c> measures it. Needs a display (see <see cref="RenderBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(RenderBenchmarks.InProcessShortRun))]
public class ShippedLevelRenderBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int EnemiesWhenCrowded = 200;

    private World _world = null!;
    private GameScene _scene = null!;
    private WindowHost _host = null!;
    private Health[] _fighters = [];

    /// <summary>False: the level as shipped; true: filled up to 200 enemies.</summary>
    [Params(false, true)]
    public bool ExtraEnemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var contentRoot = BenchContent.Find();
        var content = LevelContent.Load(contentRoot);
        var level = LargestShipped(content);
        _world = new World(seed: 1);
        _scene = GameScene.Create(_world, new GameSceneSettings(new MemoryKeyValueStore(), new GameFrameBenchmarks.SilentAnalytics(), new CameraShakeHapticDevice(_world), new SilentSoundPlayer(), contentRoot));
        var levels = _scene.Container.Resolve<LevelService>();
        levels.SetDesignerLevel(level);
        _scene.Storage.CurrentStage.Value = 1;
        _scene.Container.Resolve<PlayerHQService>().EnterPortal(0);

        var canvas = new CanvasLayer(_world);
        _host = new WindowHost(_world, new WindowOptions { Width = 1920, Height = 1080, TargetFps = 0, VSync = false, FixedFrameSeconds = Frame, RecordDrawTimes = true }, [canvas]);
        _host.Open();
        canvas.LoadResources();
        for (var i = 0; i < 120 && levels.CurrentLevel?.MapGenerator.IsGenerated != true; i++) _host.RunFrame();
        var map = levels.CurrentLevel?.MapGenerator ?? throw new InvalidOperationException($"the level {level.Name} was not built");
        var player = levels.CurrentLevel.GameObject.GetComponentInChildren<PlayerService>() ?? throw new InvalidOperationException("the level has no player");
        foreach (var room in map.Rooms) room.ShowRoom();
        // Rooms not yet shown are switched off: their enemies are found once every room is shown.
        if (ExtraEnemies) AddEnemies(map, EnemiesWhenCrowded);
        player.Transform.Position = GameFrameBenchmarks.MiddleOf(map);
        var enemies = levels.CurrentLevel.GameObject.GetComponentsInChildren<EnemyService>();
        _fighters = [player.PlayerHealth, .. enemies.Select(e => e.EnemyHealth)];
        // The rooms finish rising and the enemies close in.
        for (var i = 0; i < 300; i++) DrawFrame();
        Console.WriteLine($"// {level.Name}: {map.Rooms.Count} rooms shown, {enemies.Length} enemies, {_host.LastDrawStats}");
    }

    [Benchmark]
    public void DrawFrame()
    {
        foreach (var fighter in _fighters)
        {
            if (fighter.Currenthealth < fighter.MaxHealth * 0.5f) fighter.GetHealth((int)fighter.MaxHealth);
        }
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var draws = _host.Report().DrawMilliseconds.Order().ToArray();
        Console.WriteLine($"// drawing alone over {draws.Length} frames: median {draws[draws.Length / 2]:F2} ms, p90 {draws[(int)(draws.Length * 0.9)]:F2} ms");
        _host.Close();
        _scene.Dispose();
        _world.Dispose();
    }

    private static LevelTemplate LargestShipped(LevelContent content) =>
        content.Levels.Families.SelectMany(f => f.Levels).Select(content.LoadLevel)
            .OrderByDescending(t => Squares(t.Floor))
            .First();

    private static int Squares(LevelImage floor)
    {
        var count = 0;
        for (var x = 0; x < floor.Width; x++)
        {
            for (var y = 0; y < floor.Height; y++)
            {
                if (floor.GetPixel(x, y).A > 0f) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Tops the level up to <paramref name="total"/> enemies, cycling through the kinds it already has: each new one is
    /// built from the game's own template on a square of the level, a little off its middle, and joins that square's room.
    /// </summary>
    private void AddEnemies(MapGenerator map, int total)
    {
        var existing = map.GameObject.GetComponentsInChildren<EnemyService>();
        var kinds = existing.Select(e => e.Element.type).Distinct().ToArray();
        if (kinds.Length == 0) throw new InvalidOperationException("the level has no enemies to copy");
        var converter = _scene.Container.Resolve<ElementTypeConverter>();
        var squares = map.Rooms.SelectMany(r => r.RoomSquads).ToArray();
        var random = new GameRandom(7);
        for (var i = existing.Length; i < total; i++)
        {
            var kind = kinds[i % kinds.Length];
            var template = converter.GetElementTemplate(kind) ?? throw new InvalidOperationException($"no template for {kind}");
            var square = squares[i % squares.Length];
            var spot = square.Transform.Position + new Vector3(random.Range(-0.3f, 0.3f), 0f, random.Range(-0.3f, 0.3f));
            var enemy = _scene.Container.Instantiate(_world, template, square.Transform, spot, Quaternion.Identity);
            enemy.Transform.LocalPosition += Constants.Variables.SQUAD_OFFSET;
            enemy.type = kind;
            square.ParentRoom.AddActiveElement(enemy);
        }
    }
}
