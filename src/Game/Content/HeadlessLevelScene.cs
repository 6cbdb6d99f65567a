/*
 * Create builds a fresh world with its objects and a container that binds them, and returns the
 * finished scene. BuildLevel then hands a template to the level service and lets the host step
 * frames until the map generator reports the map complete. World, services and storage belong to
 * one scene and end with Dispose, so a caller creates it, builds in it and disposes it, as
 * LevelBuildWarmUp does.
 */
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// A scene that holds just what a level build needs (level service, element catalogue, navigation surface, family
/// looks, the level's collaborators), run by a headless host: the level designer's dump, the content check and tests
/// build real levels in it, frame by frame.
/// </summary>
public sealed class HeadlessLevelScene : IDisposable
{
    /// <summary>
    /// Bound in the container as the IKeyValueStore, so this scene's key-value data stays in
    /// memory. The scene owns it and disposes it.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    private HeadlessLevelScene(World world)
    {
        World = world;
        Host = new HeadlessHost(world);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// This and the properties set by Create start as null behind the null-forgiving mark. The
    /// constructor is private and Create fills them before returning, so callers outside never see
    /// them unset.
    /// </summary>
    public Container Container { get; private set; } = null!;
    public GameStorage Storage { get; private set; } = null!;
    public LevelService LevelService { get; private set; } = null!;
    public ElementTypeConverter ElementTypeConverter { get; private set; } = null!;
    public NavMeshBakeService NavMeshBakeService { get; private set; } = null!;
    public StandaloneLevelend Levelend { get; } = new();
    public RoomProgressCounter RoomProgress { get; } = new();
    public InfoPopUpLog PopUps { get; } = new();

    /// <summary>
    /// The seed goes straight to the World. A caller that wants a repeatable run passes one, as the
    /// warm-up does with 0.
    /// </summary>
    public static HeadlessLevelScene Create(IReadOnlyList<ElementTypeConverter.ElementData> elementsData, SquadViewStorageService squadViews, int portalIndex = 0, int? seed = null)
    {
        var scene = new HeadlessLevelScene(new World(seed));
        var root = new GameObject(scene.World, "Scene");
        scene.Storage = new GameObject("GameStorage", root.Transform).AddComponent<GameStorage>();
        scene.LevelService = new GameObject("LevelService", root.Transform).AddComponent<LevelService>();
        scene.LevelService.Assign([], null, new GameObject("Bullets", root.Transform).Transform, new GameObject("Items", root.Transform).Transform);
        scene.LevelService.LevelPortalIndex = portalIndex;
        scene.ElementTypeConverter = new GameObject("ElementTypeConverter", root.Transform).AddComponent<ElementTypeConverter>();
        scene.ElementTypeConverter.Assign(elementsData);
        var navMesh = new GameObject("NavMesh", root.Transform);
        scene.NavMeshBakeService = navMesh.AddComponent<NavMeshBakeService>();
        var surface = navMesh.AddComponent<NavMeshSurface>();
        surface.FloorLayers = LayerMask.Of(Constants.Layers.Squad);
        surface.WallLayers = LayerMask.Of(Constants.Layers.Wall);
        scene.NavMeshBakeService.Assign(surface);

        scene.Container = new ContainerBuilder()
            .BindInstance(scene.World)
            .BindInstance<IKeyValueStore>(scene._store)
            .BindInstance(scene.Storage)
            .BindInstance(scene.LevelService)
            .BindInstance(scene.ElementTypeConverter)
            .BindInstance(scene.NavMeshBakeService)
            .BindInstance(squadViews)
            .BindInstance(scene.Levelend)
            .BindInstance(scene.RoomProgress)
            .BindInstance(scene.PopUps)
            .Build();
        // Runs last, once the container with the key-value store has been built.
        scene.Storage.Load();
        return scene;
    }

    /// <summary>Builds <paramref name="template"/> through the level service and runs frames until its map is built.</summary>
    /// <exception cref="LevelContentException">The level's images fail their checks; nothing of it is built.</exception>
    public MapGenerator BuildLevel(ITemplate<Flow.Level> template, int maxFrames = 120)
    {
        // The order matters: the template must be set before Build, and CurrentLevel is read only
        // after Build has run.
        LevelService.SetDesignerLevel(template);
        LevelService.Build();
        var generator = LevelService.CurrentLevel!.MapGenerator;
        // Building spans several frames, so the generator is polled up to maxFrames. Running out
        // of frames throws InvalidOperationException, which keeps a half-built map from being
        // returned as finished.
        if (!Host.RunUntil(() => generator.IsGenerated, maxFrames))
            throw new InvalidOperationException($"The level was not built within {maxFrames} frames.");
        return generator;
    }

    public void Dispose()
    {
        // The container and the world go first, and the key-value store they were set up with goes
        // last.
        Container.Dispose();
        World.Dispose();
        Levelend.Dispose();
        _store.Dispose();
    }
}
