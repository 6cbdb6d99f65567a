using System.Numerics;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Fx;
using Roomrise.Game.Tests.Level;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Actors.Enemies;

/// <summary>
/// A level played headless with the real fighters: the player, the shipped enemies with their weapons, bullets, items
/// and dollar drops, the level-end service and the portal. Levels are written as text, top row first: floor letters
/// A, B, C are rooms; element letters are those of the level fixtures plus an enemy letter per kind.
/// </summary>
internal sealed class EnemyLevelScene : IDisposable
{
    /// <summary>Element letters: the level fixtures' and one per enemy kind the tests use.</summary>
    public static readonly IReadOnlyDictionary<char, (Color Color, Element.Type Type)> Letters = new Dictionary<char, (Color, Element.Type)>(LevelFixtures.Elements)
    {
        ['k'] = (Color.FromBytes(10, 200, 10), Element.Type.EnemyKnife01),
        ['p'] = (Color.FromBytes(10, 10, 200), Element.Type.EnemyPistol01),
        ['g'] = (Color.FromBytes(200, 200, 10), Element.Type.EnemyShotgun01),
        ['r'] = (Color.FromBytes(10, 200, 200), Element.Type.EnemyRifle01),
        ['W'] = (Color.FromBytes(90, 10, 10), Element.Type.Boss01),
    };

    private static readonly MapSettingConfig ColorTable = new()
    {
        ColorMapElements = [.. Letters.Values.Select(e => new MapSettingConfig.ColorToType { Color = e.Color, ObjectType = e.Type })],
    };

    private static readonly ItemContent ShippedItems = ItemContent.Load(ShippedContent.Root, ShippedContent.Weapons, ShippedContent.Effects.Mounts);

    private readonly EffectsScene _effects = new();
    private readonly MemoryKeyValueStore _store = new();

    /// <param name="enemies">Statistics for every enemy; the shipped ones unless given.</param>
    /// <param name="playerHealth">The player's health, high by default so that the fights the tests watch do not end the level.</param>
    public EnemyLevelScene(StorageEnemyConfigs? enemies = null, float playerHealth = 10000f, int portalIndex = 0)
    {
        World = _effects.World;
        Host = _effects.Host;
        Bullet.SetupLayerCollisions(World.Physics().LayerCollisions);
        var root = new GameObject(World, "Scene");
        Storage = new GameObject("GameStorage", root.Transform).AddComponent<GameStorage>();
        LevelService = new GameObject("LevelService", root.Transform).AddComponent<LevelService>();
        LevelService.LevelPortalIndex = portalIndex;
        LevelService.Assign([], null, new GameObject("Bullets", root.Transform).Transform, new GameObject("Items", root.Transform).Transform);
        var converter = new GameObject("ElementTypeConverter", root.Transform).AddComponent<ElementTypeConverter>();
        converter.Assign([
            new([Element.Type.Player], new PlayerTemplate()),
            .. EnemyTemplates.Load(ShippedContent.Root),
            .. LevelElementTemplates.CreateElementsData(LevelTestScene.PortalLooks)]);
        var navMesh = new GameObject("NavMesh", root.Transform);
        var bake = navMesh.AddComponent<NavMeshBakeService>();
        var surface = navMesh.AddComponent<NavMeshSurface>();
        surface.FloorLayers = LayerMask.Of(Constants.Layers.Squad);
        surface.WallLayers = LayerMask.Of(Constants.Layers.Wall);
        bake.Assign(surface);
        Drops = new GameObject("ItemDrop", root.Transform).AddComponent(new ItemDropService { DollarPackTemplate = ShippedItems.Template(Element.Type.ItemDollarPack01) });

        // Built asleep and woken once injected, as the game scene does.
        var canvasObject = new GameObject("Canvas", root.Transform, active: false);
        var canvas = HudLayout.Build(canvasObject.AddComponent<Canvas>(), UiConfig.Load(ShippedContent.Root));
        var aiming = new GameObject("WeaponAimingView", root.Transform).AddComponent<WeaponAimingViewService>().BuildViews();
        var camera = new GameObject("CameraRig", root.Transform).AddComponent<CameraService>();
        Catalogue = ShippedContent.Weapons.CreateStorage(ShippedItems.WeaponItemTemplates, ShippedContent.Effects.Mounts);

        Container = new ContainerBuilder()
            .BindInstance(World)
            .BindInstance(World.Random)
            .BindInstance<IKeyValueStore>(_store)
            .BindInstance<IHapticDevice>(new RecordingHapticDevice())
            .BindInstance(Storage)
            .BindInstance(LevelService)
            .BindInstance(converter)
            .BindInstance(bake)
            .BindInstance(LevelTestScene.Views)
            .BindInstance(new LevelsRewardConfig([new(2, 4), new(3, 6), new(5, 9)]))
            .BindInstance(new RoomProgressCounter())
            .BindInstance(new InfoPopUpLog())
            .BindInstance(canvas)
            .BindInstance(canvas.Joystick)
            .BindInstance(canvas.WeaponSwitchingService)
            .BindInstance(canvas.Result)
            .BindInstance(aiming)
            .BindInstance(camera)
            .BindInstance(_effects.Vfx)
            .BindInstance(Catalogue)
            .BindInstance(Drops)
            .BindInstance(new PlayerBaseConfig { Health = playerHealth })
            .BindInstance(enemies ?? StorageEnemyConfigs.Load(ShippedContent.Root))
            .BindSingle<LevelendService>()
            .BindSingle<LevelResultStatsService>()
            .BindSingle<RoomSwitcherService>()
            .BindSingle<FightService>()
            .BindSingle<HapticService>()
            .BindSingle<FXService>()
            .BindSingle<OpenItemsRepository>()
            .BindSingle<Wallet>()
            .BindInstance(InfoPrazesConfig.Load(ShippedContent.Root))
            .InjectTreeOnBuild(root)
            .Build();
        Storage.Load();
        canvasObject.SetActive(true);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Container Container { get; }
    public GameStorage Storage { get; }
    public LevelService LevelService { get; }
    /// <summary>The items thrown into the level so far (the level service keeps them).</summary>
    public Item[] DroppedItems => [.. LevelService.ItemsPoolTransform.Children.Select(c => c.GameObject.GetComponent<Item>()!).Where(i => i is not null)];
    public ItemDropService Drops { get; }
    public WeaponStorageService Catalogue { get; }
    public LevelendService Levelend => Container.Resolve<LevelendService>();
    public VFXPlayService Vfx => _effects.Vfx;
    public MapGenerator Map { get; private set; } = null!;
    public PlayerService Player { get; private set; } = null!;

    /// <summary>Builds the level and runs until the player has taken control and every enemy in a shown room has set up.</summary>
    public EnemyLevelScene Build(string[] floor, string[] elements)
    {
        Levelend.Refresh();
        var template = new LevelTemplate("enemy fixture", LevelFixtures.Floor(floor), LevelImage.FromRows("elements.png", elements, c => c == '.' ? Color.Clear : Letters[c].Color), ColorTable);
        LevelService.SetDesignerLevel(template);
        LevelService.Build();
        Map = LevelService.CurrentLevel!.MapGenerator;
        Assert.True(Host.RunUntil(() => Map.IsGenerated, 120), "the level was not built");
        Player = LevelService.CurrentLevel.GameObject.GetComponentInChildren<PlayerService>()!;
        Assert.NotNull(Player);
        Assert.True(Host.RunUntil(() => Player.PlayerBehaviour.CurrentState == PlayerBehaviour.State.Control
            && Enemies.All(e => e.EnemyAI.CurrentState != EnemyAI.State.Init), 10), "the fighters did not set up");
        return this;
    }

    /// <summary>The enemies of the level's shown rooms.</summary>
    public EnemyService[] Enemies => [.. LevelService.CurrentLevel!.GameObject.GetComponentsInChildren<EnemyService>()];

    public EnemyService Enemy => Assert.Single(Enemies);

    public LevelPortal Portal => LevelService.CurrentLevel!.GameObject.GetComponentInChildren<LevelPortal>()!;

    /// <summary>Moves the player at once (its body is kinematic while the stick is idle).</summary>
    public void PlacePlayer(float x, float z) => Player.Transform.Position = new Vector3(x, 0f, z);

    /// <summary>The world position of the centre of the cell at column <paramref name="x"/>, row <paramref name="row"/> counted from the top of a level <paramref name="height"/> rows high.</summary>
    public static Vector3 Cell(int x, int row, int height) => new Vector3(x, 0f, height - 1 - row) + Constants.Variables.SQUAD_OFFSET;

    /// <summary>Statistics that give every enemy type the same numbers in every family.</summary>
    public static StorageEnemyConfigs Uniform(EnemyBaseConfig config) => new()
    {
        EnemyConfigData = [new EnemyConfigData { Types = [.. StorageEnemyConfigs.EnemyTypes], Configs = [config] }],
    };

    public void Dispose()
    {
        Container.Dispose();
        _effects.Dispose();
        _store.Dispose();
    }
}
