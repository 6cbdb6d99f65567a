using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>: the colliders and bodies that are in it now, their spatial grid, and the
/// fixed step (move bodies, resolve contacts, report contacts and triggers). Game code reaches it through
/// <c>world.Physics()</c>.
/// <para>
/// Colliders are re-placed lazily: a transform tells the world when it moves (an object when its layer changes), the
/// collider is queued, and every query and step first re-places the queued ones. So a query always sees colliders
/// where their transforms put them, on their current layers, even when they changed earlier in the same frame.
/// </para>
/// </summary>
internal sealed class PhysicsWorld : IFixedStepSystem
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _syncQueue = [];
    private readonly BodySolver _solver;
    private readonly ContactTracker _contacts;
    private int _nextColliderId;
    private int _stamp;

    public PhysicsWorld(World world)
    {
        World = world;
        _solver = new BodySolver(this);
        _contacts = new ContactTracker(this);
        Queries = new ColliderQueries(this);
    }

    public World World { get; }
    public SpatialGrid Grid { get; } = new();
    public ColliderQueries Queries { get; }
    public LayerCollisionMatrix LayerCollisions { get; } = new();
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>A fresh mark for walking grid candidates once each.</summary>
    public int NextStamp() => ++_stamp;

    public void FixedStep(float deltaTime)
    {
        SyncQueued();
        _solver.Step(deltaTime);
        SyncQueued();
        _contacts.Detect();
        _contacts.Dispatch();
    }

    public void Register(Collider collider)
    {
        if (collider.IsRegistered) return;
        if (collider.Id == 0) collider.Id = ++_nextColliderId;
        collider.Generation++;
        collider.IsRegistered = true;
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
        var siblings = SiblingsOf(collider);
        siblings.Refresh(collider.GameObject);
        collider.Transform.ChangeListener = siblings;
        Attach(collider, FindBody(collider.Transform));
        collider.IsShapeStale = true;
        Sync(collider);
    }

    public void Unregister(Collider collider)
    {
        if (!collider.IsRegistered) return;
        Grid.Remove(collider);
        Attach(collider, null);
        var last = _colliders[^1];
        _colliders[collider.Slot] = last;
        last.Slot = collider.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.IsRegistered = false;
        var siblings = SiblingsOf(collider);
        siblings.Refresh(collider.GameObject);
        if (siblings.Count == 0) collider.Transform.ChangeListener = null;
    }

    public void Register(Rigidbody body)
    {
        if (body.IsRegistered) return;
        body.IsRegistered = true;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        // Colliders at and below the body now move with it, unless a nearer body holds them.
        ReattachBelow(body.Transform);
    }

    public void Unregister(Rigidbody body)
    {
        if (!body.IsRegistered) return;
        body.IsRegistered = false;
        var last = _bodies[^1];
        _bodies[body.Slot] = last;
        last.Slot = body.Slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = body.Colliders[i];
            Attach(collider, FindBody(collider.Transform));
        }
    }

    public void QueueSync(Collider collider)
    {
        if (collider.IsQueuedForSync) return;
        collider.IsQueuedForSync = true;
        _syncQueue.Add(collider);
    }

    /// <summary>Re-places every collider whose transform or shape changed since it was last placed.</summary>
    public void SyncQueued()
    {
        // Index loop: syncing never queues more, but stay safe if it ever does.
        for (var i = 0; i < _syncQueue.Count; i++)
        {
            var collider = _syncQueue[i];
            collider.IsQueuedForSync = false;
            if (collider.IsRegistered) Sync(collider);
        }
        _syncQueue.Clear();
    }

    /// <summary>Recomputes the collider's world shape and grid cells if its transform or shape changed.</summary>
    public void Sync(Collider collider)
    {
        var transform = collider.Transform;
        if (transform.Version == collider.SyncedVersion && !collider.IsShapeStale) return;
        if (transform.Parent != collider.ResolvedParent) Attach(collider, FindBody(transform));
        collider.WorldShape = collider.ComputeShape();
        collider.WorldBounds = collider.WorldShape.ComputeBounds();
        collider.SyncedVersion = transform.Version;
        collider.IsShapeStale = false;
        Grid.Place(collider);
    }

    /// <summary>The list of the collider's object's colliders, shared by all of them: found on a sibling, or made.</summary>
    private ObjectColliders SiblingsOf(Collider collider)
    {
        if (collider.Siblings?.Physics == this) return collider.Siblings;
        ObjectColliders? found = null;
        var components = collider.GameObject.Components;
        for (var i = 0; i < components.Count && found is null; i++)
        {
            if (components[i] is Collider { Siblings: { } siblings } && siblings.Physics == this) found = siblings;
        }
        return collider.Siblings = found ?? new ObjectColliders(this);
    }

    private void Attach(Collider collider, Rigidbody? body)
    {
        collider.ResolvedParent = collider.Transform.Parent;
        var previous = collider.AttachedRigidbody;
        if (previous == body) return;
        previous?.Colliders.Remove(collider);
        collider.AttachedRigidbody = body;
        body?.Colliders.Add(collider);
        Grid.RefreshEntries(collider);
    }

    /// <summary>A body turned kinematic or dynamic: the grid's copies of its colliders say which.</summary>
    public void BodyKindChanged(Rigidbody body)
    {
        for (var i = 0; i < body.Colliders.Count; i++) Grid.RefreshEntries(body.Colliders[i]);
    }

    private static Rigidbody? FindBody(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsRegistered: true } body) return body;
            }
        }
        return null;
    }

    private void ReattachBelow(Transform transform)
    {
        var components = transform.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsRegistered: true } collider && collider.Physics == this) Attach(collider, FindBody(collider.Transform));
        }
        for (var i = 0; i < transform.ChildCount; i++) ReattachBelow(transform.GetChild(i));
    }
}
