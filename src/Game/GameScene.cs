/*
 * Assembles the game as one object tree and one container. Create builds the services under an
 * inactive root, loads the content and hands it to them, then collects the bindings and builds the
 * container. Only after that does it wake the tree, initialise the bindings and apply the player's
 * settings. The private helpers each build one branch of the tree or load the configuration
 * records. The finished object gives access to the services and ends the settings subscriptions
 * and the container when disposed.
 */
using System.Numerics;
using System.Text.Json;
using R3;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Input;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Time;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Settings;
using Roomrise.Sound;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise;

/// <summary>
/// The one scene of the game, laid out as a designer would in an editor: the scene services with their references,
/// the camera rig, the canvas and the installers. <see cref="Create"/> builds it, binds everything and starts the
/// main loop.
/// </summary>
public sealed class GameScene : IDisposable
{
    /// <summary>
    /// Holds the links that carry key and volume changes to the input and the sound; Dispose ends
    /// them.
    /// </summary>
    private readonly IDisposable _settingsApplied;

    /// <summary>
    /// Private, so an instance comes only from Create, after the tree is awake and the bindings are
    /// initialised.
    /// </summary>
    private GameScene(World world, GameObject root, Container container, IDisposable settingsApplied)
    {
        World = world;
        Root = root;
        Container = container;
        _settingsApplied = settingsApplied;
    }

    public World World { get; }
    public GameObject Root { get; }
    public Container Container { get; }

    /// <summary>
    /// This and the next three properties ask the container at every access and keep no copy here.
    /// </summary>
    public MainStateMachine MainStateMachine => Container.Resolve<MainStateMachine>();
    public GameStorage Storage => Container.Resolve<GameStorage>();
    public MainCanvas Canvas => Container.Resolve<MainCanvas>();
    public GameSettings Settings => Container.Resolve<GameSettings>();
    /// <summary>
    /// Found by searching the tree, inactive objects included, so a hidden panel is found too. The
    /// result is taken as non-null because BuildCanvas adds one PausePanel and one Toast.
    /// </summary>
    public PausePanel PausePanel => Root.GetComponentInChildren<PausePanel>(includeInactive: true)!;
    public Toast Toast => Root.GetComponentInChildren<Toast>(includeInactive: true)!;

    public static GameScene Create(World world, GameSceneSettings settings)
    {
        // The root starts inactive so that components added below it stay asleep while their
        // references are still being assigned.
        var root = new GameObject(world, "GameScene", active: false);
        Bullet.SetupLayerCollisions(world.Physics().LayerCollisions);
        var storage = Service<GameStorage>(root, "GameStorage");
        var levelService = Service<LevelService>(root, "LevelService");
        var ui = UiConfig.Load(settings.ContentRoot);
        // The canvas comes before the camera, which is fitted around its panels, and before the
        // headquarters room, which takes the rectangle of its bars.
        var canvas = BuildCanvas(root, ui);
        var cameraService = Service<CameraService>(root, "CameraRig");
        // Where the rig rests until it has a player to follow: the headquarters framing over the world's origin.
        cameraService.Transform.SetPositionAndRotation(cameraService.CurrentOffset, Quaternion.Euler(cameraService.CurrentEuler));
        BuildCameraAndLight(world, cameraService, settings.Haptics, canvas.Panels);
        var playerHQService = Service<PlayerHQService>(root, "PlayerHQ");
        var tutorialService = Service<TutorialService>(root, "Tutorial");
        var levelContent = LevelContent.Load(settings.ContentRoot);
        levelService.Assign(levelContent.LoadFamilies(), levelContent.LoadTutorial(),
            new GameObject("BulletsPool", root.Transform).Transform, new GameObject("ItemsPool", root.Transform).Transform);
        // Weapons and effects are loaded first because the item content is built from the weapon
        // content and the effect mounts.
        var weaponContent = WeaponContent.Load(settings.ContentRoot);
        var effects = EffectsFile.Load(settings.ContentRoot);
        var itemContent = ItemContent.Load(settings.ContentRoot, weaponContent, effects.Mounts);
        var elementTypeConverter = Service<ElementTypeConverter>(root, "ElementTypeConverter");
        // Records listed first win: the fighters' and items' own templates go before the level's bare ones.
        elementTypeConverter.Assign([new([Element.Type.Player], new PlayerTemplate()), .. EnemyTemplates.Load(settings.ContentRoot),
            .. itemContent.CreateElementsData(), .. levelContent.CreateElementsData()]);
        var navMeshBakeService = BuildNavMesh(root);
        var weaponAimingViewService = Service<WeaponAimingViewService>(root, "WeaponAimingView").BuildViews();
        var vfxPlayService = Service<VFXPlayService>(root, "VFX");
        // VFXPlayService looks a template up by the number of its kind, so the order of this list
        // matters: HealOnce, with value 4, plays the fifth entry. A kind whose entry is null or
        // past the end plays nothing.
        vfxPlayService.EffectTemplates = effects.CreateTemplates();
        vfxPlayService.EffectsPool = new GameObject("EffectsPool", root.Transform).Transform;
        var cashFlowDisplayService = Service<CashFlowDisplayService>(root, "CashFlow");
        var itemDropService = Service<ItemDropService>(root, "ItemDrop");
        itemDropService.DollarPackTemplate = itemContent.Template(Element.Type.ItemDollarPack01);
        // No reference to these two is kept. They belong to the tree under the root, which is
        // registered for injection below; SoundEffects takes its player, level end service and
        // wallet through Construct.
        Service<Soundtrack>(root, "Soundtrack");
        Service<SoundEffects>(root, "SoundEffects");

        var installers = new GameObject("Installers", root.Transform);
        var mainInstaller = installers.AddComponent<MainInstaller>();
        // The installer receives the very instances built above, so what it binds and what sits in
        // the tree are the same objects. It must have them before InstallBindings runs.
        mainInstaller.Assign(storage, levelService, canvas, cameraService, playerHQService, tutorialService, elementTypeConverter,
            navMeshBakeService, weaponAimingViewService, vfxPlayService, cashFlowDisplayService, itemDropService);
        var configInstaller = installers.AddComponent<ConfigAssetInstallers>();
        // Every configuration record, the squad views and the headquarters assets included, has to
        // be added before configInstaller.InstallBindings is called.
        foreach (var asset in LoadConfigAssets(settings.ContentRoot)) configInstaller.Add(asset);
        configInstaller.Add(levelContent.SquadViews);
        var headquarters = HeadquartersContent.Load(settings.ContentRoot);
        foreach (var asset in headquarters.ConfigAssets) configInstaller.Add(asset);
        // Built after the item and level content because it needs the item templates, the portal
        // looks and the names of the level families. Its spawn point, main room, tutorial portal
        // and arrow are then passed on to the two services made earlier.
        var hqRoom = HeadquartersRoomBuilder.Build(root.Transform, headquarters, itemContent.Template, levelContent.PortalLooks,
            [.. levelContent.Levels.Families.Select(f => f.Name)], canvas.GameBars.GetComponent<RectTransform>()!, new PracticeDummyTemplate());
        playerHQService.Assign(hqRoom.SpawnPoint, new PlayerTemplate(), hqRoom.MainRoom);
        tutorialService.Assign(hqRoom.PortalOf(headquarters.RoomConfig.TutorialFirstPortal), hqRoom.Arrow);

        // Made by hand because Create itself needs it after the build to apply keys and volumes.
        // The same instance is bound, so a change made through the container's settings reaches
        // those links.
        var gameSettings = new GameSettings(settings.Store);
        // A binding with an explicit type argument is registered under that interface, such as the
        // store under IKeyValueStore. Without one, the compile-time type of the argument is used,
        // so changing a variable's declared type changes what can be resolved.
        var builder = new ContainerBuilder()
            .BindInstance(world)
            .BindInstance(world.Clock)
            .BindInstance(world.Random)
            .BindInstance<IKeyValueStore>(settings.Store)
            .BindInstance<IAnalyticsSink>(settings.Analytics)
            .BindInstance<IHapticDevice>(settings.Haptics)
            .BindInstance<ISoundPlayer>(settings.Sound)
            .BindInstance(gameSettings)
            // The bars and pop-ups also serve the level through their small interfaces; a component takes the one
            // service of the canvas it uses.
            .BindInstance(canvas.GameBars)
            .BindInstance(canvas.PopUpService)
            .BindInstance(canvas.Joystick)
            .BindInstance(canvas.WeaponSwitchingService)
            .BindInstance(canvas.Result)
            .BindInstance(weaponContent.CreateStorage(itemContent.WeaponItemTemplates, effects.Mounts))
            // Items reach the bars and the weapon panel through their own small interfaces.
            .BindInstance<IProgressBars>(new HudProgressBars(canvas.GameBars))
            .BindInstance<IWeaponItemSwitching>(new HudWeaponSwitching(canvas.WeaponSwitchingService))
            .InjectTreeOnBuild(root);
        // Both installers add to the same builder, so they have to run before Build.
        mainInstaller.InstallBindings(builder);
        configInstaller.InstallBindings(builder);

        // Inject the whole scene while it is inactive, wake it, then start the loop: every Awake sees its collaborators.
        var container = builder.Build(initialize: false);
        root.SetActive(true);
        container.InitializeBindings();
        // The player's keys and volumes reach the input and the sound at once, and after every change.
        var settingsApplied = Disposable.Combine(
            gameSettings.Keys.ApplyTo(InputState.Of(world).Bindings),
            gameSettings.ApplyVolumesTo(settings.Sound));
        return new GameScene(world, root, container, settingsApplied);
    }

    /// <summary>
    /// The settings links end first, so a late change of a key or volume is no longer passed on
    /// while the container is being taken down.
    /// </summary>
    public void Dispose()
    {
        _settingsApplied.Dispose();
        Container.Dispose();
    }

    /// <summary>
    /// Gives each service a child object of its own directly under the root and returns the
    /// component, so the caller can go on to configure it. The component needs a parameterless
    /// constructor; its collaborators come later.
    /// </summary>
    private static T Service<T>(GameObject root, string name) where T : Component, new() =>
        new GameObject(name, root.Transform).AddComponent<T>();

    /// <summary>
    /// The surface and its bake service share one object. The floor and wall layers are set before
    /// Assign, so the service receives a surface that is already configured.
    /// </summary>
    private static NavMeshBakeService BuildNavMesh(GameObject root)
    {
        var navMesh = new GameObject("NavMesh", root.Transform);
        var surface = navMesh.AddComponent<NavMeshSurface>();
        surface.FloorLayers = LayerMask.Of(Constants.Layers.Squad);
        surface.WallLayers = LayerMask.Of(Constants.Layers.Wall);
        var service = navMesh.AddComponent<NavMeshBakeService>();
        service.Assign(surface);
        return service;
    }

    /// <summary>
    /// Expects a rig that already has a parent, as Service guarantees, because the sun is placed
    /// beside it.
    /// </summary>
    private static void BuildCameraAndLight(World world, CameraService rig, IHapticDevice haptics, IScreenPanels hudPanels)
    {
        var camera = new GameObject("MainCamera", rig.Transform).AddComponent<Camera>();
        // Only a device that shakes the camera adds this component. It shares the device's own
        // Shake object, which is how a pulse played on the device can reach the camera.
        if (haptics is CameraShakeHapticDevice shaking) camera.GameObject.AddComponent<CameraShakeOffset>().Shake = shaking.Shake;
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        // The headquarters framing keeps the hall clear of the counters and the weapon buttons.
        camera.GameObject.AddComponent<CameraConstantWidth>().ClearOf = hudPanels;
        CanvasSystem.Of(world).MainCamera = new CameraProjection(camera);
        // The sun hangs under the rig's parent and not under the rig, so the light keeps its
        // direction when the rig moves or turns.
        var sun = new GameObject("Sun", rig.GameObject.Transform.Parent!).AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
    }

    private static MainCanvas BuildCanvas(GameObject root, UiConfig ui)
    {
        var canvasObject = new GameObject("Canvas", root.Transform);
        var screen = canvasObject.AddComponent<Canvas>();
        var canvas = HudLayout.Build(screen, ui);
        // Last, so they draw over everything else on the canvas (a note shows over the pause panel too).
        canvasObject.AddComponent<PausePanel>().Build(screen.RectTransform);
        canvasObject.AddComponent<Toast>().Build(screen.RectTransform);
        return canvas;
    }

    /// <summary>
    /// An iterator: each record is loaded only when the caller's loop asks for it, so a load that
    /// throws does so inside that loop, after the earlier records have been added. The records are
    /// returned as plain objects because they are of different types.
    /// </summary>
    private static IEnumerable<object> LoadConfigAssets(string contentRoot)
    {
        yield return LevelsRewardConfig.Load(contentRoot);
        yield return PlayerBaseConfig.Load(contentRoot);
        yield return InfoPrazesConfig.Load(contentRoot);
        yield return StorageEnemyConfigs.Load(contentRoot);
    }
}
