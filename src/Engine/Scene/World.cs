using R3;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Reactive;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Scene;

/// <summary>
/// The one scene: its objects, its clock, its random source and the frame loop that drives them.
/// <para>
/// One call to <see cref="Tick"/> is one frame: input → <c>Start</c> of components new since the last frame → fixed steps of
/// <see cref="GameClock.FixedDeltaTime"/> for the elapsed game time (<c>FixedUpdate</c>, then fixed-step systems such as
/// physics) → <c>Update</c>, R3 per-frame work, timers, routines, update systems (tweens) → <c>LateUpdate</c> and late
/// systems → queued destruction. The host draws after the tick.
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<GameObject> _roots = [];
    private readonly List<IWorldSystem> _systems = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IUpdateSystem> _updateSystems = [];
    private readonly List<ILateUpdateSystem> _lateSystems = [];
    private readonly List<object> _destroyQueue = [];
    private double _fixedTime;
    private bool _disposed;

    public World(int? seed = null)
    {
        Clock = new GameClock();
        Random = new GameRandom(seed);
        Failures = new FailureReporter();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Clock, Failures);
        FrameProvider = new LoopFrameProvider(Failures);
        TimeProvider = new ScaledTimeProvider(Failures);
        RealTimeProvider = new ScaledTimeProvider(Failures);
    }

    public GameClock Clock { get; }
    public GameRandom Random { get; }
    public FailureReporter Failures { get; }

    /// <summary>Where the lines logged during this world's frames go: its session's log, when it has one.</summary>
    public SessionLog? Log { get; set; }
    public RoutineScheduler Routines { get; }

    /// <summary>R3 frame source of this world; pass it to per-frame operators.</summary>
    public LoopFrameProvider FrameProvider { get; }

    /// <summary>R3 time source in scaled game seconds; pass it to Interval, Timer and Delay.</summary>
    public ScaledTimeProvider TimeProvider { get; }

    /// <summary>R3 time source in real seconds, for what must run while the game is paused.</summary>
    public ScaledTimeProvider RealTimeProvider { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Raised at the very start of each frame, before any component runs: the host feeds input here.</summary>
    public event Action? InputPhase;

    /// <summary>Raised once the frame's destruction has taken effect.</summary>
    public event Action? FrameEnded;

    internal Lifecycle Lifecycle { get; }

    internal ChildListPool ChildLists { get; } = new();

    public int RunningComponentCount => Lifecycle.RunningCount;

    /// <summary>Makes this world the default of R3's static frame and time sources (for a process that has one world).</summary>
    public void BecomeReactiveDefault()
    {
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
    }

    /// <summary>Adds an engine system; it runs in the phases of the interfaces it implements, in the order added.</summary>
    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        _systems.Add(system);
        if (system is IFixedStepSystem f) _fixedSystems.Add(f);
        if (system is IUpdateSystem u) _updateSystems.Add(u);
        if (system is ILateUpdateSystem l) _lateSystems.Add(l);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match) return match;
        }
        return null;
    }

    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem => GetSystem<T>() ?? AddSystem(create(this));

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds.</summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var log = SessionLog.Enter(Log);
        Clock.BeginFrame(unscaledDeltaSeconds);
        InputPhase?.Invoke();
        Lifecycle.RunStarts();
        RunFixedSteps();
        Lifecycle.RunUpdates();
        FrameProvider.Advance();
        TimeProvider.AdvanceTo(Clock.TimeAsDouble);
        RealTimeProvider.AdvanceTo(Clock.UnscaledTimeAsDouble);
        Routines.Tick();
        // By index: a system may be added while systems run (the physics world is created by its first query).
        for (var i = 0; i < _updateSystems.Count; i++) _updateSystems[i].Update(Clock);
        Lifecycle.RunLateUpdates();
        for (var i = 0; i < _lateSystems.Count; i++) _lateSystems[i].LateUpdate(Clock);
        ProcessDestroyQueue();
        FrameEnded?.Invoke();
    }

    /// <summary>Queues <paramref name="gameObject"/> and its descendants for destruction at the end of this frame.</summary>
    public void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || !gameObject.IsAlive || gameObject.IsDestroyQueued) return;
        gameObject.IsDestroyQueued = true;
        _destroyQueue.Add(gameObject);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        _destroyQueue.Add(component);
    }

    /// <summary>Destroys everything at once (used at teardown and between tests).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _roots.Clear();
        foreach (var system in _systems)
        {
            if (system is IDisposable d) d.Dispose();
        }
        _disposed = true;
    }

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject);

    internal int RootIndexOf(GameObject gameObject) => _roots.IndexOf(gameObject);

    internal void MoveRootToEnd(GameObject gameObject)
    {
        if (_roots[^1] == gameObject || !_roots.Remove(gameObject)) return;
        _roots.Add(gameObject);
    }

    internal void OnRootChanged(GameObject gameObject, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(gameObject)) _roots.Add(gameObject); }
        else _roots.RemoveLastMatch(gameObject);
    }

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        // Catch up with game time in whole steps; a paused clock takes none.
        while (_fixedTime + step <= Clock.TimeAsDouble + 1e-9)
        {
            _fixedTime += step;
            Clock.SetFixedTime(_fixedTime);
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                for (var i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].FixedStep(step);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destruction can queue more destruction (OnDestroy of a parent destroying something else): keep going.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject gameObject)
    {
        if (!gameObject.IsAlive) return;
        // Deactivate first so every running component gets OnDisable, children before parents.
        gameObject.MarkDead();
        gameObject.RefreshActiveInHierarchy();
        NotifyDestroying(gameObject);
        DestroyTree(gameObject);
        var parent = gameObject.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(gameObject.Transform);
        else _roots.RemoveLastMatch(gameObject);
    }

    private static void NotifyDestroying(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDestroyingHandler handler && !components[i].IsDestroyed) handler.OnDestroying();
        }
    }

    private void DestroyTree(GameObject gameObject)
    {
        gameObject.MarkDead();
        // PERF: by index; a level's end destroys thousands of objects, and the lists' interface enumerators would be boxed.
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++) Lifecycle.Destroy(components[i]);
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
        gameObject.Transform.ReleaseEmptyChildList();
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        Routines.StopAllOf(component);
        Lifecycle.Destroy(component);
        component.GameObjectOrNull?.RemoveComponent(component);
    }
}
