/*
 * Walks the grid in X and Z only, ignoring height. The constructor cuts the ray to the grid's
 * rectangle and works out the distance to the first cell border on each axis; each later Next
 * crosses the nearer border. Distances count from the ray's origin in units of direction's length,
 * so ColliderQueries.Raycast normalizes direction before comparing them with its best hit.
 */
using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Visits the grid cells a ray crosses, nearest first, from where it enters the grid to where it leaves it or
/// reaches its length. A ray that is straight up or down stays in one cell.
/// </summary>
internal ref struct GridRayWalk
{
    private readonly SpatialGrid _grid;
    private readonly int _stepX, _stepZ;
    private readonly float _deltaX, _deltaZ, _end;
    private int _x, _z;
    private float _nextX, _nextZ;
    private bool _started, _done;

    public GridRayWalk(SpatialGrid grid, Vector3 origin, Vector3 direction, float maxDistance)
    {
        _grid = grid;
        _done = grid.IsEmpty;
        _started = false;
        _x = _z = _stepX = _stepZ = 0;
        // An axis the ray does not move along keeps infinity, so its border is never the nearer
        // one.
        _deltaX = _deltaZ = _nextX = _nextZ = float.PositiveInfinity;
        _end = maxDistance;
        if (_done) return;

        var size = SpatialGrid.CellSize;
        var start = 0f;
        var end = maxDistance;
        _done = !Clip(origin.X, direction.X, grid.MinCellX * size, (grid.MaxCellX + 1) * size, ref start, ref end)
            || !Clip(origin.Z, direction.Z, grid.MinCellZ * size, (grid.MaxCellZ + 1) * size, ref start, ref end);
        if (_done) return;
        _end = end;

        var entry = origin + direction * start;
        // Entering from the high side starts on the last cell's outer border, which can round into
        // a cell outside the grid.
        _x = Math.Clamp(SpatialGrid.CellOf(entry.X), grid.MinCellX, grid.MaxCellX);
        _z = Math.Clamp(SpatialGrid.CellOf(entry.Z), grid.MinCellZ, grid.MaxCellZ);
        // With origin.X at half a cell, _x 0 and direction.X 0.5, the first border is one cell
        // size along the ray and later ones follow every two.
        if (direction.X > 0f) { _stepX = 1; _nextX = ((_x + 1) * size - origin.X) / direction.X; _deltaX = size / direction.X; }
        else if (direction.X < 0f) { _stepX = -1; _nextX = (_x * size - origin.X) / direction.X; _deltaX = -size / direction.X; }
        if (direction.Z > 0f) { _stepZ = 1; _nextZ = ((_z + 1) * size - origin.Z) / direction.Z; _deltaZ = size / direction.Z; }
        else if (direction.Z < 0f) { _stepZ = -1; _nextZ = (_z * size - origin.Z) / direction.Z; _deltaZ = -size / direction.Z; }
    }

    /// <summary>The next cell, and how far along the ray it ends.</summary>
    public bool Next(out int cellX, out int cellZ, out float leaveDistance)
    {
        cellX = cellZ = 0;
        leaveDistance = 0f;
        if (_done) return false;
        if (_started)
        {
            float at;
            if (_nextX < _nextZ)
            {
                at = _nextX;
                _x += _stepX;
                _nextX += _deltaX;
            }
            else
            {
                // Equal distances step Z first; the next call then steps X at the same distance.
                at = _nextZ;
                _z += _stepZ;
                _nextZ += _deltaZ;
            }
            // A vertical ray has two infinite borders, and an infinite _end would let them pass,
            // hence the separate infinity test.
            if (!(at <= _end) || float.IsPositiveInfinity(at) || _x < _grid.MinCellX || _x > _grid.MaxCellX || _z < _grid.MinCellZ || _z > _grid.MaxCellZ)
            {
                _done = true;
                return false;
            }
        }
        _started = true;
        cellX = _x;
        cellZ = _z;
        leaveDistance = MathF.Min(_nextX, _nextZ);
        return true;
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float start, ref float end)
    {
        // Dividing by almost zero is avoided: a parallel ray is inside the strip for its whole
        // length or never.
        if (MathF.Abs(direction) < 1e-12f) return origin >= min && origin <= max;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        // Moving toward lower values meets max first: origin 12, direction -1 and strip 0 to 10
        // give 12 and 2, swapped to 2 and 12.
        if (t1 > t2) (t1, t2) = (t2, t1);
        start = MathF.Max(start, t1);
        end = MathF.Min(end, t2);
        return start <= end;
    }
}
