using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;

namespace Roomrise.Testing;

/// <summary>
/// The walls as the physics queries see them, one query per probe: a ball at each cell's centre and a ray along each
/// step. The baked grid must be exactly the one these give.
/// </summary>
internal sealed class RaycastNavWalls : INavWalls
{
    private readonly Collider[] _found = new Collider[1];
    private PhysicsWorld _physics = null!;
    private NavGrid _grid = null!;
    private LayerMask _walls;

    public void Prepare(PhysicsWorld physics, NavGrid grid, LayerMask wallLayers) => (_physics, _grid, _walls) = (physics, grid, wallLayers);

    public bool StandsIn(int cell, float probeHeight) =>
        _walls.Bits != 0 && _physics.Queries.OverlapSphere(_grid.CenterOf(cell) + new Vector3(0f, probeHeight, 0f), 0.05f, _found, _walls, includeTriggers: false) > 0;

    public bool Crosses(int from, int to, Vector3 a, Vector3 b)
    {
        if (_walls.Bits == 0) return false;
        var along = b - a;
        return _physics.Queries.Raycast(a, along, out _, along.Length(), _walls, includeTriggers: false);
    }

    /// <summary>
    /// Bakes the surface's floors and walls with one physics query per probe and names the first cell, or the first
    /// step, where that grid differs from the surface's own bake; null when they agree throughout.
    /// </summary>
    public static string? FirstDifference(NavMeshSurface surface)
    {
        surface.BuildNavMesh();
        var baked = surface.Grid;
        var reference = new NavGridBaker(new RaycastNavWalls()).Bake(surface.World.GetPhysicsWorld(), surface.FloorLayers, surface.WallLayers, surface.WallProbeHeight, surface.MaxStepHeight);
        if (baked is null || reference is null) return baked == reference ? null : $"one bake has no grid (baked: {baked is not null}, by queries: {reference is not null})";
        if ((baked.MinX, baked.MinZ, baked.Width, baked.Depth) != (reference.MinX, reference.MinZ, reference.Width, reference.Depth))
            return $"the grids span different cells: {(baked.MinX, baked.MinZ, baked.Width, baked.Depth)} and {(reference.MinX, reference.MinZ, reference.Width, reference.Depth)}";
        for (var i = 0; i < reference.CellCount; i++)
        {
            var where = $"cell ({reference.CellX(i)}, {reference.CellZ(i)})";
            if (baked.Walkable[i] != reference.Walkable[i]) return $"{where}: walkable {baked.Walkable[i]}, by queries {reference.Walkable[i]}";
            if (baked.Height[i] != reference.Height[i]) return $"{where}: height {baked.Height[i]}, by queries {reference.Height[i]}";
            for (var d = 0; d < 8; d++)
            {
                if (baked.CanMove(i, d) != reference.CanMove(i, d)) return $"{where}, step {d}: allowed {baked.CanMove(i, d)}, by queries {reference.CanMove(i, d)}";
            }
        }
        return null;
    }
}
