using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// What the path search knows about a baked grid before any search: which cells are connected at all, and the exact
/// walking distance from a few landmark cells to every cell. For any two cells a and b, and a landmark L,
/// |d(L, a) − d(L, b)| never exceeds the walking distance from a to b (triangle inequality), so the largest of these
/// is an estimate that A* may use: in a maze, where straight-line estimates are far too low, it is often near exact.
/// Landmarks are picked far apart: each is the cell farthest from those picked before.
/// PERF: worked out once a bake, so compiled optimised at once, as the bake is.
/// </summary>
internal sealed class GridLandmarks
{
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;
    private const int LandmarkCount = 4;
    private const int Unreached = -1;

    private readonly NavGrid _grid;
    // Work arrays, kept for the landmarks of a later grid: the distances from every landmark and from the start cell,
    // the distance to the nearest landmark, the search's stack and queue.
    private readonly int[][] _distancePool = new int[LandmarkCount + 1][];
    private readonly int[] _nearest;
    private readonly Stack<int> _stack;
    private readonly PriorityQueue<int, int> _queue;

    // The landmarks of a grid no longer used may hand these their arrays.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GridLandmarks(NavGrid grid, GridLandmarks? replaced = null)
    {
        _grid = grid;
        _stack = replaced?._stack ?? new Stack<int>();
        _queue = replaced?._queue ?? new PriorityQueue<int, int>();
        for (var i = 0; i < _distancePool.Length; i++) _distancePool[i] = NavGrid.Cleared(replaced?._distancePool[i], grid.CellCount);
        _nearest = NavGrid.Cleared(replaced?._nearest, grid.CellCount);
        Component = LabelComponents(grid, NavGrid.Cleared(replaced?.Component, grid.CellCount), _stack, out var largest, out var anyCellOfLargest);
        var found = 0;
        if (largest > 1)
        {
            // Farthest-point picking: start from any cell of the largest component.
            _nearest.AsSpan(0, grid.CellCount).Fill(int.MaxValue);
            var next = Farthest(Distances(anyCellOfLargest, _distancePool[LandmarkCount]), _nearest, updateNearest: false);
            for (; found < LandmarkCount && next >= 0; found++)
            {
                var d = Distances(next, _distancePool[found]);
                next = Farthest(d, _nearest, updateNearest: true);
            }
        }
        LandmarkDistances = _distancePool[..found];
    }

    /// <summary>Component label per cell (-1 for cells that are not walkable); cells with one label reach each other.</summary>
    public int[] Component { get; }

    public int[][] LandmarkDistances { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] LabelComponents(NavGrid grid, int[] labels, Stack<int> stack, out int largestSize, out int anyCellOfLargest)
    {
        labels.AsSpan(0, grid.CellCount).Fill(-1);
        stack.Clear();
        var label = 0;
        largestSize = 0;
        anyCellOfLargest = -1;
        for (var start = 0; start < grid.CellCount; start++)
        {
            if (!grid.Walkable[start] || labels[start] >= 0) continue;
            var size = 0;
            labels[start] = label;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var cell = stack.Pop();
                size++;
                for (var d = 0; d < 8; d++)
                {
                    if (!grid.CanMove(cell, d)) continue;
                    var next = grid.Neighbour(cell, d);
                    if (labels[next] >= 0) continue;
                    labels[next] = label;
                    stack.Push(next);
                }
            }
            if (size > largestSize)
            {
                largestSize = size;
                anyCellOfLargest = start;
            }
            label++;
        }
        return labels;
    }

    /// <summary>Walking distance from <paramref name="source"/> to every cell, written into <paramref name="distance"/> (Dijkstra; -1 where it cannot go).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] Distances(int source, int[] distance)
    {
        distance.AsSpan(0, _grid.CellCount).Fill(Unreached);
        var queue = _queue;
        queue.Clear();
        distance[source] = 0;
        queue.Enqueue(source, 0);
        while (queue.TryDequeue(out var cell, out var at))
        {
            if (at > distance[cell]) continue;
            for (var d = 0; d < 8; d++)
            {
                if (!_grid.CanMove(cell, d)) continue;
                var next = _grid.Neighbour(cell, d);
                var cost = at + ((d & 1) == 0 ? StraightCost : DiagonalCost);
                if (distance[next] != Unreached && distance[next] <= cost) continue;
                distance[next] = cost;
                queue.Enqueue(next, cost);
            }
        }
        return distance;
    }

    /// <summary>The reached cell farthest from every landmark so far (by <paramref name="nearest"/>), or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Farthest(int[] distance, int[] nearest, bool updateNearest)
    {
        var best = -1;
        var bestDistance = 0;
        for (var i = 0; i < _grid.CellCount; i++)
        {
            if (distance[i] == Unreached) continue;
            if (updateNearest) nearest[i] = Math.Min(nearest[i], distance[i]);
            var away = updateNearest ? nearest[i] : distance[i];
            if (away > bestDistance)
            {
                bestDistance = away;
                best = i;
            }
        }
        return best;
    }
}
