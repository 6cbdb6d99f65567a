using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// The colliders of one object that the physics world holds, in the order of the object's components: it listens on
/// the object's transform, so a move or a layer change queues just these colliders instead of looking through every
/// component of the object each time (a fighter's object carries many).
/// PERF: kept by the object's colliders while none of them is in the world, so a pooled object that comes back does
/// not make a new one.
/// </summary>
internal sealed class ObjectColliders(PhysicsWorld physics) : ISceneObjectListener
{
    private readonly List<Collider> _colliders = [];

    public PhysicsWorld Physics { get; } = physics;

    public int Count => _colliders.Count;

    /// <summary>Lists the object's colliders in the world again, after one of them came or went.</summary>
    public void Refresh(GameObject gameObject)
    {
        _colliders.Clear();
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsRegistered: true } collider) _colliders.Add(collider);
        }
    }

    void ISceneObjectListener.OnTransformChanged(Transform transform)
    {
        for (var i = 0; i < _colliders.Count; i++) Physics.QueueSync(_colliders[i]);
    }

    void ISceneObjectListener.OnLayerChanged(GameObject gameObject)
    {
        // The grid keeps a copy of each collider's layer.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            collider.IsShapeStale = true;
            Physics.QueueSync(collider);
        }
    }
}
