using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Overlap and ray queries over the grid. Every query first re-places colliders that moved, so it sees the scene as
/// it is now. Bad input (not finite, negative sizes, zero directions, empty buffers) finds nothing instead of throwing.
/// PERF: no allocation, except the array returned by the queries that return every hit.
/// </summary>
internal sealed class ColliderQueries(PhysicsWorld physics)
{
    // The buffer of the queries that return every hit: it doubles whenever a query fills it, and the query runs again.
    private Collider[] _all = new Collider[64];

    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask, bool includeTriggers)
    {
        if (results.Length == 0 || !Finite.Is(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        return Overlap(WorldShape.Sphere(center, radius), results, mask, includeTriggers);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers)
    {
        if (!Finite.Is(center) || !float.IsFinite(radius) || radius < 0f) return [];
        return All(WorldShape.Sphere(center, radius), mask, includeTriggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, LayerMask mask, bool includeTriggers)
    {
        if (results.Length == 0 || !TryBox(center, halfExtents, rotation, out var box)) return 0;
        return Overlap(box, results, mask, includeTriggers);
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

    private int Overlap(in WorldShape query, Span<Collider> results, LayerMask mask, bool includeTriggers) =>
        query.Kind == ShapeKind.Sphere
            ? Overlap(new SphereOverlap(query), results, mask, includeTriggers)
            : Overlap(new ShapeOverlap(query), results, mask, includeTriggers);

    // PERF: kept out of its callers, so that the JIT's inlining budget goes to the calls inside its loop, and made once
    // for each kind of query, so a ball's loop carries nothing of the other shapes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Overlap<TShape>(TShape shape, Span<Collider> results, LayerMask mask, bool includeTriggers)
        where TShape : struct, IOverlapShape
    {
        physics.SyncQueued();
        var bounds = shape.Bounds;
        var grid = physics.Grid;
        var count = 0;
        var layers = mask.Bits;
        foreach (ref readonly var entry in grid.OversizedEntries)
        {
            if (!entry.Bounds.Intersects(bounds) || (entry.LayerBit & layers) == 0) continue;
            if ((entry.IsTrigger && !includeTriggers) || !shape.Touches(entry)) continue;
            results[count++] = entry.Collider;
            if (count == results.Length) return count;
        }
        // PERF: the hottest loop of the game: cells scanned in place, entries judged on their copied data first. A
        // collider in several cells is judged in the first of them that the search meets, found from its cell corner,
        // so nothing needs marking; a cell wholly on the wanted layers skips the layer test, and a cell out of a
        // ball's reach only holds candidates that reach into a nearer cell too.
        var low = bounds.Min.AsVector128Unsafe();
        var high = bounds.Max.AsVector128Unsafe();
        grid.Range(bounds, out var rangeMinX, out var rangeMinZ, out var rangeMaxX, out var rangeMaxZ);
        // Copies the JIT can keep in registers: the out variables live in memory.
        int minX = rangeMinX, minZ = rangeMinZ, maxX = rangeMaxX, maxZ = rangeMaxZ;
        for (var z = minZ; z <= maxZ; z++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var entries = grid.EntriesAt(x, z, layers, out var allOnLayers);
                if (entries.IsEmpty) continue;
                var beyondReach = shape.IsBeyondReach(x, z);
                foreach (ref readonly var entry in entries)
                {
                    if (beyondReach && entry.IsSingleCell) continue;
                    if (!allOnLayers && (entry.LayerBit & layers) == 0) continue;
                    var meets = Vector128.LessThanOrEqual(entry.Bounds.Min.AsVector128Unsafe(), high)
                        & Vector128.GreaterThanOrEqual(entry.Bounds.Max.AsVector128Unsafe(), low);
                    if ((meets.ExtractMostSignificantBits() & 0b111) != 0b111) continue;
                    if (x != Math.Max(entry.MinCellX, minX) || z != Math.Max(entry.MinCellZ, minZ)) continue;
                    if ((entry.IsTrigger && !includeTriggers) || !shape.Touches(entry)) continue;
                    results[count++] = entry.Collider;
                    if (count == results.Length) return count;
                }
            }
        }
        return count;
    }

    private Collider[] All(in WorldShape query, LayerMask mask, bool includeTriggers)
    {
        var count = Overlap(query, _all, mask, includeTriggers);
        while (count == _all.Length)
        {
            _all = new Collider[_all.Length * 2];
            count = Overlap(query, _all, mask, includeTriggers);
        }
        var found = count == 0 ? [] : _all.AsSpan(0, count).ToArray();
        Array.Clear(_all, 0, count);
        return found;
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
