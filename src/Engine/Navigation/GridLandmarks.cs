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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GridLandmarks(NavGrid grid)
    {
        _grid = grid;
        Component = LabelComponents(grid, out var largest, out var anyCellOfLargest);
        var distances = new List<int[]>();
        if (largest > 1)
        {
            // Farthest-point picking: start from any cell of the largest component.
            var nearest = new int[grid.CellCount];
            Array.Fill(nearest, int.MaxValue);
            var next = Farthest(Distances(anyCellOfLargest), nearest, updateNearest: false);
            for (var i = 0; i < LandmarkCount && next >= 0; i++)
            {
                var d = Distances(next);
                distances.Add(d);
                next = Farthest(d, nearest, updateNearest: true);
            }
        }
        LandmarkDistances = [.. distances];
    }

    /// <summary>Component label per cell (-1 for cells that are not walkable); cells with one label reach each other.</summary>
    public int[] Component { get; }

    public int[][] LandmarkDistances { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] LabelComponents(NavGrid grid, out int largestSize, out int anyCellOfLargest)
    {
        var labels = new int[grid.CellCount];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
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

    /// <summary>Walking distance from <paramref name="source"/> to every cell (Dijkstra; -1 where it cannot go).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] Distances(int source)
    {
        var distance = new int[_grid.CellCount];
        Array.Fill(distance, Unreached);
        var queue = new PriorityQueue<int, int>();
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
    private static int Farthest(int[] distance, int[] nearest, bool updateNearest)
    {
        var best = -1;
        var bestDistance = 0;
        for (var i = 0; i < distance.Length; i++)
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
