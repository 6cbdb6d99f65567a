using System.Numerics;
using System.Runtime.CompilerServices;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from the physics world as it is now: a cell is walkable where a solid floor collider
/// lies under its centre and no wall stands on that centre; a step between neighbours is cut where a wall collider
/// crosses the line between their centres at the probe height.
/// <para>
/// PERF: a bake runs once a level, too seldom for the runtime to optimise its loops on its own; left to it, the bake of
/// a small level now and then took over 25 ms of the frame that builds it. They are compiled optimised at once. The
/// list of floors is kept from bake to bake.
/// </para>
/// </summary>
internal sealed class NavGridBaker(INavWalls walls)
{
    private const float Eps = 1e-4f;

    private readonly INavWalls _walls = walls;
    private readonly List<(Collider Floor, int X0, int Z0, int X1, int Z1)> _floors = [];

    /// <summary>The grid of the floors on <paramref name="floorLayers"/>, cut by the walls on <paramref name="wallLayers"/>; null with no floor.</summary>
    /// <param name="physics">The physics world, as it is now.</param>
    /// <param name="floorLayers">Layers whose solid colliders are floor.</param>
    /// <param name="wallLayers">Layers whose solid colliders block walking.</param>
    /// <param name="probeHeight">Height above the floor at which walls are looked for.</param>
    /// <param name="maxStep">Neighbouring cells whose floors differ by more are not joined.</param>
    /// <param name="replaced">A grid no longer used, whose arrays the new one may take over.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public NavGrid? Bake(PhysicsWorld physics, LayerMask floorLayers, LayerMask wallLayers, float probeHeight, float maxStep, NavGrid? replaced = null)
    {
        physics.SyncQueued();
        var colliders = physics.Colliders;
        _floors.Clear();
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!IsFloor(colliders[i], floorLayers, out var x0, out var z0, out var x1, out var z1)) continue;
            _floors.Add((colliders[i], x0, z0, x1, z1));
            minX = Math.Min(minX, x0);
            minZ = Math.Min(minZ, z0);
            maxX = Math.Max(maxX, x1);
            maxZ = Math.Max(maxZ, z1);
        }
        if (_floors.Count == 0) return null;
        var grid = new NavGrid(minX, minZ, maxX - minX + 1, maxZ - minZ + 1, replaced);
        foreach (var (floor, x0, z0, x1, z1) in _floors) MarkFloor(grid, floor, x0, z0, x1, z1);
        // The floors are not held past the bake.
        _floors.Clear();
        var walls = _walls;
        walls.Prepare(physics, grid, wallLayers);
        ClearCellsInsideWalls(grid, walls, probeHeight);
        JoinNeighbours(grid, walls, probeHeight, maxStep);
        return grid;
    }

    /// <summary>Whether the collider is a solid floor on the <paramref name="floorLayers"/> over some cells' centres, and which.</summary>
    private static bool IsFloor(Collider collider, LayerMask floorLayers, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (collider.IsTrigger || !floorLayers.Contains(collider.GameObject.Layer)) return false;
        var b = collider.WorldBounds;
        if (!float.IsFinite(b.Min.X) || !float.IsFinite(b.Max.X) || !float.IsFinite(b.Min.Z) || !float.IsFinite(b.Max.Z)) return false;
        // Cells whose centres (x + 0.5) lie within the floor's bounds.
        x0 = (int)MathF.Ceiling(b.Min.X - 0.5f - Eps);
        x1 = (int)MathF.Floor(b.Max.X - 0.5f + Eps);
        z0 = (int)MathF.Ceiling(b.Min.Z - 0.5f - Eps);
        z1 = (int)MathF.Floor(b.Max.Z - 0.5f + Eps);
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>Marks the cells whose centre a straight-down ray finds on the floor's surface.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MarkFloor(NavGrid grid, Collider floor, int x0, int z0, int x1, int z1)
    {
        var b = floor.WorldBounds;
        var above = b.Max.Y + 1f;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var origin = new Vector3(x + 0.5f, above, z + 0.5f);
                // Bounds of a turned floor reach past its footprint: the ray tells.
                if (!ShapeRaycast.Cast(floor.WorldShape, origin, -Vector3.UnitY, float.MaxValue, out var distance, out _)) continue;
                var index = grid.IndexOf(x, z);
                var height = above - distance;
                if (!grid.Walkable[index] || height > grid.Height[index]) grid.Height[index] = height;
                grid.Walkable[index] = true;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClearCellsInsideWalls(NavGrid grid, INavWalls walls, float probeHeight)
    {
        for (var i = 0; i < grid.CellCount; i++)
        {
            if (grid.Walkable[i] && walls.StandsIn(i, probeHeight)) grid.Walkable[i] = false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void JoinNeighbours(NavGrid grid, INavWalls walls, float probeHeight, float maxStep)
    {
        // Straight steps first (N and E from each cell, mirrored), then diagonals, which need the straight ones.
        for (var i = 0; i < grid.CellCount; i++)
        {
            if (!grid.Walkable[i]) continue;
            TryJoin(grid, i, 0, walls, probeHeight, maxStep);
            TryJoin(grid, i, 2, walls, probeHeight, maxStep);
        }
        for (var i = 0; i < grid.CellCount; i++)
        {
            if (!grid.Walkable[i]) continue;
            TryJoinDiagonal(grid, i, 1, walls, probeHeight, maxStep);
            TryJoinDiagonal(grid, i, 7, walls, probeHeight, maxStep);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TryJoin(NavGrid grid, int cell, int direction, INavWalls walls, float probeHeight, float maxStep)
    {
        if (!IsWalkableNeighbour(grid, cell, direction, out var next)) return;
        if (!Passable(grid, cell, next, walls, probeHeight, maxStep)) return;
        grid.Moves[cell] |= (byte)(1 << direction);
        grid.Moves[next] |= (byte)(1 << ((direction + 4) % 8));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TryJoinDiagonal(NavGrid grid, int cell, int direction, INavWalls walls, float probeHeight, float maxStep)
    {
        if (!IsWalkableNeighbour(grid, cell, direction, out var next)) return;
        // The two straight steps that frame the diagonal, from both ends: any wall at the shared corner cuts it.
        var first = (direction + 7) % 8;
        var second = (direction + 1) % 8;
        if (!grid.CanMove(cell, first) || !grid.CanMove(cell, second)) return;
        if (!grid.CanMove(grid.Neighbour(cell, first), second) || !grid.CanMove(grid.Neighbour(cell, second), first)) return;
        if (!Passable(grid, cell, next, walls, probeHeight, maxStep)) return;
        grid.Moves[cell] |= (byte)(1 << direction);
        grid.Moves[next] |= (byte)(1 << ((direction + 4) % 8));
    }

    private static bool IsWalkableNeighbour(NavGrid grid, int cell, int direction, out int next)
    {
        next = -1;
        var x = grid.CellX(cell) + NavGrid.StepX[direction];
        var z = grid.CellZ(cell) + NavGrid.StepZ[direction];
        if (!grid.Contains(x, z)) return false;
        next = grid.IndexOf(x, z);
        return grid.Walkable[next];
    }

    private static bool Passable(NavGrid grid, int from, int to, INavWalls walls, float probeHeight, float maxStep)
    {
        if (MathF.Abs(grid.Height[from] - grid.Height[to]) > maxStep) return false;
        var height = MathF.Max(grid.Height[from], grid.Height[to]) + probeHeight;
        var a = grid.CenterOf(from) with { Y = height };
        var b = grid.CenterOf(to) with { Y = height };
        return !walls.Crosses(from, to, a, b);
    }
}
