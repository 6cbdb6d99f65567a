/*
 * Builds a playable level without a window, for tests that drive the real player. The constructor
 * creates the scene objects under one root, binds them with the services in a container that
 * injects the whole tree, then loads the storage and wakes the canvas. Build then makes a level
 * from text rows and returns once the player has control, which is when Map, Player,
 * PlayerPosition and Targets become usable. Stick moves the player through the same pointer events
 * a finger would cause, and time passes when the test runs Host.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Fx;
using Roomrise.Game.Tests.Level;
using Roomrise.Game.Tests.Support;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Actors;

/// <summary>A target that stands and takes hits: a capsule on the enemy layer carrying its health, no behaviour.</summary>
internal sealed class PracticeTargetTemplate(float maxHealth) : ITemplate<Element>
{
    /// <summary>
    /// Health is added before PracticeTarget, whose Awake looks it up and sets it up. The capsule's
    /// centre is at half its height of 1.6, so the target stands on the floor and is not sunk into
    /// it.
    /// </summary>
    public Element Build(GameObject root)
    {
        root.Name = "Target";
        root.Layer = Constants.Layers.Enemy;
        var element = root.AddComponent(new Element { type = Element.Type.EnemyBase });
        root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });
        root.AddComponent<Health>();
        root.AddComponent(new PracticeTarget { MaxHealth = maxHealth });
        return element;
    }
}

/// <summary>
/// Gives the target its health as it wakes. MaxHealth is set in the initializer, before the
/// component is added, so Awake already sees the wanted value. Variant None keeps a health bar from
/// being registered.
/// </summary>
internal sealed class PracticeTarget : Component
{
    public float MaxHealth { get; init; }

    protected override void Awake() => GetComponent<Health>()!.Setup(HealthBarVariations.Variant.None, MaxHealth);
}

/// <summary>
/// A level played headless with the real player: the level build, the level-end service and its reward table, the
/// room switcher, the joystick on a canvas, the aim and range markers, the weapons from the shipped content and a
/// practice target for the enemy letter of the level fixtures.
/// </summary>
internal sealed class PlayerLevelScene : IDisposable
{
    /// <summary>
    /// Bounds of the first reward range. The upper one is exclusive, so a win pays 10 to 13. The
    /// second range starts at 100, far enough away for a reward from the wrong entry to show up.
    /// </summary>
    public const int RewardMin = 10;
    public const int RewardMax = 14;

    private readonly EffectsScene _effects = new();
    private readonly MemoryKeyValueStore _store = new();
    /// <summary>
    /// The canvas point where the virtual finger goes down; drags are measured from here.
    /// </summary>
    private Vector2 _stickCentre = new(300f, 900f);

    /// <summary>
    /// The high default health keeps a target alive through a long attack. A null moveSpeed keeps
    /// the player configuration's own default.
    /// </summary>
    public PlayerLevelScene(float targetHealth = 1000f, float? moveSpeed = null)
    {
        World = _effects.World;
        Host = _effects.Host;
        // Injection at the end of the constructor walks the tree below this object, so anything
        // that needs its dependencies has to be placed under it.
        var root = new GameObject(World, "Scene");
        Storage = new GameObject("GameStorage", root.Transform).AddComponent<GameStorage>();
        LevelService = new GameObject("LevelService", root.Transform).AddComponent<LevelService>();
        Items = new TestItemsPool(World);
        LevelService.Assign([], null, new GameObject("Bullets", root.Transform).Transform, Items.ItemsPoolTransform);
        var converter = new GameObject("ElementTypeConverter", root.Transform).AddComponent<ElementTypeConverter>();
        // Maps element types to the templates that build them: the real player, the practice
        // target in place of an enemy, and the standard level pieces.
        converter.Assign([
            new([Element.Type.Player], new PlayerTemplate()),
            new([Element.Type.EnemyBase], new PracticeTargetTemplate(targetHealth)),
            .. LevelElementTemplates.CreateElementsData(LevelTestScene.PortalLooks)]);
        var navMesh = new GameObject("NavMesh", root.Transform);
        var bake = navMesh.AddComponent<NavMeshBakeService>();
        var surface = navMesh.AddComponent<NavMeshSurface>();
        // The bake reads floors from the squad layer and walls from the wall layer, so level
        // pieces have to be on those layers to count.
        surface.FloorLayers = LayerMask.Of(Constants.Layers.Squad);
        surface.WallLayers = LayerMask.Of(Constants.Layers.Wall);
        bake.Assign(surface);

        // Built asleep and woken once injected, as the game scene does.
        var canvasObject = new GameObject("Canvas", root.Transform, active: false);
        var screen = canvasObject.AddComponent<Canvas>();
        // The real heads-up display, as the game lays it out.
        Canvas = HudLayout.Build(screen, UiConfig.Load(SceneFixture.ContentRoot));
        Joystick = Canvas.Joystick;
        Aiming = new GameObject("WeaponAimingView", root.Transform).AddComponent<WeaponAimingViewService>().BuildViews();
        Camera = new GameObject("CameraRig", root.Transform).AddComponent<CameraService>();

        var itemTemplates = ShippedContent.Weapons.Weapons.Select(w => new TestItemTemplate(w.WeaponItemType, w.Slot)).ToArray();
        // The callback puts a recording bullet factory on the muzzle, and that is where tests read
        // the number of shots.
        Catalogue = ShippedContent.Weapons.CreateStorage(itemTemplates, ShippedContent.Effects.Mounts, (_, muzzle) => muzzle.GameObject.AddComponent(new RecordingBulletFactory()));
        Config = new PlayerBaseConfig { MoveSpeed = moveSpeed ?? new PlayerBaseConfig().MoveSpeed };

        // Haptics, RoomProgress and PopUps can be bound here because property initializers run
        // before the constructor's body. The store, the haptic device and the item pool are bound
        // under their interfaces, the types that their users ask for.
        Container = new ContainerBuilder()
            .BindInstance(World)
            .BindInstance(World.Random)
            .BindInstance<IKeyValueStore>(_store)
            .BindInstance<IHapticDevice>(Haptics)
            .BindInstance(Storage)
            .BindInstance(LevelService)
            .BindInstance(converter)
            .BindInstance(bake)
            .BindInstance(LevelTestScene.Views)
            .BindInstance(new LevelsRewardConfig([new(RewardMin, RewardMax), new(100, 101)]))
            .BindInstance(RoomProgress)
            .BindInstance(PopUps)
            .BindInstance(Canvas)
            .BindInstance(Canvas.Joystick)
            .BindInstance(Canvas.WeaponSwitchingService)
            .BindInstance(Canvas.Result)
            .BindInstance(Aiming)
            .BindInstance(Camera)
            .BindInstance(_effects.Vfx)
            .BindInstance(Catalogue)
            .BindInstance<IDroppedItemsPool>(Items)
            .BindInstance(Config)
            .BindSingle<LevelendService>()
            .BindSingle<LevelResultStatsService>()
            .BindSingle<RoomSwitcherService>()
            .BindSingle<FightService>()
            .BindSingle<HapticService>()
            .BindSingle<FXService>()
            .BindSingle<OpenItemsRepository>()
            .BindSingle<Wallet>()
            .BindInstance(InfoPrazesConfig.Load(SceneFixture.ContentRoot))
            .InjectTreeOnBuild(root)
            .Build();
        // Loading waits for Build, which injects the storage. The canvas is woken last, so its
        // components wake with their dependencies set and the saved data loaded.
        Storage.Load();
        canvasObject.SetActive(true);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Container Container { get; }
    public GameStorage Storage { get; }
    public LevelService LevelService { get; }
    public MainCanvas Canvas { get; }
    public Joystick Joystick { get; }
    public WeaponAimingViewService Aiming { get; }
    public CameraService Camera { get; }
    public WeaponStorageService Catalogue { get; }
    public TestItemsPool Items { get; }
    public PlayerBaseConfig Config { get; }
    public RecordingHapticDevice Haptics { get; } = new();
    public RoomProgressCounter RoomProgress { get; } = new();
    public InfoPopUpLog PopUps { get; } = new();
    public VFXPlayService Vfx => _effects.Vfx;
    public LevelendService Levelend => Container.Resolve<LevelendService>();
    public LevelResultStatsService Results => Container.Resolve<LevelResultStatsService>();
    /// <summary>
    /// Null until Build has run, and replaced by each further Build, so do not hold on to an
    /// earlier map or player.
    /// </summary>
    public MapGenerator Map { get; private set; } = null!;
    public PlayerService Player { get; private set; } = null!;

    /// <summary>Builds the level from text images (top row first) and runs until the player has taken control.</summary>
    public PlayerLevelScene Build(string[] floor, string[] elements)
    {
        // The level-end service is refreshed and the designer level set before the level service
        // builds, since the build works from that level.
        Levelend.Refresh();
        LevelService.SetDesignerLevel(LevelTestScene.Template(floor, elements));
        LevelService.Build();
        Map = LevelService.CurrentLevel!.MapGenerator;
        // Generation runs on over several frames, so the host must advance until it is done.
        // Looking for the player earlier could find nothing.
        Assert.True(Host.RunUntil(() => Map.IsGenerated, 120), "the level was not built");
        Player = LevelService.CurrentLevel.GameObject.GetComponentInChildren<PlayerService>()!;
        Assert.NotNull(Player);
        Assert.True(Host.RunUntil(() => Player.PlayerBehaviour.CurrentState == PlayerBehaviour.State.Control, 10), "the player did not take control");
        return this;
    }

    public Vector3 PlayerPosition => Player.Transform.Position;

    /// <summary>
    /// The player carries a Health too, and the layer filter leaves it out. The list is gathered
    /// anew on each read, so keep the result if you need the same array twice.
    /// </summary>
    public Health[] Targets => [.. LevelService.CurrentLevel!.GameObject.GetComponentsInChildren<Health>().Where(h => h.GameObject.Layer == Constants.Layers.Enemy)];

    /// <summary>Holds the stick tilted by (<paramref name="h"/>, <paramref name="v"/>) of its radius, as a finger would drag it.</summary>
    public void Stick(float h, float v)
    {
        // Lifts the finger from any earlier push first, so each call starts again from the centre
        // and tilts do not add up. Stick(0, 0) ends here, as a plain release.
        Joystick.OnPointerUp(new(1, _stickCentre, _stickCentre), true);
        if (h == 0f && v == 0f) return;
        Joystick.OnPointerDown(new(1, _stickCentre, _stickCentre));
        // Canvas y runs down the screen.
        var to = _stickCentre + new Vector2(h, -v) * Joystick.Radius;
        // With radius R, a tilt of (0.3, 0.4) drags to (300 + 0.3R, 900 - 0.4R): up the screen,
        // which is towards positive z in the level.
        Joystick.OnPointerDrag(new(1, to, _stickCentre));
    }

    /// <summary>
    /// The container goes first, since its services work with the effects scene and the store,
    /// which must outlast them.
    /// </summary>
    public void Dispose()
    {
        Container.Dispose();
        _effects.Dispose();
        _store.Dispose();
    }
}
