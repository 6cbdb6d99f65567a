using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// The solid wall colliders of one bake, listed by the grid cells their bounds reach. Everything the bake asks of the
/// walls happens inside one cell or between two neighbouring cells, so it only has to look at the walls listed there:
/// most cells of a level list none.
/// <para>
/// The answers are those the physics queries give: the same shape tests on the same colliders, only without searching
/// the physics grid for each probe. PERF: the lists live in flat arrays kept between bakes, each wall beside a copy of
/// its bounds, so that a probe passes over the walls whose bounds miss it without reading the colliders; and the
/// methods are compiled optimised at once, as the bake's are.
/// </para>
/// </summary>
internal sealed class NavWallIndex : INavWalls
{
    // Bounds reach this far past their cells, so a wall met on a cell's very edge is listed on both sides of it.
    private const float Margin = 1e-3f;
    private const float InsideProbeRadius = 0.05f;

    private readonly List<Collider> _walls = [];
    // Walls whose bounds are not finite: every cell may meet them.
    private readonly List<Collider> _unbounded = [];
    private int[] _start = [];
    private Collider[] _listed = [];
    private Bounds[] _listedBounds = [];
    private NavGrid _grid = null!;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Prepare(PhysicsWorld physics, NavGrid grid, LayerMask wallLayers)
    {
        _grid = grid;
        _walls.Clear();
        _unbounded.Clear();
        var cells = grid.CellCount;
        if (_start.Length < cells + 1) _start = new int[cells + 1];
        Array.Clear(_start, 0, cells + 1);
        var colliders = physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger || !wallLayers.Contains(collider.GameObject.Layer)) continue;
            if (!collider.WorldBounds.IsFinite) _unbounded.Add(collider);
            else if (CellRange(collider.WorldBounds, out _, out _, out _, out _)) _walls.Add(collider);
        }
        // Counted first, then placed: each cell's walls end up side by side, in the order the physics world lists them.
        for (var i = 0; i < _walls.Count; i++) ForEachCell(_walls[i], static (index, cell, _) => index._start[cell + 1]++);
        for (var i = 0; i < cells; i++) _start[i + 1] += _start[i];
        if (_listed.Length < _start[cells])
        {
            _listed = new Collider[_start[cells]];
            _listedBounds = new Bounds[_start[cells]];
        }
        for (var i = 0; i < _walls.Count; i++) ForEachCell(_walls[i], static (index, cell, collider) => index.List(cell, collider));
        // Placing moved each start to the next cell's: move them back.
        for (var i = cells; i > 0; i--) _start[i] = _start[i - 1];
        _start[0] = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool StandsIn(int cell, float probeHeight)
    {
        if (IsEmpty(cell)) return false;
        var probe = _grid.CenterOf(cell) + new Vector3(0f, probeHeight, 0f);
        var ball = new SphereOverlap(WorldShape.Sphere(probe, InsideProbeRadius));
        var walls = WallsOf(cell);
        var bounds = BoundsOf(cell);
        for (var i = 0; i < walls.Length; i++)
        {
            if (bounds[i].Intersects(ball.Bounds) && ball.Touches(new GridEntry(walls[i]))) return true;
        }
        return Touches(CollectionsMarshal.AsSpan(_unbounded), ball);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Crosses(int from, int to, Vector3 a, Vector3 b)
    {
        if (IsEmpty(from) && IsEmpty(to)) return false;
        var along = b - a;
        var length = along.Length();
        // What a ray query answers for such a line: nothing in the way.
        if (!Finite.Is(a) || !Finite.Is(along) || !(length > 1e-6f) || !float.IsFinite(length)) return false;
        var direction = along / length;
        // A wall the line meets holds the meeting point, so its bounds meet the line's (widened for rounding).
        var line = new Bounds(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(Margin);
        return Hits(WallsOf(from), BoundsOf(from), line, a, direction, length)
            || Hits(WallsOf(to), BoundsOf(to), line, a, direction, length)
            || Hits(CollectionsMarshal.AsSpan(_unbounded), a, direction, length);
    }

    private void List(int cell, Collider wall)
    {
        var at = _start[cell]++;
        _listed[at] = wall;
        _listedBounds[at] = wall.WorldBounds;
    }

    private bool IsEmpty(int cell) => _start[cell] == _start[cell + 1] && _unbounded.Count == 0;

    private ReadOnlySpan<Collider> WallsOf(int cell) => _listed.AsSpan(_start[cell], _start[cell + 1] - _start[cell]);

    private ReadOnlySpan<Bounds> BoundsOf(int cell) => _listedBounds.AsSpan(_start[cell], _start[cell + 1] - _start[cell]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Hits(ReadOnlySpan<Collider> walls, ReadOnlySpan<Bounds> bounds, in Bounds line, Vector3 origin, Vector3 direction, float length)
    {
        for (var i = 0; i < walls.Length; i++)
        {
            if (bounds[i].Intersects(line) && ShapeRaycast.Cast(walls[i].WorldShape, origin, direction, length, out _, out _)) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Hits(ReadOnlySpan<Collider> walls, Vector3 origin, Vector3 direction, float length)
    {
        foreach (var wall in walls)
        {
            if (ShapeRaycast.Cast(wall.WorldShape, origin, direction, length, out _, out _)) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Touches(ReadOnlySpan<Collider> walls, in SphereOverlap ball)
    {
        foreach (var wall in walls)
        {
            var entry = new GridEntry(wall);
            if (entry.Bounds.Intersects(ball.Bounds) && ball.Touches(entry)) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ForEachCell(Collider wall, Action<NavWallIndex, int, Collider> action)
    {
        CellRange(wall.WorldBounds, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++) action(this, _grid.IndexOf(x, z), wall);
        }
    }

    /// <summary>The grid cells the bounds reach, clipped to the grid; false when they reach none.</summary>
    private bool CellRange(in Bounds bounds, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(_grid.MinX, Cell(bounds.Min.X - Margin));
        z0 = Math.Max(_grid.MinZ, Cell(bounds.Min.Z - Margin));
        x1 = Math.Min(_grid.MinX + _grid.Width - 1, Cell(bounds.Max.X + Margin));
        z1 = Math.Min(_grid.MinZ + _grid.Depth - 1, Cell(bounds.Max.Z + Margin));
        return x0 <= x1 && z0 <= z1;
    }

    // Far-off bounds are clamped first, so the cell number cannot overflow.
    private static int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e9f, 1e9f));
}
