using System.Text.Json;
using R3;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Input;
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Time;
using Roomrise.Engine.Ui;
using Roomrise.Content;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Settings;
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
    private readonly IDisposable _settingsApplied;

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

    public MainStateMachine MainStateMachine => Container.Resolve<MainStateMachine>();
    public GameStorage Storage => Container.Resolve<GameStorage>();
    public MainCanvas Canvas => Container.Resolve<MainCanvas>();
    public GameSettings Settings => Container.Resolve<GameSettings>();
    public PausePanel PausePanel => Root.GetComponentInChildren<PausePanel>(includeInactive: true)!;
    public Toast Toast => Root.GetComponentInChildren<Toast>(includeInactive: true)!;

    public static GameScene Create(World world, GameSceneSettings settings)
    {
        var root = new GameObject(world, "GameScene", active: false);
        var storage = Service<GameStorage>(root, "GameStorage");
        var levelService = Service<LevelService>(root, "LevelService");
        var canvas = BuildCanvas(root);
        var cameraService = Service<CameraService>(root, "CameraRig");
        BuildCameraAndLight(world, cameraService, settings.Haptics);
        var playerHQService = Service<PlayerHQService>(root, "PlayerHQ");
        var tutorialService = Service<TutorialService>(root, "Tutorial");
        var elementTypeConverter = new GameObject("ElementTypeConverter", root.Transform).AddComponent(new ElementTypeConverter([]));
        var navMeshBakeService = Service<NavMeshBakeService>(root, "NavMesh");
        var weaponAimingViewService = Service<WeaponAimingViewService>(root, "WeaponAimingView");
        var vfxPlayService = Service<VFXPlayService>(root, "VFX");
        vfxPlayService.EffectTemplates = EffectsFile.Load(settings.ContentRoot).CreateTemplates();
        vfxPlayService.EffectsPool = new GameObject("EffectsPool", root.Transform).Transform;
        var cashFlowDisplayService = Service<CashFlowDisplayService>(root, "CashFlow");
        var itemDropService = Service<ItemDropService>(root, "ItemDrop");
        Service<Soundtrack>(root, "Soundtrack");
        Service<SoundEffects>(root, "SoundEffects");

        var installers = new GameObject("Installers", root.Transform);
        var mainInstaller = installers.AddComponent<MainInstaller>();
        mainInstaller.Assign(storage, levelService, canvas, cameraService, playerHQService, tutorialService, elementTypeConverter,
            navMeshBakeService, weaponAimingViewService, vfxPlayService, cashFlowDisplayService, itemDropService);
        var configInstaller = installers.AddComponent<ConfigAssetInstallers>();
        foreach (var asset in LoadConfigAssets(settings.ContentRoot)) configInstaller.Add(asset);

        var gameSettings = new GameSettings(settings.Store);
        var builder = new ContainerBuilder()
            .BindInstance(world)
            .BindInstance(world.Clock)
            .BindInstance(world.Random)
            .BindInstance<IKeyValueStore>(settings.Store)
            .BindInstance<IAnalyticsSink>(settings.Analytics)
            .BindInstance<IHapticDevice>(settings.Haptics)
            .BindInstance<ISoundPlayer>(settings.Sound)
            .BindInstance(gameSettings)
            .InjectTreeOnBuild(root);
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

    public void Dispose()
    {
        _settingsApplied.Dispose();
        Container.Dispose();
    }

    private static T Service<T>(GameObject root, string name) where T : Component, new() =>
        new GameObject(name, root.Transform).AddComponent<T>();

    private static void BuildCameraAndLight(World world, CameraService rig, IHapticDevice haptics)
    {
        var camera = new GameObject("MainCamera", rig.Transform).AddComponent<Camera>();
        if (haptics is CameraShakeHapticDevice shaking) camera.GameObject.AddComponent<CameraShakeOffset>().Shake = shaking.Shake;
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        CanvasSystem.Of(world).MainCamera = new CameraProjection(camera);
        var sun = new GameObject("Sun", rig.GameObject.Transform.Parent!).AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
    }

    private static MainCanvas BuildCanvas(GameObject root)
    {
        var canvasObject = new GameObject("Canvas", root.Transform);
        var screen = canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.AddComponent<MainCanvas>();
        canvas.Assign(
            Service<GameStatUI>(canvasObject, "GameStat"),
            Service<GameBarsUIService>(canvasObject, "GameBars"),
            Service<ResultScreenUI>(canvasObject, "Result"),
            Service<PopUpUIService>(canvasObject, "PopUps"),
            Joystick.Create(screen.RectTransform),
            Service<WeaponSwitchingUIService>(canvasObject, "WeaponSwitching"));
        // Last, so they draw over everything else on the canvas (a note shows over the pause panel too).
        canvasObject.AddComponent<PausePanel>().Build(screen.RectTransform);
        canvasObject.AddComponent<Toast>().Build(screen.RectTransform);
        return canvas;
    }

    private static IEnumerable<object> LoadConfigAssets(string contentRoot)
    {
        var config = Path.Combine(contentRoot, "config");
        yield return new LevelsRewardConfig(ReadJson<RewardTable>(Path.Combine(config, "levels-reward.json")).Levels);
    }

    private static T ReadJson<T>(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                ?? throw new InvalidDataException($"{path}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    private sealed record RewardTable(IReadOnlyList<LevelsRewardConfig.Reward> Levels);
}
