using System.Numerics;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with its 8 neighbours (straight steps cost 1, diagonals √2, octile distance as the
/// estimate), then the cell path straightened: from each corner the walker heads for the farthest later cell it can
/// reach in a straight line with its radius clear of walls.
/// PERF: scratch arrays sized to the grid and reused, marked per search instead of cleared; nothing is allocated once
/// the heap has grown to the grid, beyond the caller's corner list.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;
    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _cameFrom;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly List<int> _cells = [];
    private int[] _heapCells = new int[256];
    private float[] _heapKeys = new float[256];
    private int _heapCount;
    private int _search;

    public GridPathfinder(NavGrid grid)
    {
        _grid = grid;
        _cost = new float[grid.CellCount];
        _cameFrom = new int[grid.CellCount];
        _seen = new int[grid.CellCount];
        _closed = new int[grid.CellCount];
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the straightened path from <paramref name="from"/> to <paramref name="to"/>
    /// (both ends included); false, with no corners, when either end is off the grid or the goal cannot be reached.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float radius, List<Vector3> corners)
    {
        corners.Clear();
        var start = _grid.WalkableCellAt(from);
        var goal = _grid.WalkableCellAt(to);
        if (start < 0 || goal < 0 || !float.IsFinite(from.Y) || !float.IsFinite(to.Y)) return false;
        if (!Search(start, goal)) return false;
        Straighten(from, to with { Y = _grid.Height[goal] }, radius, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        _search++;
        _heapCount = 0;
        _cells.Clear();
        var goalX = _grid.CellX(goal);
        var goalZ = _grid.CellZ(goal);
        _cost[start] = 0f;
        _cameFrom[start] = -1;
        _seen[start] = _search;
        Push(start, Estimate(start, goalX, goalZ));
        while (_heapCount > 0)
        {
            var cell = Pop();
            if (_closed[cell] == _search) continue;
            _closed[cell] = _search;
            if (cell == goal)
            {
                for (var c = goal; c >= 0; c = _cameFrom[c]) _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            var moves = _grid.Moves[cell];
            for (var d = 0; d < 8; d++)
            {
                if ((moves & (1 << d)) == 0) continue;
                var next = _grid.Neighbour(cell, d);
                if (_closed[next] == _search) continue;
                var cost = _cost[cell] + ((d & 1) == 0 ? 1f : Diagonal);
                if (_seen[next] == _search && cost >= _cost[next]) continue;
                _seen[next] = _search;
                _cost[next] = cost;
                _cameFrom[next] = cell;
                Push(next, cost + Estimate(next, goalX, goalZ));
            }
        }
        return false;
    }

    /// <summary>Octile distance, nudged up a hair so that ties go to cells nearer the goal.</summary>
    private float Estimate(int cell, int goalX, int goalZ)
    {
        var dx = Math.Abs(_grid.CellX(cell) - goalX);
        var dz = Math.Abs(_grid.CellZ(cell) - goalZ);
        var octile = dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
        return octile * 1.001f;
    }

    private void Straighten(Vector3 from, Vector3 to, float radius, List<Vector3> corners)
    {
        corners.Add(from);
        var anchor = from;
        for (var k = 1; k < _cells.Count; k++)
        {
            var point = k == _cells.Count - 1 ? to : _grid.CenterOf(_cells[k]);
            if (_grid.HasClearLine(anchor, point, radius)) continue;
            var corner = _grid.CenterOf(_cells[k - 1]);
            if (corner == anchor) continue;
            corners.Add(corner);
            anchor = corner;
        }
        corners.Add(to);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCells.Length)
        {
            Array.Resize(ref _heapCells, _heapCount * 2);
            Array.Resize(ref _heapKeys, _heapCount * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKeys[parent] <= key) break;
            _heapCells[i] = _heapCells[parent];
            _heapKeys[i] = _heapKeys[parent];
            i = parent;
        }
        _heapCells[i] = cell;
        _heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = _heapCells[0];
        var lastCell = _heapCells[--_heapCount];
        var lastKey = _heapKeys[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKeys[child + 1] < _heapKeys[child]) child++;
            if (_heapKeys[child] >= lastKey) break;
            _heapCells[i] = _heapCells[child];
            _heapKeys[i] = _heapKeys[child];
            i = child;
        }
        _heapCells[i] = lastCell;
        _heapKeys[i] = lastKey;
        return top;
    }
}
