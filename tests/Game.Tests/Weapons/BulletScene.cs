using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Game.Tests.Fx;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Weapons;

/// <summary>
/// An open floor with the services bullets need: the effect player, the fight service and the level service that parents bullets, bullets
/// meeting only bodies and walls. Bodies, walls and muzzles are placed by the tests.
/// </summary>
internal sealed class BulletScene : IDisposable
{
    /// <summary>Height of the hand that holds a gun, as the weapon poses put it: above the top of a wall.</summary>
    public const float HandHeight = 1.1f;

    public BulletScene()
    {
        Effects = new EffectsScene();
        World = Effects.World;
        Host = Effects.Host;
        LevelService = new GameObject(World, "level").AddComponent<LevelService>();
        LevelService.Assign([], null, new GameObject(World, "bullets").Transform, new GameObject(World, "items").Transform);
        Bullet.SetupLayerCollisions(World.Physics().LayerCollisions);
        Container = new ContainerBuilder()
            .BindInstance(Effects.Vfx)
            .BindInstance(LevelService)
            .BindInstance(new GameObject(World, "storage").AddComponent<GameStorage>())
            .BindInstance<IKeyValueStore>(new MemoryKeyValueStore())
            .BindSingle<FightService>()
            .Build();
    }

    public EffectsScene Effects { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public LevelService LevelService { get; }
    public Container Container { get; }

    /// <summary>A muzzle at hand height facing <paramref name="yaw"/> degrees, with a factory of the given kind on it.</summary>
    public T Muzzle<T>(T factory, Vector3 position, float yaw = 0f) where T : BaseBulletFactory
    {
        var muzzle = GameObject.Create(World, "muzzle", null, position with { Y = HandHeight }, Quaternion.Euler(0f, yaw, 0f));
        muzzle.AddComponent(factory);
        Container.Inject(factory);
        factory.SetupBulletParams(10f);
        return factory;
    }

    public BaseBulletFactory Pistol(Vector3 position, float yaw = 0f) =>
        Muzzle(new BaseBulletFactory { BulletTemplate = new BulletTemplate(BulletFactories.PistolBullet) }, position, yaw);

    /// <summary>A standing body of the player's or an enemy's size on <paramref name="layer"/>, with its health.</summary>
    public Health Body(Vector3 position, int layer = Constants.Layers.Enemy, float maxHealth = 100f)
    {
        var body = GameObject.Create(World, "body", null, position, Quaternion.Identity);
        body.Layer = layer;
        body.AddComponent(new Rigidbody { IsKinematic = true });
        body.AddComponent(new CapsuleCollider { Center = new Vector3(0f, 0.7f, 0f), Radius = 0.3f, Height = 1.4f });
        var health = body.AddComponent<Health>();
        Container.Inject(health);
        health.Setup(HealthBarVariations.Variant.None, maxHealth);
        return health;
    }

    /// <summary>
    /// A level wall as the squares raise them, 0.12 thick across the x axis at <paramref name="z"/>, a unit high unless
    /// said otherwise: lower than the hand that fires.
    /// </summary>
    public GameObject Wall(float z, int layer = Constants.Layers.Wall, float height = 1f)
    {
        var wall = GameObject.Create(World, "wall", null, new Vector3(0f, height / 2f, z), Quaternion.Identity);
        wall.Layer = layer;
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, height, 0.12f) });
        return wall;
    }

    public void Dispose()
    {
        Container.Dispose();
        Effects.Dispose();
    }
}
