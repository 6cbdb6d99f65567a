using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;

namespace Roomrise.Bench.Reference;

/// <summary>
/// The reference the game's grid is measured against: a textbook static uniform grid over the floor plane in
/// compressed rows (one array of every cell's collider indices, cell after cell, and one array of where each cell's run
/// starts), built once by a counting sort. Bounds, layers and shapes sit in parallel arrays; a query
/// walks the cells its box covers, marks each collider it meets so it is judged once, and tests bounds, filters and
/// then the exact shape. It does not move colliders: it is the best case for a grid that never has to. Like the game's
/// grid it shrinks a collider's box by a hair before choosing cells, so a floor square ending on a cell line stays in
/// one cell, and widens a query's box by a little more.
/// </summary>
internal sealed class TextbookGrid
{
    private readonly float _inverseCellSize;
    private readonly int _minX, _minZ, _width, _depth;
    private readonly int[] _cellStart;
    private readonly int[] _items;
    private readonly Bounds[] _bounds;
    private readonly WorldShape[] _shapes;
    private readonly int[] _layers;
    private readonly Collider[] _colliders;
    private readonly int[] _marks;
    private int _mark;

    public TextbookGrid(IReadOnlyList<Collider> colliders, float cellSize)
    {
        _inverseCellSize = 1f / cellSize;
        var count = colliders.Count;
        _colliders = [.. colliders];
        _bounds = new Bounds[count];
        _shapes = new WorldShape[count];
        _layers = new int[count];
        _marks = new int[count];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var collider = colliders[i];
            _bounds[i] = collider.Bounds;
            _shapes[i] = collider.WorldShape;
            _layers[i] = collider.Layer;
            min = Vector2.Min(min, new Vector2(_bounds[i].Min.X, _bounds[i].Min.Z));
            max = Vector2.Max(max, new Vector2(_bounds[i].Max.X, _bounds[i].Max.Z));
        }
        _minX = Cell(min.X);
        _minZ = Cell(min.Y);
        _width = Cell(max.X) - _minX + 1;
        _depth = Cell(max.Y) - _minZ + 1;

        // Counting sort: count each cell's colliders, turn the counts into starts, then drop every index into place.
        _cellStart = new int[_width * _depth + 1];
        for (var i = 0; i < count; i++) ForEachCell(i, cell => _cellStart[cell + 1]++);
        for (var c = 0; c < _width * _depth; c++) _cellStart[c + 1] += _cellStart[c];
        _items = new int[_cellStart[^1]];
        var fill = (int[])_cellStart.Clone();
        for (var i = 0; i < count; i++)
        {
            var index = i;
            ForEachCell(i, cell => _items[fill[cell]++] = index);
        }
    }

    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask)
    {
        var query = WorldShape.Sphere(center, radius);
        var bounds = query.ComputeBounds().Expanded(QueryMargin);
        var minX = Math.Max(Cell(bounds.Min.X) - _minX, 0);
        var maxX = Math.Min(Cell(bounds.Max.X) - _minX, _width - 1);
        var minZ = Math.Max(Cell(bounds.Min.Z) - _minZ, 0);
        var maxZ = Math.Min(Cell(bounds.Max.Z) - _minZ, _depth - 1);
        var mark = ++_mark;
        var count = 0;
        for (var z = minZ; z <= maxZ; z++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var cell = x + z * _width;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var i = _items[k];
                    if (_marks[i] == mark) continue;
                    _marks[i] = mark;
                    if (!_bounds[i].Intersects(bounds) || !mask.Contains(_layers[i])) continue;
                    if (!ShapeContact.Overlaps(query, _shapes[i])) continue;
                    results[count++] = _colliders[i];
                    if (count == results.Length) return count;
                }
            }
        }
        return count;
    }

    private const float PlacementShrink = 1e-4f;
    private const float QueryMargin = 2.5e-4f;

    private int Cell(float coordinate) => (int)MathF.Floor(coordinate * _inverseCellSize);

    private void ForEachCell(int index, Action<int> action)
    {
        var b = _bounds[index].Expanded(-PlacementShrink);
        for (var z = Cell(b.Min.Z); z <= Cell(b.Max.Z); z++)
        {
            for (var x = Cell(b.Min.X); x <= Cell(b.Max.X); x++) action(x - _minX + (z - _minZ) * _width);
        }
    }

}
