using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Bench;

/// <summary>
/// A stress level: a floor with a few long walls, a target running round a circle through it, enemies of every family
/// (half melee, half gunners) and muzzles along the edges that keep the air full. With 50 enemies the floor is 30 × 30,
/// every enemy has spotted the target and chases it over the navigation mesh, and at least 200 bullets are in flight;
/// with more the floor is 128 × 128, a fifth of them chase it, the rest stand idle in the outer rooms watching for it,
/// and at least 500 bullets are in flight. One operation is one frame of the simulation at 60 frames per second: fixed
/// steps and physics, updates, per-frame timers, routines, navigation, animators and tweens. Nobody dies, so the frame
/// stays the same after warm-up. A camera follows the target as the game's follows the player, in a landscape window,
/// since what the simulation does for a body can depend on whether it is seen.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EnemyBenchmarks
{
    private const float Frame = 1f / 60f;
    private const float CircleRadius = 8f;
    // Idle enemies stand beyond this distance from the centre: out of reach of the target's circle even once a stray
    // bullet has widened their watch to the hurt radius.
    private const float IdleDistance = CircleRadius + AreaScanner.HurtRadius + 4f;
    private const int WarmUpFrames = 3600;

    private static readonly Element.Type[] Kinds =
    [
        Element.Type.EnemyBase, Element.Type.EnemyKnife01, Element.Type.EnemyAxe, Element.Type.EnemyKatana, Element.Type.EnemyBaseballBit,
        Element.Type.EnemyPistol01, Element.Type.EnemyRifle01, Element.Type.EnemyShotgun01, Element.Type.EnemyShuriken01, Element.Type.EnemyRocketLauncher,
    ];

    /// <summary>Enemies in the level; 50 is the small arena where all of them chase.</summary>
    [Params(50, 250, 500, 1000)]
    public int EnemyCount { get; set; } = 50;

    private bool IsSmall => EnemyCount <= 50;
    private float ArenaSize => IsSmall ? 30f : 128f;
    private int Chasing => IsSmall ? EnemyCount : EnemyCount / 5;
    private int MinimumBulletsInFlight => IsSmall ? 200 : 500;
    private int Turrets => IsSmall ? 24 : 64;

    private World _world = null!;
    private Container _container = null!;
    private LevelService _levelService = null!;
    private Transform _target = null!;
    private Transform _camera = null!;
    private float _angle;

    /// <summary>Bullets in flight and enemies chasing, as last counted; the setup checks them after warm-up.</summary>
    public int BulletsInFlight => _levelService.BulletsPoolTransform.Children.Count(c => c.GameObject.GetComponent<Bullet>()!.IsPlayed);

    [GlobalSetup]
    public void Setup()
    {
        var contentRoot = FindContent();
        var effects = EffectsFile.Load(contentRoot);
        _world = new World(seed: 1);
        Bullet.SetupLayerCollisions(_world.Physics().LayerCollisions);
        var root = new GameObject(_world, "Scene");
        var storage = new GameObject("GameStorage", root.Transform).AddComponent<GameStorage>();
        _levelService = new GameObject("LevelService", root.Transform).AddComponent<LevelService>();
        _levelService.Assign([], null, new GameObject("Bullets", root.Transform).Transform, new GameObject("Items", root.Transform).Transform);
        var vfx = new GameObject("VFX", root.Transform).AddComponent(new VFXPlayService { EffectTemplates = effects.CreateTemplates() });
        var weapons = WeaponContent.Load(contentRoot);
        var itemContent = ItemContent.Load(contentRoot, weapons, effects.Mounts);
        var drops = new GameObject("ItemDrop", root.Transform).AddComponent(new ItemDropService { DollarPackTemplate = itemContent.Template(Element.Type.ItemDollarPack01) });
        // Nobody dies in the stress level: every enemy is all but unkillable.
        var enemies = new StorageEnemyConfigs
        {
            EnemyConfigData = [new EnemyConfigData { Types = [.. StorageEnemyConfigs.EnemyTypes], Configs = [new EnemyBaseConfig { Health = 1e9f, ArgRadius = IsSmall ? 60f : 4f, MoveSpeed = 3f }] }],
        };
        _container = new ContainerBuilder()
            .BindInstance(_world)
            .BindInstance(_world.Random)
            .BindInstance<IKeyValueStore>(new MemoryKeyValueStore())
            .BindInstance(storage)
            .BindInstance(_levelService)
            .BindInstance(vfx)
            .BindInstance(weapons.CreateStorage(itemContent.WeaponItemTemplates, effects.Mounts))
            .BindInstance(drops)
            .BindInstance(new LevelsRewardConfig([new(1, 2)]))
            .BindInstance(enemies)
            .BindSingle<LevelendService>()
            .BindSingle<LevelResultStatsService>()
            .BindSingle<FightService>()
            .BindSingle<OpenItemsRepository>()
            .InjectTreeOnBuild(root)
            .Build();
        storage.Load();

        BuildArena();
        _target = Target();
        _camera = FollowCamera();
        var looks = EnemyLooksConfig.Load(contentRoot);
        var lookTemplates = looks.Looks.ToDictionary(l => l, l => new EnemyTemplate(l));
        var random = new Random(7);
        for (var i = 0; i < EnemyCount; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            var position = IsSmall
                ? new Vector3(2f + i % 10 * 2.6f, 0f, i < 25 ? 2f + i / 10 * 1.5f : ArenaSize - 2f - (i - 25) / 10 * 1.5f)
                : i < Chasing ? NearTheCircle(i) : IdleSpot(random);
            var element = _container.Instantiate(_world, lookTemplates[looks.LookOf(kind)], root.Transform, position, Quaternion.Identity);
            element.type = kind;
        }
        for (var i = 0; i < Turrets; i++) Turret(i);

        // A minute of play: the target's four laps let the physics grid's cells grow to the crowds that pass through them.
        for (var i = 0; i < WarmUpFrames; i++) Tick();
        var chasing = root.GetComponentsInChildren<EnemyAI>().Count(ai => ai.HasSpottedPlayer);
        var flying = BulletsInFlight;
        Console.WriteLine($"// Stress level after warm-up: {chasing} enemies chasing, {flying} bullets in flight, {_levelService.BulletsPoolTransform.ChildCount} bullets made.");
        if (chasing != Chasing) throw new InvalidOperationException($"{chasing} of {EnemyCount} enemies chase the target, not {Chasing}");
        if (flying < MinimumBulletsInFlight) throw new InvalidOperationException($"only {flying} bullets are in flight");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _container.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public void SimulateFrame() => Tick();

    /// <summary>A chaser's start: on the target's circle, spread round it, so it spots the target as it passes.</summary>
    private Vector3 NearTheCircle(int index)
    {
        var angle = index * MathF.Tau / Chasing;
        return new Vector3(ArenaSize / 2f + CircleRadius * MathF.Cos(angle), 0f, ArenaSize / 2f + CircleRadius * MathF.Sin(angle));
    }

    private Vector3 IdleSpot(Random random)
    {
        while (true)
        {
            var spot = new Vector3(2f + random.NextSingle() * (ArenaSize - 4f), 0f, 2f + random.NextSingle() * (ArenaSize - 4f));
            if (Vector2.Distance(new Vector2(spot.X, spot.Z), new Vector2(ArenaSize / 2f)) > IdleDistance) return spot;
        }
    }

    private void Tick()
    {
        // The target runs round its circle at a walker's speed, so the chase never settles.
        _angle += 3.5f / CircleRadius * Frame;
        _target.Position = new Vector3(ArenaSize / 2f + CircleRadius * MathF.Cos(_angle), 0f, ArenaSize / 2f + CircleRadius * MathF.Sin(_angle));
        _camera.SetPositionAndRotation(_target.Position + CameraOffset, CameraTilt);
        _world.Tick(Frame);
    }

    // The level camera's framing: above and behind the player, looking down at sixty degrees.
    private static readonly Vector3 CameraOffset = new(0f, 12f, -7f);
    private static readonly Quaternion CameraTilt = Quaternion.Euler(60f, 0f, 0f);

    private Transform FollowCamera()
    {
        var camera = new GameObject(_world, "Camera").AddComponent(new Camera { FieldOfView = 60f, FarClipPlane = 200f, ViewportSize = new Vector2(1280f, 720f) });
        return camera.Transform;
    }

    private void BuildArena()
    {
        Box("Floor", new Vector3(ArenaSize / 2f, -0.05f, ArenaSize / 2f), new Vector3(ArenaSize, 0.1f, ArenaSize), Constants.Layers.Squad);
        foreach (var (centre, size) in new (Vector3, Vector3)[]
        {
            (new(ArenaSize / 2f, 0.5f, -0.06f), new(ArenaSize, 1f, 0.12f)), (new(ArenaSize / 2f, 0.5f, ArenaSize + 0.06f), new(ArenaSize, 1f, 0.12f)),
            (new(-0.06f, 0.5f, ArenaSize / 2f), new(0.12f, 1f, ArenaSize)), (new(ArenaSize + 0.06f, 0.5f, ArenaSize / 2f), new(0.12f, 1f, ArenaSize)),
            (new(7f, 0.5f, 9f), new(6f, 1f, 0.12f)), (new(23f, 0.5f, 21f), new(6f, 1f, 0.12f)), (new(ArenaSize / 2f, 0.5f, ArenaSize / 2f), new(0.12f, 1f, 5f)),
        })
        {
            Box("Wall", centre, size, Constants.Layers.Wall);
        }
        var surface = new GameObject(_world, "NavMesh").AddComponent<NavMeshSurface>();
        surface.FloorLayers = LayerMask.Of(Constants.Layers.Squad);
        surface.WallLayers = LayerMask.Of(Constants.Layers.Wall);
        surface.BuildNavMesh();
    }

    private Transform Target()
    {
        var target = GameObject.Create(_world, "Target", null, new Vector3(ArenaSize / 2f + CircleRadius, 0f, ArenaSize / 2f), Quaternion.Identity);
        target.Layer = Constants.Layers.Player;
        target.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        target.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0f, 0.85f, 0f) });
        var health = target.AddComponent<Health>();
        _container.Inject(health);
        health.Setup(HealthBarVariations.Variant.None, 1e9f);
        return target.Transform;
    }

    /// <summary>A muzzle on the arena's edge that fires a tracer across it every few frames.</summary>
    private void Turret(int index)
    {
        var side = index % 2 == 0;
        var along = 1f + index / 2 * (IsSmall ? 2.4f : (ArenaSize - 2f) / (Turrets / 2));
        var position = side ? new Vector3(along, 1.1f, 0.5f) : new Vector3(ArenaSize - 0.5f, 1.1f, along);
        var muzzle = GameObject.Create(_world, "Turret", null, position, Quaternion.Euler(0f, side ? 0f : 270f, 0f));
        var factory = muzzle.AddComponent(new BaseBulletFactory { BulletTemplate = new BulletTemplate(BulletFactories.Tracer) });
        _container.Inject(factory);
        factory.SetupBulletParams(1f);
        factory.Reserve(TurretTrigger.ShotsInFlight(BulletFactories.Tracer));
        muzzle.AddComponent(new TurretTrigger { Factory = factory, Phase = index * 0.011f });
    }

    private void Box(string name, Vector3 centre, Vector3 size, int layer)
    {
        var box = GameObject.Create(_world, name, null, centre, Quaternion.Identity);
        box.Layer = layer;
        box.AddComponent(new BoxCollider { Size = size });
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config", "map-settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
    }

    private sealed class TurretTrigger : Component
    {
        private const float Interval = 0.08f;
        // A tenth of a second over a bullet's flight: it is hidden in the first frame after the fixed step that takes it
        // past its range.
        private const float FlightSlack = 0.1f;
        private float _next;

        /// <summary>The most of its shots that can fly at once, the one just fired included.</summary>
        public static int ShotsInFlight(BulletLook look) => (int)MathF.Ceiling((look.FlightRange / look.FlightSpeed + FlightSlack) / Interval) + 1;

        public required BaseBulletFactory Factory { get; init; }

        /// <summary>Offsets the first shot so the muzzles do not all fire in the same frame.</summary>
        public float Phase { init => _next = value; }

        protected override void Update()
        {
            if (World.Clock.Time < _next) return;
            _next += Interval;
            Factory.GenerateBullet();
        }
    }
}
