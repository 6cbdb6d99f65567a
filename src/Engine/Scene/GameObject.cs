using System.Numerics;

namespace Roomrise.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a <see cref="Transform"/> and its components.
/// An object is active in the hierarchy when it and every ancestor are active; only then do its components run.
/// </summary>
public sealed class GameObject
{
    // PERF: an array grown from one slot rather than a list: most objects carry one component, and a level builds
    // thousands of them.
    private Component[] _components = [];
    private int _componentCount;
    // The routines its components started, so deactivating the object stops them without a search of the world's.
    // PERF: made with the first routine; most objects never start one, and deactivating them then reads no list.
    private List<Routine>? _routines;
    private bool _activeSelf;
    private int _layer;

    /// <summary>Creates an active object at the root of <paramref name="world"/>.</summary>
    public GameObject(World world, string name = "GameObject", bool active = true)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        _activeSelf = active;
        ActiveInHierarchy = active;
        world.AddRoot(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/>, keeping local values at zero.</summary>
    public GameObject(string name, Transform parent, bool active = true)
        : this(parent.GameObject.World, name, active)
    {
        Transform.SetParent(parent, worldPositionStays: false);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>The physics and rendering layer (0..31).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.ChangeListener?.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>False once a queued destruction has taken effect.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True between a destroy call and the end of the frame in which it takes effect.</summary>
    public bool IsDestroyQueued { get; internal set; }

    public ComponentView Components => new(this);

    internal int ComponentCount => _componentCount;

    internal Component ComponentAt(int index) =>
        (uint)index < (uint)_componentCount ? _components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller. On an active object it wakes at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component.GameObjectOrNull is not null) throw new InvalidOperationException($"{typeof(T).Name} is already attached to '{component.GameObject.Name}'.");
        component.Attach(this);
        if (_componentCount == _components.Length) Array.Resize(ref _components, Math.Max(1, _components.Length * 2));
        _components[_componentCount++] = component;
        if (ActiveInHierarchy) World.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            var c = _components[i];
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            var c = _components[i];
            if (c is T match && !c.IsDestroyed) results.Add(match);
        }
    }

    /// <summary>The first match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // PERF: by index; the children are handed out as an interface, whose enumerator would be boxed.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Queues this object and its descendants for destruction at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public override string ToString() => $"GameObject '{Name}'";

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RemoveComponent(Component component)
    {
        var index = Array.IndexOf(_components, component, 0, _componentCount);
        if (index < 0) return;
        _componentCount--;
        Array.Copy(_components, index + 1, _components, index, _componentCount - index);
        _components[_componentCount] = null!;
    }

    internal void MarkDead() => IsAlive = false;

    internal void TrackRoutine(Routine routine)
    {
        // Routines that ended on their own are dropped here, so the list stays as short as what still runs.
        _routines ??= [];
        _routines.RemoveAll(static r => !r.IsRunning);
        _routines.Add(routine);
    }

    /// <summary>Stops this object's routines, or only those <paramref name="owner"/> started; true if any was running.</summary>
    internal bool StopRoutines(Component? owner)
    {
        if (_routines is null) return false;
        var stopped = false;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning || (owner is not null && routine.Owner != owner)) continue;
            routine.Stop();
            stopped = true;
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        return stopped;
    }

    internal void RefreshActiveInHierarchy()
    {
        var shouldBeActive = _activeSelf && IsAlive && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (shouldBeActive == ActiveInHierarchy) return;
        ActiveInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            // Parents wake before children, in component order.
            for (var i = 0; i < _componentCount; i++) World.Lifecycle.Activate(_components[i]);
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
            for (var i = 0; i < _componentCount; i++) World.Lifecycle.Deactivate(_components[i]);
            World.Routines.StopAllOf(this);
        }
    }

    /// <summary>Creates an object at a world position and rotation under an optional parent.</summary>
    public static GameObject Create(World world, string name, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(world, name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
