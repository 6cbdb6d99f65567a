using System.Collections;

namespace Roomrise.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
/// <para>
/// Lifecycle, in order: <c>Construct</c> (injection, when the object comes from a template), <see cref="Awake"/> the first time the
/// object is active in the hierarchy, <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once on the
/// next frame before its first <see cref="Update"/>, then every frame <see cref="FixedUpdate"/> (per fixed step),
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when deactivated or disabled, and
/// <see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed, if it had woken.
/// </para>
/// Physics messages come through the handler interfaces of the physics folder, which builds on the scene.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>Whether this component runs while its object is active. Toggling it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true })
            {
                if (value) World.Lifecycle.Activate(this);
                else World.Lifecycle.Deactivate(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _gameObject is { IsAlive: true } && !IsDestroyed;

    internal GameObject? GameObjectOrNull => _gameObject;
    internal bool IsDestroyed { get; set; }
    internal bool HasAwoken { get; set; }
    internal bool HasStarted { get; set; }
    internal bool IsRunning { get; set; }
    internal bool StartQueued { get; set; }
    internal ComponentCallbacks Callbacks { get; private set; }

    // The component's place in each of the loop's per-frame lists, so leaving them needs no search.
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs the routine's first pass now, then resumes it each frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    /// <summary>Queues this component's removal at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Engine components register themselves (with physics, the renderer) here, before the public callback.</summary>
    private protected virtual void OnEngineEnable() { }
    private protected virtual void OnEngineDisable() { }

    internal void Attach(GameObject gameObject)
    {
        _gameObject = gameObject;
        Callbacks = ComponentCallbacks.Of(GetType());
    }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() { OnEngineEnable(); OnEnable(); }
    internal void InvokeOnDisable() { OnEngineDisable(); OnDisable(); }
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDestroy() => OnDestroy();

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on '{_gameObject.Name}'";
}
