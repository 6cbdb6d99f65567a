using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Roomrise.Engine.Physics;

/// <summary>The shape of one overlap query: the box it searches and whether a grid entry's shape touches it.</summary>
internal interface IOverlapShape
{
    /// <summary>The query's box, widened by the grid's query margin.</summary>
    Bounds Bounds { get; }

    /// <summary>Whether nothing placed in this cell alone can touch the query.</summary>
    bool IsBeyondReach(int cellX, int cellZ);

    bool Touches(in GridEntry entry);
}

/// <summary>A ball: boxes along the world axes are judged on the entry's bounds by squared distance, other shapes exactly.</summary>
internal readonly struct SphereOverlap : IOverlapShape
{
    // What lies in one cell alone stays within a hair of it (the grid's placement shrink): farther than this past a
    // ball's radius across the floor plane, a cell holds nothing of its own that the ball touches.
    private const float CellSlack = 0.01f;

    private readonly WorldShape _query;
    private readonly Vector128<float> _center;
    private readonly float _reachSquared;
    private readonly float _cellReachSquared;

    public SphereOverlap(in WorldShape query)
    {
        _query = query;
        _center = query.Center.AsVector128Unsafe();
        var reach = query.Radius + ShapeContact.TouchTolerance;
        _reachSquared = reach * reach;
        _cellReachSquared = (query.Radius + CellSlack) * (query.Radius + CellSlack);
        Bounds = query.ComputeBounds().Expanded(SpatialGrid.QueryMargin);
    }

    public Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsBeyondReach(int cellX, int cellZ)
    {
        var center = _query.Center;
        var dx = MathF.Max(MathF.Max(cellX * SpatialGrid.CellSize - center.X, center.X - (cellX + 1) * SpatialGrid.CellSize), 0f);
        var dz = MathF.Max(MathF.Max(cellZ * SpatialGrid.CellSize - center.Z, center.Z - (cellZ + 1) * SpatialGrid.CellSize), 0f);
        return dx * dx + dz * dz > _cellReachSquared;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Touches(in GridEntry entry)
    {
        if (!entry.IsWorldAlignedBox) return ShapeOverlap.Exact(_query, entry);
        // How far the centre lies outside the box on each axis (none inside it); bounds are finite and ordered here.
        var below = entry.Bounds.Min.AsVector128Unsafe() - _center;
        var above = _center - entry.Bounds.Max.AsVector128Unsafe();
        var outside = Vector128.MaxNative(Vector128.MaxNative(below, above), Vector128<float>.Zero);
        return outside.AsVector3().LengthSquared() <= _reachSquared;
    }
}

/// <summary>Any other shape, judged exactly against each candidate's shape.</summary>
internal readonly struct ShapeOverlap(in WorldShape query) : IOverlapShape
{
    private readonly WorldShape _query = query;

    public Bounds Bounds { get; } = query.ComputeBounds().Expanded(SpatialGrid.QueryMargin);

    public bool IsBeyondReach(int cellX, int cellZ) => false;

    public bool Touches(in GridEntry entry) => Exact(_query, entry);

    // PERF: out of line, so the loops that call it stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool Exact(in WorldShape query, in GridEntry entry) => ShapeContact.Overlaps(query, entry.Collider.WorldShape);
}
