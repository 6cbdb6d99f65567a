using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// The game's view of a world's physics: overlap and ray queries by layer mask, gravity and the layer collision
/// matrix. Get it with <c>world.Physics()</c>; it is a small handle, cheap to keep.
/// <para>
/// Queries see every collider that is enabled and active in the hierarchy at its current transform, including ones
/// created, moved or activated earlier in the same frame. Shapes count, not centres: touching is overlapping.
/// Triggers are included unless <c>includeTriggers</c> is false. Bad input (NaN or infinite values, negative sizes,
/// a zero direction, an empty buffer) finds nothing. Buffer queries fill the buffer from its start and return how
/// many they wrote; entries after that are left as they were.
/// </para>
/// </summary>
public readonly struct Physics
{
    private readonly PhysicsWorld _world;

    internal Physics(PhysicsWorld world) => _world = world;

    /// <summary>Acceleration of every dynamic body that uses gravity; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = Finite.Is(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
    }

    /// <summary>Which layers push, touch and trigger each other in the fixed step.</summary>
    public LayerCollisionMatrix LayerCollisions => _world.LayerCollisions;

    /// <summary>Colliders on the <paramref name="mask"/> layers that a ball touches, written into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.OverlapSphere(center, radius, results, mask, includeTriggers);

    /// <summary>Every collider on the <paramref name="mask"/> layers that a ball touches.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.OverlapSphere(center, radius, mask, includeTriggers);

    /// <summary>Colliders that a box aligned with the world axes touches, written into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.OverlapBox(center, halfExtents, Quaternion.Identity, results, mask, includeTriggers);

    /// <summary>Colliders that a turned box touches, written into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.OverlapBox(center, halfExtents, rotation, results, mask, includeTriggers);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.OverlapBox(center, halfExtents, Quaternion.Identity, mask, includeTriggers);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.OverlapBox(center, halfExtents, rotation, mask, includeTriggers);

    /// <summary>
    /// The nearest collider on the <paramref name="mask"/> layers along the ray within <paramref name="maxDistance"/>
    /// (infinity for no limit). A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, includeTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool includeTriggers = true) =>
        _world.Queries.Raycast(origin, direction, out hit, maxDistance, mask, includeTriggers);
}

public static class PhysicsWorldExtensions
{
    extension(World world)
    {
        /// <summary>This world's physics: queries, gravity and the layer collision matrix.</summary>
        public Physics Physics() => new(world.GetPhysicsWorld());

        internal PhysicsWorld GetPhysicsWorld() => world.GetOrAddSystem(static w => new PhysicsWorld(w));
    }
}
