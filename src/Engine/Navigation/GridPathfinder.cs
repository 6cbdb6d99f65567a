using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with its 8 neighbours, then the cell path straightened: from each corner the walker
/// heads for the farthest later turn of the cell path it can reach in a straight line with its radius clear of walls.
/// <para>
/// PERF: costs are integers (10 for a straight step, 14 for a diagonal) and the estimate (octile distance and landmark
/// bounds) never overestimates and never drops by more than a step costs; so the priorities taken from the
/// open set never decrease, and no later entry is more than two steps' cost above the current one. A ring of 32
/// buckets therefore replaces the binary heap: each push and pop is constant time. Scratch arrays are sized to the
/// grid and marked per search instead of cleared: nothing is allocated once warm, beyond the caller's corner list.
/// </para>
/// </summary>
internal sealed class GridPathfinder
{
    private const int StraightCost = GridLandmarks.StraightCost;
    private const int DiagonalCost = GridLandmarks.DiagonalCost;
    private const int BucketCount = 32;

    private readonly NavGrid _grid;
    private readonly Node[] _nodes;
    private readonly int[] _cellX;
    private readonly int[] _cellZ;
    private readonly int[] _neighbourOffset = new int[8];
    private readonly GridLandmarks _landmarkWork;
    private readonly int[] _component;
    private readonly int[][] _landmarks;
    // Distances from each landmark to the current goal (-1: the landmark cannot reach it).
    private readonly int[] _goalFromLandmark;
    private readonly List<int> _cells = [];
    private readonly int[] _bucketHead = new int[BucketCount];
    // Open entries as linked stacks per bucket.
    private Entry[] _entries = new Entry[1024];
    private int _entryCount;
    private int _open;
    private int _search;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    // The search of a grid no longer used may hand this one its arrays.
    public GridPathfinder(NavGrid grid, GridPathfinder? replaced = null)
    {
        _grid = grid;
        var landmarks = new GridLandmarks(grid, replaced?._landmarkWork);
        _landmarkWork = landmarks;
        _component = landmarks.Component;
        _landmarks = landmarks.LandmarkDistances;
        _goalFromLandmark = new int[_landmarks.Length];
        _nodes = NavGrid.Cleared(replaced?._nodes, grid.CellCount);
        for (var i = 0; i < grid.CellCount; i++) _nodes[i].Moves = grid.Moves[i];
        for (var d = 0; d < 8; d++) _neighbourOffset[d] = NavGrid.StepX[d] + NavGrid.StepZ[d] * grid.Width;
        _cellX = NavGrid.Cleared(replaced?._cellX, grid.CellCount);
        _cellZ = NavGrid.Cleared(replaced?._cellZ, grid.CellCount);
        if (replaced is not null) _entries = replaced._entries;
        for (var i = 0; i < grid.CellCount; i++)
        {
            _cellX[i] = grid.CellX(i);
            _cellZ[i] = grid.CellZ(i);
        }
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
        // Cells of different components never reach each other: no search at all.
        if (_component[start] != _component[goal]) return false;
        if (!Search(start, goal)) return false;
        Straighten(from, to with { Y = _grid.Height[goal] }, radius, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        _search++;
        _cells.Clear();
        _entryCount = 0;
        _open = 0;
        Array.Fill(_bucketHead, -1);
        var goalX = _cellX[goal];
        var goalZ = _cellZ[goal];
        for (var i = 0; i < _landmarks.Length; i++) _goalFromLandmark[i] = _landmarks[i][goal];
        ref var first = ref _nodes[start];
        first.Search = _search;
        first.Cost = 0;
        first.CameFrom = -1;
        first.Closed = false;
        var priority = Estimate(start, goalX, goalZ);
        Push(start, priority);
        var nodes = _nodes;
        var offsets = _neighbourOffset;
        while (_open > 0)
        {
            while (_bucketHead[priority & (BucketCount - 1)] < 0) priority++;
            var cell = Pop(priority & (BucketCount - 1));
            ref var node = ref nodes[cell];
            if (node.Closed) continue;
            node.Closed = true;
            if (cell == goal)
            {
                for (var c = goal; c >= 0; c = nodes[c].CameFrom) _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            var here = node.Cost;
            // PERF: visit only the allowed directions, lowest bit first.
            uint allowed = node.Moves;
            while (allowed != 0)
            {
                var d = BitOperations.TrailingZeroCount(allowed);
                allowed &= allowed - 1;
                var next = cell + offsets[d];
                var cost = here + ((d & 1) == 0 ? StraightCost : DiagonalCost);
                ref var neighbour = ref nodes[next];
                if (neighbour.Search == _search)
                {
                    if (neighbour.Closed || cost >= neighbour.Cost) continue;
                }
                else
                {
                    neighbour.Search = _search;
                    neighbour.Closed = false;
                }
                neighbour.Cost = cost;
                neighbour.CameFrom = cell;
                Push(next, cost + Estimate(next, goalX, goalZ));
            }
        }
        return false;
    }

    /// <summary>
    /// The larger of the octile distance and the landmark bounds (see <see cref="GridLandmarks"/>), in the units of
    /// the step costs. Both never overestimate and change by at most a step's cost per step, and so does their maximum.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Estimate(int cell, int goalX, int goalZ)
    {
        var dx = Math.Abs(_cellX[cell] - goalX);
        var dz = Math.Abs(_cellZ[cell] - goalZ);
        var estimate = dx > dz ? StraightCost * dx + (DiagonalCost - StraightCost) * dz : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
        for (var i = 0; i < _landmarks.Length; i++)
        {
            var toGoal = _goalFromLandmark[i];
            var here = _landmarks[i][cell];
            if (toGoal < 0 || here < 0) continue;
            estimate = Math.Max(estimate, Math.Abs(toGoal - here));
        }
        return estimate;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int cell, int priority)
    {
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entryCount * 2);
        var bucket = priority & (BucketCount - 1);
        var entry = _entryCount++;
        _entries[entry] = new Entry(cell, _bucketHead[bucket]);
        _bucketHead[bucket] = entry;
        _open++;
    }

    private int Pop(int bucket)
    {
        ref readonly var entry = ref _entries[_bucketHead[bucket]];
        _bucketHead[bucket] = entry.Next;
        _open--;
        return entry.Cell;
    }

    /// <summary>
    /// Keeps a cell as a corner only where the walker can no longer see the next candidate from the last corner.
    /// Candidates are the cells where the cell path turns (between two of them it runs straight) and the destination.
    /// </summary>
    private void Straighten(Vector3 from, Vector3 to, float radius, List<Vector3> corners)
    {
        corners.Add(from);
        var anchor = from;
        var seen = 0;
        var last = _cells.Count - 1;
        for (var k = 1; k <= last; k++)
        {
            if (k < last && !TurnsAt(k)) continue;
            var point = k == last ? to : _grid.CenterOf(_cells[k]);
            if (!_grid.HasClearLine(anchor, point, radius))
            {
                // The last candidate in sight becomes a corner; the cells from it to this one run straight, so this
                // one is in sight from there, unless it is the destination off its cell's centre.
                AddCorner(_grid.CenterOf(_cells[seen]), corners, ref anchor);
                if (!_grid.HasClearLine(anchor, point, radius)) AddCorner(_grid.CenterOf(_cells[k - 1]), corners, ref anchor);
            }
            seen = k;
        }
        corners.Add(to);
    }

    private static void AddCorner(Vector3 corner, List<Vector3> corners, ref Vector3 anchor)
    {
        if (corner == anchor) return;
        corners.Add(corner);
        anchor = corner;
    }

    private readonly record struct Entry(int Cell, int Next);

    /// <summary>Search state of one cell; <see cref="Search"/> says which search the rest belongs to.</summary>
    private struct Node
    {
        public int Search;
        public int Cost;
        public int CameFrom;
        public bool Closed;
        /// <summary>The grid's allowed steps, copied here so one read serves the whole expansion.</summary>
        public byte Moves;
    }

    private bool TurnsAt(int k) => _cells[k] - _cells[k - 1] != _cells[k + 1] - _cells[k];
}
