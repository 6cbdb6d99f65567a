using System.Numerics;
using System.Runtime.CompilerServices;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Overlap and ray queries over the grid. Every query first re-places colliders that moved, so it sees the scene as
/// it is now. Bad input (not finite, negative sizes, zero directions, empty buffers) finds nothing instead of throwing.
/// PERF: no allocation, except the array returned by the queries that return every hit.
/// </summary>
internal sealed class ColliderQueries(PhysicsWorld physics)
{
    private readonly List<Collider> _all = [];

    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask, bool includeTriggers)
    {
        if (results.Length == 0 || !Finite.Is(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        return Overlap(WorldShape.Sphere(center, radius), results, mask, includeTriggers, null);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers)
    {
        if (!Finite.Is(center) || !float.IsFinite(radius) || radius < 0f) return [];
        return All(WorldShape.Sphere(center, radius), mask, includeTriggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, LayerMask mask, bool includeTriggers)
    {
        if (results.Length == 0 || !TryBox(center, halfExtents, rotation, out var box)) return 0;
        return Overlap(box, results, mask, includeTriggers, null);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask mask, bool includeTriggers)
    {
        if (!TryBox(center, halfExtents, rotation, out var box)) return [];
        return All(box, mask, includeTriggers);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool includeTriggers)
    {
        hit = default;
        if (!Finite.Is(origin) || !Finite.Is(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var length = direction.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) return false;
        direction /= length;
        physics.SyncQueued();

        var stamp = physics.NextStamp();
        var best = maxDistance;
        Collider? nearest = null;
        var normal = Vector3.Zero;

        foreach (var collider in physics.Grid.Oversized)
        {
            collider.QueryStamp = stamp;
            TryHit(collider, origin, direction, mask, includeTriggers, ref best, ref nearest, ref normal);
        }

        var walk = new GridRayWalk(physics.Grid, origin, direction, maxDistance);
        while (walk.Next(out var cellX, out var cellZ, out var leaveDistance))
        {
            foreach (ref readonly var entry in physics.Grid.EntriesAt(cellX, cellZ, mask.Bits))
            {
                var collider = entry.Collider;
                if (!entry.IsSingleCell)
                {
                    if (collider.QueryStamp == stamp) continue;
                    collider.QueryStamp = stamp;
                }
                TryHit(collider, origin, direction, mask, includeTriggers, ref best, ref nearest, ref normal);
            }
            // Nothing in a later cell can be nearer than a hit found before this cell ends.
            if (nearest is not null && best <= leaveDistance) break;
        }

        if (nearest is null) return false;
        hit = new RaycastHit(nearest, origin + direction * best, normal, best);
        return true;
    }

    private static void TryHit(Collider collider, Vector3 origin, Vector3 direction, LayerMask mask, bool includeTriggers,
        ref float best, ref Collider? nearest, ref Vector3 normal)
    {
        if (!Accepts(collider, mask, includeTriggers)) return;
        if (!ShapeRaycast.Cast(collider.WorldShape, origin, direction, best, out var distance, out var n)) return;
        if (nearest is not null && distance >= best) return;
        best = distance;
        nearest = collider;
        normal = n;
    }

    private int Overlap(in WorldShape query, Span<Collider> results, LayerMask mask, bool includeTriggers, List<Collider>? all)
    {
        physics.SyncQueued();
        var bounds = query.ComputeBounds().Expanded(SpatialGrid.QueryMargin);
        var stamp = physics.NextStamp();
        var grid = physics.Grid;
        var count = 0;
        var filter = new QueryFilter(query, mask, includeTriggers);
        foreach (var collider in grid.Oversized)
        {
            if (!collider.WorldBounds.Intersects(bounds)) continue;
            collider.QueryStamp = stamp;
            if (Take(new GridEntry(collider), query, filter, results, all, ref count)) return count;
        }
        // PERF: the hottest loop of the game: cells scanned in place, entries judged on their copied data first.
        grid.Range(bounds, out var minX, out var minZ, out var maxX, out var maxZ);
        var layers = mask.Bits;
        for (var z = minZ; z <= maxZ; z++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                foreach (ref readonly var entry in grid.EntriesAt(x, z, layers))
                {
                    if ((entry.LayerBit & layers) == 0 || !entry.Bounds.Intersects(bounds)) continue;
                    if (!entry.IsSingleCell)
                    {
                        if (entry.Collider.QueryStamp == stamp) continue;
                        entry.Collider.QueryStamp = stamp;
                    }
                    if (Take(entry, query, filter, results, all, ref count)) return count;
                }
            }
        }
        return count;
    }

    /// <summary>Adds the entry's collider when it passes the filters and touches the query; true when the buffer is full.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Take(in GridEntry entry, in WorldShape query, in QueryFilter filter, Span<Collider> results, List<Collider>? all, ref int count)
    {
        if ((entry.IsTrigger && !filter.IncludeTriggers) || (entry.LayerBit & filter.Mask.Bits) == 0) return false;
        // A sphere against a box along the world axes needs only the box's bounds, already in the entry.
        bool touches;
        if (entry.IsWorldAlignedBox && filter.IsSphere)
        {
            var outside = filter.Center - Vector3.Clamp(filter.Center, entry.Bounds.Min, entry.Bounds.Max);
            touches = outside.LengthSquared() <= filter.ReachSquared;
        }
        else
        {
            touches = ShapeContact.Overlaps(query, entry.Collider.WorldShape);
        }
        if (!touches) return false;
        if (all is not null)
        {
            all.Add(entry.Collider);
            return false;
        }
        results[count++] = entry.Collider;
        return count == results.Length;
    }

    private Collider[] All(in WorldShape query, LayerMask mask, bool includeTriggers)
    {
        _all.Clear();
        Overlap(query, default, mask, includeTriggers, _all);
        var found = _all.Count == 0 ? [] : _all.ToArray();
        _all.Clear();
        return found;
    }

    /// <summary>What every candidate of one query is judged by, worked out once per query.</summary>
    private readonly struct QueryFilter(in WorldShape query, LayerMask mask, bool includeTriggers)
    {
        public readonly LayerMask Mask = mask;
        public readonly bool IncludeTriggers = includeTriggers;
        public readonly bool IsSphere = query.Kind == ShapeKind.Sphere;
        public readonly Vector3 Center = query.Center;
        public readonly float ReachSquared = (query.Radius + ShapeContact.TouchTolerance) * (query.Radius + ShapeContact.TouchTolerance);
    }

    private static bool Accepts(Collider collider, LayerMask mask, bool includeTriggers) =>
        (includeTriggers || !collider.IsTrigger) && mask.Contains(collider.GameObject.Layer);

    private static bool TryBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, out WorldShape box)
    {
        box = default;
        if (!Finite.Is(center) || !Finite.Is(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f) return false;
        var length = rotation.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) return false;
        box = WorldShape.Box(center, rotation * (1f / length), halfExtents);
        return true;
    }
}
