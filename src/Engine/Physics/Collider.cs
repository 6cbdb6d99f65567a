using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// A solid or trigger shape on a <see cref="GameObject"/>. It takes the layer of its object and follows its transform;
/// it belongs to the physics world while it is enabled and its object is active in the hierarchy. A collider on an
/// object with a <see cref="Rigidbody"/> (or below one) moves with that body; any other collider is static.
/// Physics messages reach components on the collider's object, and on the body's object when that is another one,
/// through <see cref="ITriggerEnterHandler"/>, <see cref="ICollisionEnterHandler"/> and their siblings.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = RequireFinite(value, nameof(Center));
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // The grid keeps a copy of the flag.
            ShapeChanged();
        }
    }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Whether the physics world holds this collider now (enabled and active in the hierarchy).</summary>
    public bool IsInPhysicsWorld => IsRegistered;

    /// <summary>The world-axis box around the shape at its current placement.</summary>
    public Bounds Bounds => IsRegistered ? SyncedBounds() : ComputeShape().ComputeBounds();

    internal PhysicsWorld? Physics { get; private set; }
    internal bool IsRegistered { get; set; }
    internal int Id { get; set; }
    /// <summary>Counts registrations, so a pair that outlives a collider's removal is not mistaken for a new one.</summary>
    internal int Generation { get; set; }
    internal int Slot { get; set; }
    internal WorldShape WorldShape;
    internal Bounds WorldBounds;
    internal GridPlacement Placement;
    internal int SyncedVersion { get; set; } = -1;
    internal bool IsShapeStale { get; set; } = true;
    internal bool IsQueuedForSync { get; set; }
    internal int QueryStamp { get; set; }
    /// <summary>The parent the attached body was looked up under; a new parent means looking again.</summary>
    internal Transform? ResolvedParent { get; set; }
    internal PhysicsHandlers Handlers { get; } = new();
    /// <summary>The list of this object's colliders in the world, which listens on the object's transform.</summary>
    internal ObjectColliders? Siblings { get; set; }

    /// <summary>The shape at the transform's current placement.</summary>
    internal WorldShape ComputeShape()
    {
        var transform = Transform;
        var matrix = transform.LocalToWorldMatrix;
        var scale = Vector3.Abs(transform.LossyScale);
        return BuildShape(Vector3.Transform(_center, matrix), transform.Rotation, scale);
    }

    private protected abstract WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    private protected void ShapeChanged()
    {
        IsShapeStale = true;
        if (IsRegistered) Physics!.QueueSync(this);
    }

    private protected static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");

    private protected static Vector3 RequireFinite(Vector3 value, string name) =>
        Finite.Is(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");

    private Bounds SyncedBounds()
    {
        Physics!.SyncQueued();
        return WorldBounds;
    }

    private protected sealed override void OnEngineEnable()
    {
        Physics = World.GetPhysicsWorld();
        Physics.Register(this);
    }

    private protected sealed override void OnEngineDisable() => Physics?.Unregister(this);
}
