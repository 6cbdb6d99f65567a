namespace Roomrise.Autoplay;

/// <summary>
/// Shortest walks over the remembered map: A* on squares, with diagonal steps where both square routes around the
/// corner are open, so the walk never grazes a wall end. Squares marked as hazards cost extra, so a walk passes a
/// danger only when there is no other way.
/// </summary>
public sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    /// <summary>What a step onto a hazard square costs on top of its length.</summary>
    public const float HazardCost = 12f;

    // PERF: the searches run often while the bot plays; the collections are kept and cleared, not made anew.
    private readonly Dictionary<Cell, float> _cost = [];
    private readonly Dictionary<Cell, Cell> _cameFrom = [];
    private readonly PriorityQueue<Cell, float> _open = new();
    private readonly HashSet<Cell> _hazards = [];

    public ISet<Cell> Hazards => _hazards;

    /// <summary>
    /// Fills <paramref name="path"/> with the squares from <paramref name="from"/> (left out) to <paramref name="to"/>
    /// (included). The goal may be an unseen square beside a known one with an open side (a doorway onward). False
    /// when no walk is known.
    /// </summary>
    public bool FindPath(FloorMap map, Cell from, Cell to, List<Cell> path)
    {
        path.Clear();
        if (from == to) return true;
        if (!map.IsFloor(from)) return false;
        var goalKnown = map.IsFloor(to);
        _cost.Clear();
        _cameFrom.Clear();
        _open.Clear();
        _cost[from] = 0f;
        _open.Enqueue(from, Estimate(from, to));
        while (_open.TryDequeue(out var cell, out _))
        {
            if (cell == to) break;
            var cost = _cost[cell];
            for (var side = 0; side < 4; side++)
            {
                if (!map.CanStep(cell, side)) continue;
                var next = cell.Neighbour(side);
                // Unseen squares are entered only as the goal itself.
                if (!map.IsFloor(next) && (next != to || goalKnown)) continue;
                Relax(cell, next, cost + 1f + Penalty(next), to);
            }
            for (var side = 0; side < 4; side++)
            {
                var turn = (side + 1) & 3;
                if (!map.CanWalk(cell, side) || !map.CanWalk(cell, turn)) continue;
                var a = cell.Neighbour(side);
                var b = cell.Neighbour(turn);
                if (!map.CanWalk(a, turn) || !map.CanWalk(b, side)) continue;
                var corner = a.Neighbour(turn);
                Relax(cell, corner, cost + Diagonal + Penalty(corner) + Penalty(a) * 0.5f + Penalty(b) * 0.5f, to);
            }
        }
        if (!_cameFrom.ContainsKey(to)) return false;
        for (var cell = to; cell != from; cell = _cameFrom[cell]) path.Add(cell);
        path.Reverse();
        return true;
    }

    private void Relax(Cell from, Cell next, float cost, Cell goal)
    {
        if (_cost.TryGetValue(next, out var known) && known <= cost) return;
        _cost[next] = cost;
        _cameFrom[next] = from;
        _open.Enqueue(next, cost + Estimate(next, goal));
    }

    private float Penalty(Cell cell) => _hazards.Contains(cell) ? HazardCost : 0f;

    // Octile distance: never more than the true cost, so the first walk found is a shortest one.
    private static float Estimate(Cell a, Cell b)
    {
        var dx = Math.Abs(a.X - b.X);
        var dz = Math.Abs(a.Z - b.Z);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }
}
