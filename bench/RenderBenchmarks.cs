using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Bench;

/// <summary>
/// One frame of a level the size of the largest we ship: 40 × 40 floor squares in 16 rooms, 592 wall boxes,
/// 30 walking capsule fighters with blob shadows and a few looping effects, drawn in a 1920 × 1080 window.
/// Needs a display: run under xvfb-run with a screen at least that large, e.g.
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- --filter '*RenderBenchmarks*'</c>.
/// It runs in the benchmark's own process: raylib keeps its one window there.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(InProcessShortRun))]
public class RenderBenchmarks
{
    internal sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private World _world = null!;
    private WindowHost _host = null!;
    private LargeLevel _level = null!;

    public enum Framing
    {
        /// <summary>The game's level camera following a fighter in the middle of the level.</summary>
        Follow,

        /// <summary>The camera pulled back until every room and fighter is in view: the worst case.</summary>
        WholeLevel,

        /// <summary>The whole level in view while one room rises out of the floor.</summary>
        RoomRising,
    }

    [Params(Framing.Follow, Framing.WholeLevel, Framing.RoomRising)]
    public Framing View { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _level = new LargeLevel(_world, View != Framing.Follow);
        _host = new WindowHost(_world, new WindowOptions { Width = 1920, Height = 1080, TargetFps = 0, VSync = false, FixedFrameSeconds = 1f / 60f });
        _host.Open();
        // Long enough for the runtime to finish recompiling the frame's hot code, whose allocations would count.
        for (var i = 0; i < 600; i++) DrawFrame();
    }

    [Benchmark]
    public void DrawFrame()
    {
        if (View == Framing.RoomRising) _level.Rise();
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Close();
        _world.Dispose();
    }
}

/// <summary>The benchmark's level, built in code the way the level builder lays one out.</summary>
public sealed class LargeLevel
{
    private const int Size = 40;
    private const int RoomSize = 10;
    private readonly Transform _risingRoom;
    private float _rise;

    public LargeLevel(World world, bool wholeLevelInView)
    {
        var level = new GameObject(world, "level");
        var floorColors = new[] { new Color(0.42f, 0.47f, 0.55f), new Color(0.46f, 0.51f, 0.59f) };
        var wallMaterial = new Material(new Color(0.78f, 0.72f, 0.62f), "wall");
        var rooms = new Transform[Size / RoomSize, Size / RoomSize];
        for (var rx = 0; rx < Size / RoomSize; rx++)
        {
            for (var rz = 0; rz < Size / RoomSize; rz++)
            {
                var room = new GameObject($"room {rx},{rz}", level.Transform);
                var statics = new GameObject("static elements", room.Transform);
                statics.AddComponent<StaticBatchRoot>();
                rooms[rx, rz] = statics.Transform;
            }
        }
        var walls = 0;
        for (var x = 0; x < Size; x++)
        {
            for (var z = 0; z < Size; z++)
            {
                var room = rooms[x / RoomSize, z / RoomSize];
                var square = new GameObject($"square {x},{z}", room);
                square.Transform.LocalPosition = new Vector3(x - Size / 2f + 0.5f, 0f, z - Size / 2f + 0.5f);
                var floor = new GameObject("floor", square.Transform);
                floor.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
                floor.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
                // Every square owns a copy of its family's floor material, as the level builder gives it.
                AddStatic(floor, new Material(floorColors[(x + z) % 2]).Copy());
                // As the level builder raises them: a wall on every side that faces the outside or another room, on
                // both sides of a border between rooms, with one doorway in the middle of each inner border.
                var doorwayAlongX = x % RoomSize == RoomSize / 2;
                var doorwayAlongZ = z % RoomSize == RoomSize / 2;
                if (z == Size - 1 || (z % RoomSize == RoomSize - 1 && !doorwayAlongX)) walls += AddWall(square, wallMaterial, new Vector3(0f, 0.5f, 0.45f), new Vector3(1f, 1f, 0.1f));
                if (z == 0 || (z % RoomSize == 0 && !doorwayAlongX)) walls += AddWall(square, wallMaterial, new Vector3(0f, 0.5f, -0.45f), new Vector3(1f, 1f, 0.1f));
                if (x == Size - 1 || (x % RoomSize == RoomSize - 1 && !doorwayAlongZ)) walls += AddWall(square, wallMaterial, new Vector3(0.45f, 0.5f, 0f), new Vector3(0.1f, 1f, 1f));
                if (x == 0 || (x % RoomSize == 0 && !doorwayAlongZ)) walls += AddWall(square, wallMaterial, new Vector3(-0.45f, 0.5f, 0f), new Vector3(0.1f, 1f, 1f));
            }
        }
        WallCount = walls;
        _risingRoom = rooms[1, 1];

        var random = new GameRandom(3);
        for (var i = 0; i < 30; i++)
        {
            var spot = new Vector3(random.Range(-15f, 15f), 0f, random.Range(-15f, 15f));
            AddFighter(world, i, wholeLevelInView ? spot : spot * 0.25f, new Color(random.Range(0.2f, 1f), random.Range(0.2f, 1f), random.Range(0.2f, 1f)));
        }
        for (var i = 0; i < 4; i++)
        {
            var effect = GameObject.Create(world, "portal glow", null, new Vector3(-12f + i * 8f, 0.2f, 6f), Quaternion.Euler(-90f, 0f, 0f)).AddComponent<ParticleEffect>();
            effect.Looping = true;
            effect.RatePerSecond = 40f;
            effect.Lifetime = 1f;
            effect.Blend = ParticleBlend.Additive;
            effect.StartColor = new Color(0.3f, 0.6f, 1f);
        }

        GameObject.Create(world, "sun", null, Vector3.Zero, Quaternion.Euler(50f, -30f, 0f)).AddComponent<DirectionalLight>();
        var camera = wholeLevelInView
            ? GameObject.Create(world, "camera", null, new Vector3(0f, 48f, -42f), Quaternion.Euler(52f, 0f, 0f))
            : GameObject.Create(world, "camera", null, new Vector3(0f, 12f, -7f), Quaternion.Euler(60f, 0f, 0f));
        camera.AddComponent<Camera>();
    }

    public int WallCount { get; }

    /// <summary>Raises one room out of the floor, over and over, as a room does when the player first enters it.</summary>
    public void Rise()
    {
        _rise = (_rise + 1f / 30f) % 1f;
        _risingRoom.LocalScale = new Vector3(1f, _rise, 1f);
    }

    private static void AddStatic(GameObject go, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
    }

    private static int AddWall(GameObject square, Material material, Vector3 position, Vector3 scale)
    {
        var wall = new GameObject("wall", square.Transform);
        wall.Transform.LocalPosition = position;
        wall.Transform.LocalScale = scale;
        AddStatic(wall, material);
        return 1;
    }

    private static void AddFighter(World world, int index, Vector3 position, Color color)
    {
        var body = GameObject.Create(world, $"fighter {index}", null, position + new Vector3(0f, 0.9f, 0f), Quaternion.Identity);
        body.Transform.LocalScale = new Vector3(0.6f, 0.45f, 0.6f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Capsule;
        renderer.SharedMaterial = new Material(color);
        body.AddComponent<BlobShadow>().Radius = 0.45f;
        body.AddComponent<Walker>().Phase = index;
        var weapon = new GameObject("weapon", body.Transform);
        weapon.Transform.LocalPosition = new Vector3(0.6f, 0f, 0.5f);
        weapon.Transform.LocalScale = new Vector3(0.15f, 0.3f, 0.9f);
        weapon.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.3f, 0.3f, 0.35f));
    }

    /// <summary>Walks its fighter round a small circle, so dynamic placements change every frame.</summary>
    private sealed class Walker : Component
    {
        public float Phase { get; set; }

        protected override void Update()
        {
            var t = World.Clock.Time + Phase;
            Transform.Position += new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * World.Clock.DeltaTime;
            Transform.Rotation = Quaternion.Euler(0f, t * Mathf.Rad2Deg, 0f);
        }
    }
}
